/*
 * Checks the list shuffle at two levels. Exact tests pass in a RecordingRandom, whose rule or
 * script fixes each draw, so the bounds and resulting order can be compared literally. The
 * parameterless overload has no such control, so its test counts outcomes over many rounds, and a
 * last test compares the default source across threads.
 */
using Tallygrid.Engine.Platform;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Utility;

public class ListExtensionsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    public void Shuffle_DrawsOncePerPlaceFromTheEndDownToTwo(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        var random = new RecordingRandom((_, max) => max / 2);

        list.Shuffle(random);

        // Count 3 gives Range(2, 2), reversed to bounds (0,3), (0,2). Max keeps count 0 from
        // passing -1, which Range rejects by throwing.
        var expectedBounds = Enumerable.Range(2, Math.Max(0, count - 1)).Reverse().Select(n => (0, n));
        Assert.Equal(expectedBounds, random.Draws);
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_LeavesShortListsUnchanged(int count)
    {
        var list = Enumerable.Range(7, count).ToList();

        list.Shuffle(new SystemRandom());

        Assert.Equal(Enumerable.Range(7, count), list);
    }

    [Fact]
    public void Shuffle_SwapsTheDrawnElementIntoTheLastUnshuffledPlace()
    {
        var list = new List<char> { 'a', 'b', 'c', 'd' };

        // Draws 1 of [0,4), 0 of [0,3), 1 of [0,2): swap(1,3) -> adcb, swap(0,2) -> cdab, swap(1,1) -> cdab.
        list.Shuffle(RecordingRandom.Script(1, 0, 1));

        Assert.Equal("cdab", new string(list.ToArray()));
    }

    [Fact]
    public void Shuffle_WithTheThreadSource_ReachesEveryOrderEvenly()
    {
        var seen = new Dictionary<string, int>();
        const int rounds = 6000;
        for (int r = 0; r < rounds; r++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle();
            string key = new(list.ToArray());
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, seen.Count);
        // Six orders over 6000 rounds average 1000 each; the standard deviation is about 29, so a
        // fair shuffle practically never strays by 200.
        Assert.All(seen.Values, n => Assert.InRange(n, 800, 1200));
    }

    [Fact]
    public void Rng_IsOnePerThread()
    {
        var mine = ListExtensions.Rng;
        IRandom? other = null;
        var thread = new Thread(() => other = ListExtensions.Rng);
        thread.Start();
        // Join ensures the other thread has assigned its source before the asserts read it.
        thread.Join();

        Assert.Same(mine, ListExtensions.Rng);
        Assert.NotNull(other);
        Assert.NotSame(mine, other);
    }
}
