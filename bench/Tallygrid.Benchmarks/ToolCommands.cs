namespace Tallygrid.Benchmarks;

/// <summary>
/// Measurement tools that print a report instead of timing a method. Each is started as
/// <c>dotnet run -c Release --project bench/Tallygrid.Benchmarks -- tool NAME</c>.
/// </summary>
public static class ToolCommands
{
    private static readonly Dictionary<string, Action<string[]>> Tools = new(StringComparer.OrdinalIgnoreCase);

    public static void Register(string name, Action<string[]> run) => Tools[name] = run;

    public static bool TryRun(string[] args)
    {
        if (args.Length < 2 || args[0] != "tool")
        {
            return false;
        }

        ToolRegistry.RegisterAll();
        if (!Tools.TryGetValue(args[1], out var run))
        {
            Console.Error.WriteLine($"unknown tool '{args[1]}'; known: {string.Join(", ", Tools.Keys)}");
            return true;
        }

        run(args[2..]);
        return true;
    }
}
