using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>Texts outside the labels bound to keys follow a language change at once: the banner strip and the continue line.</summary>
public sealed class LanguageFollowTests
{
    [Fact]
    public void The_banner_and_the_continue_line_speak_the_new_language_in_the_frame_it_is_chosen()
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);
        f.Tap(f.Cells.First(c => c.GetCellData.isCorrect));
        f.Back();
        f.Seconds(0.3f);
        Assert.StartsWith("Casual game, ", f.Scene.Home.ContinueLabel.Value);
        var banner = f.Ads.Banner!.Find("Text")!.GetComponent<Text>()!;
        var english = banner.Value;

        f.Scene.Assets.Values.CurrentLanguageIndex.Save(1);
        f.Scene.Assets.Channels.ChangedLocalized.Raise(null);
        f.Seconds(0.02f);

        Assert.NotEqual(english, banner.Value);
        Assert.StartsWith("Partie Détente, ", f.Scene.Home.ContinueLabel.Value);

        // The record keeps the catalogue name.
        Assert.True(f.Store.HasKey("Casual"));
    }
}
