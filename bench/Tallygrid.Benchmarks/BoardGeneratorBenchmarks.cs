using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tallygrid.Engine.Platform;
using Tallygrid.Grid;

namespace Tallygrid.Benchmarks;

/// <summary>
/// One board from the generator, beside two floors: a grid of the same size merely filled with random
/// digits (the baseline), and formatting a board's digits to strings (a proxy for drawing them); and
/// one fair board (<see cref="BoardFairness.GenerateFair"/>, what a new game asks for: boards are
/// generated and rewritten until one has a single solution) beside the raw generator. The Max
/// column gives the slowest run: a fair board's cost varies with the boards it throws away.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
public class BoardGeneratorBenchmarks
{
    private SumNumberBoard _generator = null!;
    private SumNumberBoard _fairGenerator = null!;
    private BoardFairness _fairness = null!;
    private IRandom _random = null!;
    private SumNumberVariables _board = null!;
    private string[] _labels = [];

    [Params(4, 6, 8, 10)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _generator = new SumNumberBoard(new SystemRandom(1), new SystemRandom(2));
        _random = new SystemRandom(3);
        _generator.GeneratorBoard(Size, null);
        _board = _generator.sumNumberVariables;
        _fairGenerator = new SumNumberBoard(new SystemRandom(4), new SystemRandom(5));
        _fairness = new BoardFairness(new SystemRandom(6));
        _labels = new string[Size * Size];
    }

    [Benchmark(Baseline = true)]
    public SumNumberVariables RandomDigitsOnly()
    {
        var board = new SumNumberVariables(Size);
        for (int i = 0; i < Size; i++)
        {
            var line = new List<CellData>(Size);
            board.grid.Add(line);
            for (int j = 0; j < Size; j++)
            {
                line.Add(new CellData { number = _random.Next(1, 10), col = i, row = j });
            }
        }

        return board;
    }

    [Benchmark]
    public SumNumberVariables GeneratorBoard()
    {
        _generator.GeneratorBoard(Size, null);
        return _generator.sumNumberVariables;
    }

    [Benchmark]
    public SumNumberVariables? GenerateFair() => _fairness.GenerateFair(_fairGenerator, Size, CancellationToken.None);

    [Benchmark]
    public string[] FormatDigits()
    {
        int k = 0;
        foreach (var line in _board.grid)
        {
            foreach (var cell in line)
            {
                _labels[k++] = cell.number.ToString(CultureInfo.InvariantCulture);
            }
        }

        return _labels;
    }
}
