/*
 * Runs a whole game over an in-memory preference store and checks how trouble with saving reaches
 * the player. The tests change the store's state, let frames pass and read the notice: its Shown
 * state, its panel and the label inside it. A kind of trouble is told once, goes on a click or
 * after its own time, and does not keep another kind from being told.
 */
using Tallygrid.Content;
using Tallygrid.Engine.Storage;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Saves;

public sealed class SaveNoticeTests
{
    [Theory]
    [InlineData(PreferenceStoreState.Failing, "FailingText", TextKeys.SaveFailing)]
    [InlineData(PreferenceStoreState.NotSaved, "NotSavedText", TextKeys.SaveNotSaved)]
    [InlineData(PreferenceStoreState.DiskFull, "DiskFullText", TextKeys.SaveDiskFull)]
    public void Saving_trouble_is_told_once_in_the_players_language_and_goes_on_a_click_or_after_a_while(
        PreferenceStoreState state, string textName, string key)
    {
        var store = new MemoryPreferenceStore();
        var french = Array.IndexOf(TextResource.LanguageNames, "Français");
        // Stored before the fixture is built, so that the game starts up with this language.
        store.SetInt(GamePersistedValues.CurrentLanguageIndexKey, french);
        using var f = new PlayFixture(mode: null, store);
        var notice = f.Scene.SaveNotice;
        var panel = notice._panel!;
        f.Seconds(0.5f);
        Assert.False(panel.ActiveSelf);

        store.SetState(state);
        f.Seconds(0.5f);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(state, notice.Shown);
        var text = Text(panel, textName);
        Assert.True(text.GameObject.ActiveInHierarchy);
        Assert.Equal(f.Scene.Assets.Texts.SearchWord.Search(key), text.Value);
        // Checks the shown text against the raw table, past the game's own lookup. Column 0 holds
        // the key, so language index n sits in column n + 1. Splitting cuts a text at its own
        // first comma, so only twelve characters are compared; a shorter column would throw.
        Assert.Contains(TextResource.Load().Split('\n').Single(l => l.StartsWith(key + ",", StringComparison.Ordinal)).Split(',')[french + 1][..12], text.Value);

        // It goes after a while by itself, and the same trouble is not told again.
        f.Seconds(notice._showSeconds + 0.5f);
        Assert.False(panel.ActiveSelf);
        store.SetState(PreferenceStoreState.Saving);
        f.Seconds(0.2f);
        // Going through Saving makes this a real change of state: the panel stays hidden because
        // the kind was already told, not because nothing changed.
        store.SetState(state);
        f.Seconds(0.5f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_click_closes_the_notice_and_a_second_kind_of_trouble_is_told_too()
    {
        var store = new MemoryPreferenceStore();
        using var f = new PlayFixture(mode: "Casual", store);
        var notice = f.Scene.SaveNotice;
        store.SetState(PreferenceStoreState.Failing);
        f.Seconds(0.5f);
        Assert.Equal(PreferenceStoreState.Failing, notice.Shown);

        // Over the board, and the tap reaches the notice, not the cell under it.
        f.Click(notice._panel!);
        f.Seconds(0.5f);
        Assert.Null(notice.Shown);
        Assert.False(notice._panel!.ActiveSelf);

        store.SetState(PreferenceStoreState.NotSaved);
        f.Seconds(0.5f);
        Assert.Equal(PreferenceStoreState.NotSaved, notice.Shown);
    }

    private static Text Text(Engine.SceneObject panel, string name)
    {
        var labels = new List<Text>();
        panel.GetComponentsInChildren(labels);
        // Single fails on a missing label and on two of the same name.
        return labels.Single(l => l.GameObject.Name == name);
    }
}
