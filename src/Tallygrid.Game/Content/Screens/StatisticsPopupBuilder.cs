using System.Numerics;
using Kro_Audio;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Difficult;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Statistics;
using Tallygrid.ScrollerExtension;
using Tallygrid.UI;
using Tallygrid.Utility;

namespace Tallygrid.Content.Screens;

/// <summary>The statistics popup's parts that flows and tests reach.</summary>
public sealed class StatisticsPopupParts
{
    public required PopupParts Parts { get; init; }
    public required StatisticsPopup Popup { get; init; }
    public required RecyclingList Tabs { get; init; }
    public required ScrollerSimple TabSource { get; init; }
    public required StatisticsGameModes Modes { get; init; }

    /// <summary>The eight value labels, in the popup's order.</summary>
    public required Text[] Values { get; init; }
    public required Button Close { get; init; }

    /// <summary>Opens the progress view (charts and the list of games) of the mode shown.</summary>
    public required Button Progress { get; init; }
}

/// <summary>
/// Builds the statistics popup: a scrolling row of tabs, one per statistics slot in slot order
/// (the five difficulty modes, then Explore and the Daily Challenge), over eight value tiles of the
/// slot shown. Left and Right (or Tab) step through the tabs; Esc closes.
/// </summary>
public static class StatisticsPopupBuilder
{
    public const string Id = "statistics";

    /// <summary>The tabs' text keys, in slot order (the difficulty list's order, then slots 5 and 6).</summary>
    public static readonly string[] TabKeys =
    [
        TextKeys.StatTabCasual, TextKeys.StatTabEasy, TextKeys.StatTabNormal, TextKeys.StatTabHard, TextKeys.StatTabExpert,
        TextKeys.StatTabExplore, TextKeys.StatTabDaily,
    ];

    /// <summary>The labels of the eight values, in the popup's order.</summary>
    public static readonly string[] ValueKeys =
    [
        TextKeys.GamesStarted, TextKeys.GamesWon, TextKeys.WinRate, TextKeys.WinsNoMistakes,
        TextKeys.BestTime, TextKeys.AverageTime, TextKeys.CurrentStreak, TextKeys.BestStreak,
    ];

    /// <summary>
    /// Runs parallel to ValueKeys: Content reads both with the same index, so a key added without
    /// an icon throws while the card is built. Best and average time share the clock.
    /// </summary>
    private static readonly string[] ValueIcons =
    [
        SpriteNames.Play, SpriteNames.Trophy, SpriteNames.Stats, SpriteNames.Check, SpriteNames.Clock, SpriteNames.Clock, SpriteNames.Flame,
        SpriteNames.Star,
    ];

    /// <summary>
    /// A tab's extent along the row. Seven tabs need 7 × 212 = 1484 before any gaps, more than the
    /// 900 wide list, which is why the row scrolls.
    /// </summary>
    public const float TabWidth = 212f;

    public static StatisticsPopupParts Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer,
        Tallygrid.Game.Statistics.StatisticsContainer statistics)
    {
        var selected = rt.LoadAsset(new IntVariableSO { Name = "StatTagSelected", description = "the statistics slot the popup shows" });
        var tabEntries = new SpriteDataContainerSO { Name = "StatisticsTabs", description = "the statistics tabs, in slot order" };
        foreach (var key in TabKeys)
        {
            tabEntries.container.Add(new SpriteData(key, new Sprite(SpriteNames.Stats)));
        }

        rt.LoadAsset(tabEntries);
        var parts = PopupBuilder.Create<StatisticsPopup, (RecyclingList Tabs, ScrollerSimple TabSource, Text[] Values, Button Close, Button Progress)>(rt, container,
            layer, Id, new Vector2(1000f, 1540f), card => Content(rt, a, card, tabEntries, selected),
            (p, c) =>
            {
                p._onStatTagClickedEvent = a.Channels.StatTagClicked;
                p._statisticsContainer = statistics;
                p._arrStatValueText = c.Values;
                p._selectedTag = selected;
                p._tagCount = TabKeys.Length;
            },
            keys: (f, _) => f.ArrowsMoveFocus = false); // Left and right step through the tabs; Tab moves the focus among the controls.
        var popup = (StatisticsPopup)parts.Popup;
        var (tabs, tabSource, values, close, progress) = parts.Content;
        var modes = parts.Popup.GameObject.AddComponent<StatisticsGameModes>(m =>
            m.statisticsGameModeTags = TabKeys.Select(k => new StatisticsGameModeTag { name = k }).ToList());

        // Every opening starts on tab 0 with the row scrolled back to it and the tabs set up again
        // (titles in the current language, the highlight on the slot shown).
        void ReloadTabs()
        {
            if (tabSource.IsActiveAndEnabled && tabs.DataSource != null)
            {
                tabSource.NewList(tabEntries);
                tabSource.In_ScrollerSimple_ReloadData();
            }
        }

        popup.onShowEvent.AddListener(ReloadTabs);
        Kro_Localized.LanguageFollower? relist = null;
        relist = Ui.FollowLanguage(parts.Popup.GameObject, a, () => relist!.Invoke(0f, ReloadTabs));

        var keys = parts.Popup.GameObject.AddComponent<PopupKeys>(k => k.popup = popup);
        keys.onKey.AddListener(key =>
        {
            var step = key switch
            {
                Key.Right => 1,
                Key.Left => -1,
                _ => 0,
            };
            if (step != 0)
            {
                popup.In_NextTab(step);
                tabSource.JumpToDataIndex(popup.ShownSlot);
            }
        });

        return new StatisticsPopupParts
        {
            Parts = parts,
            Popup = popup,
            Tabs = tabs,
            TabSource = tabSource,
            Modes = modes,
            Values = values,
            Close = close,
            Progress = progress,
        };
    }

    /// <summary>The card's content: title, close control, the row of tabs and the eight value tiles.</summary>
    private static (RecyclingList Tabs, ScrollerSimple TabSource, Text[] Values, Button Close, Button Progress) Content(Runtime rt, GameAssets a, SceneObject card,
        SpriteDataContainerSO tabEntries, IntVariableSO selected)
    {
        PopupBuilder.Line(rt, a, card, TextKeys.Statistics, 60f, 110f, 76f, Theme.Ink, bold: true);

        var close = PopupBuilder.CloseButton(rt, card);

        // The way to the progress view: a pill in the corner facing the close control.
        var progressObj = Ui.Place(rt, "OpenProgress", card, Vector2.Zero, new Vector2(250f, 100f), new Vector2(40f, 45f));
        var progress = Ui.Button(progressObj, Theme.AccentSoft, 50f);
        var progressIcon = Ui.Place(rt, "Icon", progressObj, new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(22f, 0f));
        Ui.Icon(progressIcon, SpriteNames.Stats, Theme.AccentDark);
        Ui.Localize(Ui.Label(Ui.Fill(rt, "Label", progressObj, 84f, 12f, 18f, 12f), "", 40f, Theme.AccentDark, bold: true), TextKeys.Progress, a);
        progressObj.AddComponent<SoundButton>();

        var tabs = Ui.HorizontalList(rt, "StatisticsTabs", card, new Vector2(900f, 130f), new Vector2(0f, 200f), 16f, 10f, 10f);
        var tabSource = tabs.GameObject.AddComponent<ScrollerSimple>(s =>
        {
            s.heightItem = TabWidth;
            s.scroller = tabs;
            s.scrollItemTemplate = TabTemplate(a, selected);
            s.scrollerDataContainer = tabEntries;
            s.isCreateScrollStartMethod = true;
        });

        // The row is wider than the card: a round arrow at either end says there are more tabs that way.
        SceneObject Cue(string name, float x, string icon)
        {
            var cue = Ui.Place(rt, name, card, new Vector2(0.5f, 0f), new Vector2(84f, 84f), new Vector2(x, 223f));
            Ui.ShadowedFace(rt, cue, Theme.Tile, 42f, 4f);
            Ui.Icon(Ui.Fill(rt, "Icon", cue, 24f, 24f, 24f, 24f), icon, Theme.Accent);
            cue.SetActive(false);
            return cue;
        }

        tabs.GameObject.AddComponent<ScrollCue>(c =>
        {
            c.scroll = tabs.ScrollRect;
            c.atStart = Cue("MoreTabsBefore", -440f, SpriteNames.ArrowLeft);
            c.atEnd = Cue("MoreTabsAfter", 440f, SpriteNames.ArrowRight);
        });

        var values = new Text[ValueKeys.Length];
        for (var i = 0; i < ValueKeys.Length; i++)
        {
            var column = i % 2;
            var row = i / 2;
            var tile = Ui.Place(rt, "Stat" + i, card, new Vector2(0.5f, 0f), new Vector2(420f, 250f),
                new Vector2(column == 0 ? -225f : 225f, 370f + row * 280f));
            Ui.Panel(tile, Theme.Paper, 36f);
            var iconObj = Ui.Place(rt, "Icon", tile, new Vector2(0f, 0f), new Vector2(56f, 56f), new Vector2(34f, 30f));
            Ui.Icon(iconObj, ValueIcons[i], Theme.Accent);
            Ui.Localize(Ui.Label(Ui.Place(rt, "Label", tile, new Vector2(0f, 0f), new Vector2(300f, 56f), new Vector2(104f, 30f)),
                "", 38f, Theme.InkSoft, alignment: TextAlignment.Left), ValueKeys[i], a);
            values[i] = Ui.Label(Ui.Place(rt, "Value", tile, new Vector2(0.5f, 1f), new Vector2(360f, 120f), new Vector2(0f, -30f)),
                "0", 92f, Theme.Ink, bold: true);
        }

        return (tabs, tabSource, values, close, progress);
    }

    /// <summary>One tab: a pill with the mode's name, filled with the accent while selected.</summary>
    private static SceneTemplate TabTemplate(GameAssets a, IntVariableSO selected) => new("StatTab", rt =>
    {
        // Created inactive and returned that way, so the fields and listeners below are in place
        // before the tab is switched on.
        var item = rt.CreateObject("StatTab", active: false);
        var faceObj = Ui.Fill(rt, "Face", item, 0f, 10f, 0f, 10f);
        var button = Ui.Button(faceObj, Theme.PaperDeep, 55f);
        var label = Ui.Label(Ui.Fill(rt, "Title", faceObj, 18f, 10f, 18f, 10f), "", 44f, Theme.Ink, bold: true);
        // The recolouring below needs the button's target graphic to be an Image; another graphic
        // type would throw here, when the tab is created.
        var face = (Image)button.TargetGraphic!;
        var view = item.AddComponent<StatisticsTagItem>(t =>
        {
            t._arrStatText = [label];
            t._onStatTagClickedEvent = a.Channels.StatTagClicked;
            t._localizedSearchWordSO = a.Texts.SearchWord;
            t._selectedTag = selected;
        });
        // The selected and normal handlers set the same two colours, so either one fully undoes
        // the other when a tab changes state.
        view._onSelectedEvent.AddListener(() =>
        {
            face.Color = Theme.Accent;
            label.Color = Color.White;
        });
        view._onNormalEvent.AddListener(() =>
        {
            face.Color = Theme.PaperDeep;
            label.Color = Theme.Ink;
        });
        // A click travels through the StatTagClicked channel, which the popup also holds, so the
        // tab needs no reference to the popup.
        button.OnClick.AddListener(view.OnClicked);
        faceObj.AddComponent<SoundButton>();
        return item;
    });
}
