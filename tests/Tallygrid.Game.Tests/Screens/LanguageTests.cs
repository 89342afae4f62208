using Kro_Localized;
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>The language list of the settings popup, and every localized label of the composed screens.</summary>
public class LanguageTests
{
    private const int German = 2;
    private const string MissingKey = "no_such_key";

    /// <summary>The shipped resource read directly: key to its texts, language 0 first, with commas restored.</summary>
    private static readonly Dictionary<string, string[]> Resource = TextResource.Load()
        .Split('\n')
        .Select(line => line.Split(','))
        .Where(cells => cells[0].Length > 0)
        .GroupBy(cells => cells[0])
        .ToDictionary(g => g.Key, g => g.First().Skip(1).Select(t => t.Replace('*', ',')).ToArray());

    private static string Expected(string key, int language) => Resource.TryGetValue(key, out var texts) ? texts[language] : key;

    private static List<LocalizedText> ActiveLabels(PlayFixture f)
    {
        var all = new List<LocalizedText>();
        f.Scene.Canvas.GetComponentsInChildren(all);
        return all.Where(l => l.GameObject.ActiveInHierarchy).ToList();
    }

    private static void AssertIn(int language, IEnumerable<LocalizedText> labels)
    {
        foreach (var label in labels)
        {
            Assert.Equal(Expected(label._key, language), label._localizedText!.Value);
        }
    }

    [Fact]
    public void The_third_language_retexts_every_active_label_in_the_same_frame_and_is_kept_for_the_next_run()
    {
        var store = new MemoryPreferenceStore();
        var f = new PlayFixture(mode: null, store);
        f.Seconds(0.3f);

        // A label bound to a key the resource does not have, built the way the screens build theirs.
        var missing = Ui.Localize(Ui.Label(Ui.Node(f.Runtime, "Missing", f.Scene.Home.Root), "", 40f, Color.Black), MissingKey, f.Scene.Assets);
        Assert.Equal(MissingKey, missing.Value);

        var settings = f.OpenSettingsFromHome();
        var labels = ActiveLabels(f);
        Assert.Contains(labels, l => l._key == TextKeys.SelectMode);
        Assert.Contains(labels, l => l._key == TextKeys.Sound);
        Assert.Contains(labels, l => l._key == TextKeys.Mistakes); // on the play screen, under the home screen
        AssertIn(0, labels);

        var cells = settings.Languages.ActiveViews.OfType<LocalizedItem>().ToList();
        Assert.Equal(TextResource.LanguageNames.Length, cells.Count);
        Assert.Equal(TextResource.LanguageNames, cells.OrderBy(c => c.cellIndex).Select(c => c._localizedText!.Value));
        f.Press(cells.Single(c => c.cellIndex == German).GameObject);

        // No frame has run since the click's.
        AssertIn(German, labels);
        Assert.True(labels.Count(l => Expected(l._key, 0) != Expected(l._key, German)) >= 10, "most labels differ between the two languages");
        Assert.Equal("Modus wählen", f.Scene.Assets.Texts.SearchWord.Search(TextKeys.SelectMode));
        Assert.Equal(MissingKey, missing.Value);
        Assert.Equal(German, store.GetInt(GamePersistedValues.CurrentLanguageIndexKey));
        Assert.All(cells, c => Assert.Equal(c.cellIndex == German, c._highlightObj!.ActiveSelf));

        // A new run on the same store: the home screen reads German before its first frame and after it.
        using var next = new PlayFixture(mode: null, store);
        var home = ActiveLabels(next).Where(l => l.GameObject.IsDescendantOf(next.Scene.Home.Root)).ToList();
        Assert.Contains(home, l => l._key == TextKeys.SelectMode);
        AssertIn(German, home);
        next.Seconds(0.3f);
        AssertIn(German, home);
        var unlock = next.ModeItem("Easy")._unlockedText!.Value;
        Assert.Equal(Expected(TextKeys.UnlockText, German).Replace("{0}", "5").Replace("{1}", Expected(TextKeys.ModeCasual, German)), unlock);
        f.Dispose();
    }
}
