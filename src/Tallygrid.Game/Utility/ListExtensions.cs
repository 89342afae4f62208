using Tallygrid.Engine.Platform;

namespace Tallygrid.Utility;

/// <summary>List helpers used by the board generator.</summary>
public static class ListExtensions
{
    // One source per thread: the generation thread and parallel test runs never share an unlocked generator.
    [ThreadStatic]
    private static IRandom? rng;

    /// <summary>
    /// The calling thread's shuffle source, created on first use with a non-fixed seed and kept for the
    /// thread's lifetime.
    /// </summary>
    public static IRandom Rng => rng ??= new SystemRandom();

    /// <summary>Shuffles <paramref name="list"/> in place with the calling thread's <see cref="Rng"/>.</summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, Rng);

    /// <summary>
    /// Fisher-Yates shuffle run from the end: draws <c>random.Next(n)</c> for n = count down to 2, swapping the
    /// drawn element into the last unshuffled place. A list of 0 or 1 elements draws nothing.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, IRandom random)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
