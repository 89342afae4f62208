using BenchmarkDotNet.Attributes;
using Tallygrid.Engine.Platform;
using Tallygrid.Grid;

namespace Tallygrid.Benchmarks;

/// <summary>
/// The solver on boards as generated (usually several solutions) and on fair boards (a proof that the one
/// solution is the only one), cycling through a fixed set of boards.
/// </summary>
[MemoryDiagnoser]
public class BoardSolverBenchmarks
{
    private const int Boards = 64;
    private readonly BoardSolver _solver = new();
    private SumNumberVariables[] _generated = [];
    private SumNumberVariables[] _fair = [];
    private int _next;

    [Params(8, 10)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var generator = new SumNumberBoard(new SystemRandom(11), new SystemRandom(12));
        var fairness = new BoardFairness(new SystemRandom(13));
        _generated = new SumNumberVariables[Boards];
        _fair = new SumNumberVariables[Boards];
        for (int k = 0; k < Boards; k++)
        {
            generator.GeneratorBoard(Size, null);
            _generated[k] = generator.sumNumberVariables;
            _fair[k] = fairness.GenerateFair(generator, Size, CancellationToken.None)!;
        }
    }

    [Benchmark]
    public int CountSolutions_Generated() => _solver.CountSolutions(_generated[_next++ & (Boards - 1)]);

    [Benchmark]
    public bool FindOtherSolution_Generated() => _solver.FindOtherSolution(_generated[_next++ & (Boards - 1)]);

    [Benchmark]
    public bool FindOtherSolution_Fair() => _solver.FindOtherSolution(_fair[_next++ & (Boards - 1)]);
}

/// <summary>A whole fair board: generation, then the uniqueness pass (regenerating when it does not settle).</summary>
[MemoryDiagnoser]
public class FairBoardBenchmarks
{
    private SumNumberBoard _generator = null!;
    private BoardFairness _fairness = null!;

    [Params(4, 5, 6, 7, 8, 9, 10)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _generator = new SumNumberBoard(new SystemRandom(21), new SystemRandom(22));
        _fairness = new BoardFairness(new SystemRandom(23));
    }

    [Benchmark]
    public SumNumberVariables? GenerateFair() => _fairness.GenerateFair(_generator, Size, CancellationToken.None);
}
