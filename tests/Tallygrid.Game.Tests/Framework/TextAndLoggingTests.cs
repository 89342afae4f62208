using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.Framework;

public sealed class TextAndLoggingTests
{
    private static readonly Dictionary<string, Func<string>> Texts = new()
    {
        ["TimeMinuteSecond(0)"] = () => StringBuilderUtility.TimeMinuteSecond(0f),
        ["TimeMinuteSecond(59.99)"] = () => StringBuilderUtility.TimeMinuteSecond(59.99f),
        ["TimeMinuteSecond(75.5)"] = () => StringBuilderUtility.TimeMinuteSecond(75.5f),
        ["TimeMinuteSecond(599)"] = () => StringBuilderUtility.TimeMinuteSecond(599f),
        ["TimeMinuteSecond(3600)"] = () => StringBuilderUtility.TimeMinuteSecond(3600f),
        ["TimeMinuteSecond(6000)"] = () => StringBuilderUtility.TimeMinuteSecond(6000f),
        ["ConvertNumber(9)"] = () => StringBuilderUtility.ConvertNumber(9),
        ["ConvertNumber(12)"] = () => StringBuilderUtility.ConvertNumber(12),
        ["ConvertNumber(0)"] = () => StringBuilderUtility.ConvertNumber(0),
        ["ConvertNumber(10)"] = () => StringBuilderUtility.ConvertNumber(10),
        ["ConvertNumber(-3)"] = () => StringBuilderUtility.ConvertNumber(-3),
        ["Append(42)"] = () => StringBuilderUtility.Append(42),
        ["Append(null)"] = () => StringBuilderUtility.Append(null),
        ["AppendJoin()"] = () => StringBuilderUtility.AppendJoin(),
        ["AppendJoin(Easy, -, 01:15)"] = () => StringBuilderUtility.AppendJoin("Easy", "-", "01:15"),
        ["AppendJoin(1.5, 2)"] = () => StringBuilderUtility.AppendJoin(1.5f, 2),
        ["CompareString(Abc, aBC)"] = () => StringBuilderUtility.CompareString("Abc", "aBC").ToString(),
        ["CompareString(' ', ' ')"] = () => StringBuilderUtility.CompareString(" ", " ").ToString(),
        ["CompareString(null, a)"] = () => StringBuilderUtility.CompareString(null, "a").ToString(),
        ["CompareString(a, b)"] = () => StringBuilderUtility.CompareString("a", "b").ToString(),
        ["IsEmpty('   ')"] = () => StringBuilderUtility.IsEmpty("   ").ToString(),
        ["IsEmpty(x)"] = () => StringBuilderUtility.IsEmpty("x").ToString(),
        ["UppperFirstLetter(june)"] = () => StringBuilderUtility.UppperFirstLetter("june"),
        ["UppperFirstLetter('')"] = () => StringBuilderUtility.UppperFirstLetter(""),
        ["RemoveFirstLetter(a)"] = () => StringBuilderUtility.RemoveFirstLetter("a"),
        ["RemoveFirstLetter('')"] = () => StringBuilderUtility.RemoveFirstLetter(""),
        ["RemoveFirstLetter(june)"] = () => StringBuilderUtility.RemoveFirstLetter("june"),
        ["CreateTextColor(x, Rede60000)"] = () => StringBuilderUtility.CreateTextColor("x", ColorLogger.Rede60000),
        ["CreateTextColorClear(x)"] = () => StringBuilderUtility.CreateTextColorClear("x"),
        ["Space()"] = () => StringBuilderUtility.Space(),
        ["SetLogColor(x, Green00e673)"] = () => GameLogger.SetLogColor("x", ColorLogger.Green00e673),
    };

    [Theory]
    [InlineData("TimeMinuteSecond(0)", "00:00")]
    [InlineData("TimeMinuteSecond(59.99)", "00:59")]
    [InlineData("TimeMinuteSecond(75.5)", "01:15")]
    [InlineData("TimeMinuteSecond(599)", "09:59")]
    [InlineData("TimeMinuteSecond(3600)", "60:00")]
    [InlineData("TimeMinuteSecond(6000)", "100:00")]
    [InlineData("ConvertNumber(9)", "09")]
    [InlineData("ConvertNumber(12)", "12")]
    [InlineData("ConvertNumber(0)", "00")]
    [InlineData("ConvertNumber(10)", "10")]
    [InlineData("ConvertNumber(-3)", "0-3")]
    [InlineData("Append(42)", "42")]
    [InlineData("Append(null)", "")]
    [InlineData("AppendJoin()", "")]
    [InlineData("AppendJoin(Easy, -, 01:15)", "Easy-01:15")]
    [InlineData("AppendJoin(1.5, 2)", "1.52")]
    [InlineData("CompareString(Abc, aBC)", "True")]
    [InlineData("CompareString(' ', ' ')", "False")]
    [InlineData("CompareString(null, a)", "False")]
    [InlineData("CompareString(a, b)", "False")]
    [InlineData("IsEmpty('   ')", "True")]
    [InlineData("IsEmpty(x)", "False")]
    [InlineData("UppperFirstLetter(june)", "June")]
    [InlineData("UppperFirstLetter('')", "")]
    [InlineData("RemoveFirstLetter(a)", "")]
    [InlineData("RemoveFirstLetter('')", "")]
    [InlineData("RemoveFirstLetter(june)", "une")]
    [InlineData("CreateTextColor(x, Rede60000)", "<color=#E60000FF>x</color>")]
    [InlineData("CreateTextColorClear(x)", "<color=#00000000>x</color>")]
    [InlineData("Space()", "<color=#00000000>.</color>")]
    [InlineData("SetLogColor(x, Green00e673)", "<color=#00E673FF>x</color>")]
    public void Text_utilities_give_the_expected_text(string call, string expected) => Assert.Equal(expected, Texts[call]());

    [Theory]
    [InlineData(nameof(ColorLogger.Green00e673), "00E673FF")]
    [InlineData(nameof(ColorLogger.Rede60000), "E60000FF")]
    [InlineData(nameof(ColorLogger.Cyan0073e6), "0073B4FF")]
    [InlineData(nameof(ColorLogger.Rede63900), "E63900FF")]
    [InlineData(nameof(ColorLogger.MagentaD152E6), "D152E6FF")]
    [InlineData(nameof(ColorLogger.YellowF0DA69), "F0DA69FF")]
    [InlineData(nameof(ColorLogger.Rede67300), "E67300FF")]
    [InlineData(nameof(ColorLogger.Orangee6ac00), "E6AC00FF")]
    [InlineData(nameof(ColorLogger.Yellowe6ac00), "E6E600FF")]
    [InlineData(nameof(ColorLogger.Yellowace600), "ACE600FF")]
    [InlineData(nameof(ColorLogger.Green00e6ac), "00E6ACFF")]
    public void Named_colours_have_their_table_values(string name, string hex)
    {
        var colour = (Color)typeof(ColorLogger).GetProperty(name)!.GetValue(null)!;
        Assert.Equal(hex, colour.ToHex());
    }

    [Fact]
    public void RGBToHSV_only_scales_the_channels() =>
        Assert.Equal(new Color(1f, 0f, 0.5f, 1f), ColorLogger.RGBToHSV(255f, 0f, 127.5f));

    [Fact]
    public void Each_thread_builds_its_own_texts()
    {
        var failures = 0;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 20_000; i++)
            {
                try
                {
                    if (StringBuilderUtility.AppendJoin(t, "-", i) != $"{t}-{i}")
                    {
                        Interlocked.Increment(ref failures);
                    }
                }
                catch (ArgumentException)
                {
                    // A builder shared between threads can also fail outright.
                    Interlocked.Increment(ref failures);
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(0, failures);
    }

    [Fact]
    public void GameLogger_writes_header_and_values_to_the_current_runtime_by_default_in_debug_builds_only()
    {
        using (var runtime = World.Create(out var log))
        {
            Assert.Equal(GameLogger.EnabledByDefault, GameLogger.IsEnabled(runtime));
            GameLogger.Log("[Header] ", 1);
#if DEBUG
            Assert.Equal([(LogLevel.Info, "[Header] 1")], log.Entries);
#else
            Assert.Empty(log.Entries);
#endif
        }

        // No runtime on this thread: nothing to write to, and no failure.
        GameLogger.Log("[Header] ", 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GameLogger_switched_on_or_off_for_a_runtime_does_so_in_any_build(bool enabled)
    {
        using var runtime = World.Create(out var log);
        GameLogger.SetEnabled(runtime, enabled);
        GameLogger.Log("[Header] ", 1, "_", true);
        GameLogger.LogColor("[Pool] ", ColorLogger.Green00e673, "Cells");
        GameLogger.LogError("[Bad] ");
        if (enabled)
        {
            Assert.Equal(
                [(LogLevel.Info, "[Header] 1_True"), (LogLevel.Info, "<color=#00E673FF>[Pool] Cells</color>"), (LogLevel.Error, "[Bad] ")],
                log.Entries);
        }
        else
        {
            Assert.Empty(log.Entries);
        }
    }
}
