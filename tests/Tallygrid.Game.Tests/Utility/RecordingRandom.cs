using Tallygrid.Engine.Platform;

namespace Tallygrid.Game.Tests.Utility;

/// <summary>
/// A random source for tests: answers every draw through <paramref name="pick"/> (given min and maxExclusive;
/// min is 0 for the one-bound draw) and records the bounds of every draw.
/// </summary>
internal sealed class RecordingRandom(Func<int, int, int> pick) : IRandom
{
    public List<(int Min, int MaxExclusive)> Draws { get; } = new();

    /// <summary>Always the lowest value of the range.</summary>
    public static RecordingRandom Lowest() => new((min, _) => min);

    /// <summary>Always the highest value of the range (for a shuffle: no element moves).</summary>
    public static RecordingRandom Highest() => new((min, max) => Math.Max(min, max - 1));

    /// <summary>The scripted values in order, then the lowest value of the range.</summary>
    public static RecordingRandom Script(params int[] values)
    {
        var queue = new Queue<int>(values);
        return new((min, _) => queue.Count > 0 ? queue.Dequeue() : min);
    }

    public int Next(int maxExclusive) => Next(0, maxExclusive);

    public int Next(int min, int maxExclusive)
    {
        Draws.Add((min, maxExclusive));
        return pick(min, maxExclusive);
    }
}
