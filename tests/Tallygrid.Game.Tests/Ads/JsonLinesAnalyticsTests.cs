/*
 * Checks the analytics service that appends each event as one JSON line to a file in a given
 * folder. Every test works in its own temporary folder with a clock set by hand, sends events and
 * reads the file back through a JSON parser. Besides the format, the tests cover escaping,
 * appending to an existing file and a folder that cannot be written.
 */
using System.Text.Json;
using Tallygrid.Ads.StandIn;
using Tallygrid.Engine.Platform;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Ads;

public class JsonLinesAnalyticsTests
{
    /// <summary>
    /// The 123 milliseconds matter: a time written only to the second would not compare equal when
    /// read back.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 6, 1, 12, 0, 0, 123, DateTimeKind.Local);

    /// <summary>
    /// Parses each line separately, so an event spread over several lines would fail here. Clone
    /// frees the element from its document, so it can be used after this method returns.
    /// </summary>
    private static List<JsonElement> ReadLines(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();

    [Fact]
    public void Each_event_is_one_line_of_json_with_the_local_time_the_name_and_the_parameters_in_order()
    {
        using var folder = new TempFolder();
        var clock = new ManualClock(Noon);
        var analytics = new JsonLinesAnalytics(folder.Path, clock);

        analytics.SendEvent("af_level_achieved", new Dictionary<string, string> { ["af_level"] = "6" });
        // Moves the clock between the events, so each line must carry the time of its own sending.
        clock.Advance(TimeSpan.FromSeconds(90));
        analytics.SendEvent("af_ad_view", new Dictionary<string, string> { ["z"] = "last?", ["af_ad_view"] = "RewardedVideo" });

        var text = File.ReadAllText(Path.Combine(folder.Path, "analytics.jsonl"));
        // The last event ends in a newline too, so the next append starts on a line of its own.
        Assert.EndsWith("}\n", text);
        Assert.DoesNotContain("\n ", text); // compact
        var lines = ReadLines(analytics.FilePath);
        Assert.Equal(2, lines.Count);

        // Compared as points in time, so the offset in the text must match the local zone for the
        // parsed value to be equal.
        Assert.Equal(new DateTimeOffset(Noon), DateTimeOffset.Parse(lines[0].GetProperty("time").GetString()!));
        Assert.Equal(new DateTimeOffset(Noon.AddSeconds(90)), DateTimeOffset.Parse(lines[1].GetProperty("time").GetString()!));
        Assert.Equal(new[] { "time", "event", "params" }, lines[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal("af_level_achieved", lines[0].GetProperty("event").GetString());
        Assert.Equal("6", lines[0].GetProperty("params").GetProperty("af_level").GetString());
        Assert.Equal("af_ad_view", lines[1].GetProperty("event").GetString());
        // "z" was added before "af_ad_view", so this order shows that the parameters are not
        // sorted by name.
        Assert.Equal(new[] { ("z", "last?"), ("af_ad_view", "RewardedVideo") },
            lines[1].GetProperty("params").EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)));
    }

    [Theory]
    [InlineData("quote \" and backslash \\")]
    [InlineData("line\nbreak\tand\r\u0001control")]
    [InlineData("Récompense — 報酬 🎁")]
    [InlineData("</script><b>&amp;")]
    public void Texts_are_escaped_and_read_back_unchanged(string value)
    {
        using var folder = new TempFolder();
        var analytics = new JsonLinesAnalytics(folder.Path, new ManualClock(Noon));

        // The same text serves as event name, parameter name and parameter value, so all three
        // places must escape it.
        analytics.SendEvent(value, new Dictionary<string, string> { [value] = value });

        // A single line also proves that the newline in one of the texts was escaped and not
        // written raw.
        var line = Assert.Single(ReadLines(analytics.FilePath));
        Assert.Equal(value, line.GetProperty("event").GetString());
        var param = Assert.Single(line.GetProperty("params").EnumerateObject());
        Assert.Equal(value, param.Name);
        Assert.Equal(value, param.Value.GetString());
    }

    [Fact]
    public void A_broken_surrogate_is_replaced_instead_of_losing_the_event()
    {
        using var folder = new TempFolder();
        var analytics = new JsonLinesAnalytics(folder.Path, new ManualClock(Noon));

        analytics.SendEvent("e", new Dictionary<string, string> { ["k"] = "a\ud800b" });

        var line = Assert.Single(ReadLines(analytics.FilePath));
        // Only the broken half becomes U+FFFD, the replacement character; the letters around it
        // survive.
        Assert.Equal("a\ufffdb", line.GetProperty("params").GetProperty("k").GetString());
    }

    [Fact]
    public void A_missing_folder_is_created_and_an_existing_file_is_appended_to()
    {
        using var folder = new TempFolder();
        var nested = Path.Combine(folder.Path, "data", "tallygrid");

        // Two separate instances stand for two runs of the game: the first has to create both
        // folder levels, the second must keep what is there.
        new JsonLinesAnalytics(nested, new ManualClock(Noon)).SendEvent("first", new Dictionary<string, string>());
        new JsonLinesAnalytics(nested, new ManualClock(Noon)).SendEvent("second", new Dictionary<string, string>());

        var lines = ReadLines(Path.Combine(nested, "analytics.jsonl"));
        Assert.Equal(new[] { "first", "second" }, lines.Select(l => l.GetProperty("event").GetString()));
        // An event without parameters still has a "params" object, only an empty one.
        Assert.Empty(lines[0].GetProperty("params").EnumerateObject());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_once_and_never_throws()
    {
        using var folder = new TempFolder();
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new RecordingLog();
        // The parent of "sub" is a file, so the folder cannot be created and each write fails.
        var analytics = new JsonLinesAnalytics(Path.Combine(blocker, "sub"), new ManualClock(Noon), log);

        analytics.SendEvent("a", new Dictionary<string, string> { ["k"] = "v" });
        analytics.SendEvent("b", new Dictionary<string, string> { ["k"] = "v" });

        // Both events fail but only one entry is logged, so a lasting fault does not flood the
        // log; the counter below still counts each lost event.
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("analytics.jsonl", entry.Message);
        Assert.Equal(2, analytics.FailedCount);
        Assert.Equal(0, analytics.WrittenCount);
    }
}
