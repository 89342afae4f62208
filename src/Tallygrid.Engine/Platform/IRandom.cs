namespace Tallygrid.Engine.Platform;

/// <summary>A uniform pseudo-random integer source.</summary>
public interface IRandom
{
    /// <summary>Uniform in [0, maxExclusive); 0 when maxExclusive is 0 or less.</summary>
    int Next(int maxExclusive);

    /// <summary>Uniform in [min, maxExclusive); min when maxExclusive is min or less.</summary>
    int Next(int min, int maxExclusive);
}

/// <summary>The default source: System.Random with a non-fixed seed, or a fixed one for reproducible runs.</summary>
public sealed class SystemRandom : IRandom
{
    private readonly Random _random;

    public SystemRandom() => _random = new Random();

    public SystemRandom(int seed) => _random = new Random(seed);

    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : _random.Next(maxExclusive);

    public int Next(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);
}
