using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line, e.g.
//   dotnet run -c Release --project bench/Tallygrid.Benchmarks -- --filter '*Generator*'
// Some entries are plain tools rather than benchmarks; see ToolCommands.
if (Tallygrid.Benchmarks.ToolCommands.TryRun(args))
{
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Tallygrid.Benchmarks.ToolCommands).Assembly).Run(args);
