/*
 * Lays out the progress popup in code and connects its controls to ProgressPopup, which does the
 * showing at run time. Build hands BuildContent to PopupBuilder.Create; the Content record that
 * comes back fills the popup's fields, and Build then attaches the click, key and language
 * listeners and returns the handles. BuildContent makes the header and tabs and calls one method
 * per page, and these draw on shared helpers for captions, plots, pointer targets and legends.
 * Pages, figures, detail values and colours are linked to the popup by array index alone, so a
 * change of order here must be matched where they are read.
 */
using System.Globalization;
using System.Numerics;
using Kro_Audio;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Storage.History;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Popup;
using Tallygrid.Grid;
using Tallygrid.ScrollerExtension;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>The progress popup's parts that flows and tests reach.</summary>
public sealed class ProgressPopupParts
{
    public required PopupParts Parts { get; init; }
    /// <summary>
    /// The same object as Parts.Popup, already cast to its own type.
    /// </summary>
    public required ProgressPopup Popup { get; init; }
    public required Button PreviousScope { get; init; }
    public required Button NextScope { get; init; }

    /// <summary>Times, weeks, daily, games.</summary>
    public required Button[] PageButtons { get; init; }

    public required TimesChart Times { get; init; }
    public required WeeksChart Weeks { get; init; }
    public required DailyChart Daily { get; init; }
    public required RecyclingList List { get; init; }
    public required Button Export { get; init; }
    public required Text ExportMessage { get; init; }
    public required Button PlayAgain { get; init; }
    public required Button CloseDetails { get; init; }
}

/// <summary>
/// Builds the progress popup, opened from the statistics popup: a mode chooser ("All modes" and
/// each mode), four page tabs, and on them the solve-time chart with the recent and all-time
/// figures, the weekly results, the daily challenge's year and the list of games with its details
/// and export. The charts' pieces are made once here (50 points, 12 bars, 371 day cells) and only
/// moved and coloured by the popup.
/// </summary>
public static class ProgressPopupBuilder
{
    public const string Id = ProgressPopup.Id;

    private const float CardWidth = 1000f;
    /// <summary>
    /// The plot runs from 150 to 940 on the 1000 wide card: the left margin holds the value labels
    /// (10 to 140) and the axis line, and 60 stays free at the right.
    /// </summary>
    private const float PlotLeft = 150f;
    private const float PlotWidth = 790f;

    /// <param name="modes">The modes the chooser steps through after "All modes".</param>
    /// <param name="playCode">Starts the board of a code (from the details of a game).</param>
    public static ProgressPopupParts Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer, string[] modes,
        Action<BoardCode> playCode)
    {
        // The third lambda can only run once BuildContent has returned, as it takes the finished
        // Content. It copies references, so the popup and the returned parts work on the same
        // scene objects.
        var parts = PopupBuilder.Create<ProgressPopup, Content>(rt, container, layer, Id, new Vector2(CardWidth, 1720f),
            card => BuildContent(rt, a, card),
            (p, c) =>
            {
                p._words = a.Texts.SearchWord;
                p._modes = modes;
                p._dailyMode = a.Calendar.DailyMode.name;
                p._scopeLabel = c.ScopeLabel;
                p._pages = c.Pages;
                p._pageFaces = c.PageFaces;
                p._pageLabels = c.PageLabels;
                p._readout = c.Readout;
                p._times = c.Times;
                p._weeks = c.Weeks;
                p._daily = c.Daily;
                p._figureValues = c.FigureValues;
                p._listSource = c.ListSource;
                p._listEmpty = c.ListEmpty;
                p._exportMessage = c.ExportMessage;
                p._details = c.Details;
                p._detailValues = c.DetailValues;
                p._playAgain = c.PlayAgain;
                p._playCode = playCode;
            },
            keys: (f, _) => f.ArrowsMoveFocus = false); // Left and right step through the chart; Tab moves the focus among the controls.
        var popup = (ProgressPopup)parts.Popup;
        var c = parts.Content;
        c.Previous.OnClick.AddListener(() => popup.In_NextScope(-1));
        c.Next.OnClick.AddListener(() => popup.In_NextScope(1));
        for (var i = 0; i < c.PageButtons.Length; i++)
        {
            // A for loop has one i for all its passes, so a listener that captured it would see
            // the value after the loop, 4, on every tab. The copy gives each listener its own page
            // number.
            var page = i;
            c.PageButtons[i].OnClick.AddListener(() => popup.In_ShowPage(page));
        }

        c.Export.OnClick.AddListener(popup.In_Export);
        c.PlayAgain.OnClick.AddListener(popup.In_PlayAgain);
        c.CloseDetails.OnClick.AddListener(popup.In_CloseDetails);
        // The row template was made before the popup existed and holds only this box. Until this
        // assignment a row that asks for its popup gets null, so it has to happen before a row is
        // clicked.
        c.RowTemplatePopup.Value = popup;

        // The texts drawn by the popup follow a change of language.
        var relang = parts.Popup.GameObject.AddComponent<Events.GameEventSOListener>(l => l.onGameEvent = a.Channels.ChangedLocalized);
        // Refresh is handed to Invoke with 0 instead of being called in the handler itself. The
        // active check sits inside the callback, so it judges the popup at the moment the callback
        // runs, and an inactive popup is left alone.
        relang.response.AddListener(_ => relang.Invoke(0f, () =>
        {
            if (popup.GameObject.ActiveSelf)
            {
                popup.Refresh();
            }
        }));

        // Key presses take their own way into the popup: PopupKeys raises onKey, and In_Key
        // decides what the key does on the page shown.
        var keys = parts.Popup.GameObject.AddComponent<PopupKeys>(k => k.popup = popup);
        keys.onKey.AddListener(popup.In_Key);

        return new ProgressPopupParts
        {
            Parts = parts,
            Popup = popup,
            PreviousScope = c.Previous,
            NextScope = c.Next,
            PageButtons = c.PageButtons,
            Times = c.Times,
            Weeks = c.Weeks,
            Daily = c.Daily,
            List = c.List,
            Export = c.Export,
            ExportMessage = c.ExportMessage,
            PlayAgain = c.PlayAgain,
            CloseDetails = c.CloseDetails,
        };
    }

    /// <summary>
    /// Carries everything BuildContent made to the two places that need it: the callback that fills
    /// the popup's fields and the listeners and result in Build. It is positional and several
    /// neighbours share a type, such as the Button and Text entries, so two swapped arguments would
    /// still compile.
    /// </summary>
    private sealed record Content(
        Text ScopeLabel, Button Previous, Button Next, Button[] PageButtons, Image[] PageFaces, Text[] PageLabels, SceneObject[] Pages,
        Text Readout, TimesChart Times, WeeksChart Weeks, DailyChart Daily, Text[] FigureValues, RecyclingList List, ScrollerSimple ListSource,
        Text ListEmpty, Button Export, Text ExportMessage, SceneObject Details, Text[] DetailValues, Button PlayAgain, Button CloseDetails,
        StrongBox<ProgressPopup?> RowTemplatePopup);

    /// <summary>
    /// A mutable holder that breaks a circle: the rows need the popup, but the popup comes out of a
    /// call that first needs the content with the row template. As a class it is shared by
    /// reference, so a value set in Build is seen by the closure in the template.
    /// </summary>
    private sealed class StrongBox<T>
    {
        public T? Value;
    }

    /// <summary>
    /// Offsets count downwards from the top of the card. Those anchored at (0.5, 0) measure x from
    /// the middle of the card, and those anchored at zero measure it from the left edge.
    /// </summary>
    private static Content BuildContent(Runtime rt, GameAssets a, SceneObject card)
    {
        PopupBuilder.Line(rt, a, card, TextKeys.Progress, 50f, 100f, 72f, Theme.Ink, bold: true);
        PopupBuilder.CloseButton(rt, card);

        // The mode shown, between the two arrows that step through the modes.
        var scope = Ui.Label(Ui.Place(rt, "Scope", card, new Vector2(0.5f, 0f), new Vector2(560f, 100f), new Vector2(0f, 170f)),
            "", 52f, Theme.Ink, bold: true);
        var previous = RoundButton(rt, card, "PreviousMode", SpriteNames.ArrowLeft, -340f, 170f);
        var next = RoundButton(rt, card, "NextMode", SpriteNames.ArrowRight, 340f, 170f);

        // The position in this array is the page number that a tab passes to In_ShowPage, and it
        // must match the pages filled further down: 0 times, 1 weeks, 2 daily, 3 games.
        string[] pageKeys = [TextKeys.ProgressPageTimes, TextKeys.ProgressPageWeeks, TextKeys.StatTabDaily, TextKeys.ProgressPageGames];
        var pageButtons = new Button[pageKeys.Length];
        var pageFaces = new Image[pageKeys.Length];
        var pageLabels = new Text[pageKeys.Length];
        for (var i = 0; i < pageKeys.Length; i++)
        {
            // Tabs are 215 wide at a step of 225, so 10 stays between them. Their middles fall at
            // -337.5, -112.5, 112.5 and 337.5, which centres the row; a fifth tab would need a new
            // start and step.
            var obj = Ui.Place(rt, "Page" + i, card, new Vector2(0.5f, 0f), new Vector2(215f, 100f), new Vector2(-337.5f + 225f * i, 300f));
            pageButtons[i] = Ui.Button(obj, Theme.PaperDeep, 50f);
            // The popup gets the face as an Image to recolour it. The cast throws if Ui.Button
            // ever gives its button another kind of graphic.
            pageFaces[i] = (Image)pageButtons[i].TargetGraphic!;
            pageLabels[i] = Ui.Localize(Ui.Label(Ui.Fill(rt, "Label", obj, 14f, 10f, 14f, 10f), "", 42f, Theme.Ink, bold: true), pageKeys[i], a);
            obj.AddComponent<SoundButton>();
        }

        // Starts below the tabs, which end at 400, and reaches 430 + 1260 = 1690 on the 1720 tall
        // card.
        var area = Ui.Place(rt, "Pages", card, new Vector2(0.5f, 0f), new Vector2(CardWidth, 1260f), new Vector2(0f, 430f));
        var pages = new SceneObject[4];
        for (var i = 0; i < pages.Length; i++)
        {
            // All four views fill the same area and so lie over one another. None is switched off
            // here; the popup receives the array and has to pick the visible one.
            pages[i] = Ui.Fill(rt, "PageView" + i, area);
        }

        // A child of the area and not of a page, so one text serves the charts and stays when a
        // page is switched off. At 700 to 770 it lies between the charts and the figures of the
        // times page, which start at 800.
        var readout = Ui.Label(Ui.Place(rt, "Readout", area, new Vector2(0.5f, 0f), new Vector2(900f, 70f), new Vector2(0f, 700f)),
            "", 44f, Theme.AccentDark, bold: true);
        readout.Wrap = true;

        var (times, figures) = TimesPage(rt, a, pages[0]);
        var weeks = WeeksPage(rt, a, pages[1]);
        var daily = DailyPage(rt, a, pages[2]);
        var box = new StrongBox<ProgressPopup?>();
        var games = GamesPage(rt, a, pages[3], box);
        return new Content(scope, previous, next, pageButtons, pageFaces, pageLabels, pages, readout, times, weeks, daily, figures,
            games.List, games.Source, games.Empty, games.Export, games.Message, games.Details, games.Values, games.PlayAgain, games.Close, box);
    }

    /// <summary>
    /// Here x is the distance of the button's middle from the card's middle. The corner radius of
    /// 50 is half the size, which makes it a circle, and the inset of 26 on each side leaves 48 for
    /// the icon.
    /// </summary>
    private static Button RoundButton(Runtime rt, SceneObject parent, string name, string icon, float x, float top)
    {
        var obj = Ui.Place(rt, name, parent, new Vector2(0.5f, 0f), new Vector2(100f, 100f), new Vector2(x, top));
        var button = Ui.Button(obj, Theme.PaperDeep, 50f);
        Ui.Icon(Ui.Fill(rt, "Icon", obj, 26f, 26f, 26f, 26f), icon, Theme.Ink);
        obj.AddComponent<SoundButton>();
        return button;
    }

    private static Text Caption(Runtime rt, GameAssets a, SceneObject page, string key, Vector2 size, Vector2 topLeft, float fontSize,
        Color color, bool bold = false, TextAlignment alignment = TextAlignment.Left)
    {
        var label = Ui.Label(Ui.Place(rt, "Caption", page, Vector2.Zero, size, topLeft), "", fontSize, color, bold, alignment);
        // An empty key gives a plain label whose text is set from outside, such as a value or an
        // axis number. A label with a key is tied to the localization instead, so its text should
        // not be written by hand.
        return key.Length > 0 ? Ui.Localize(label, key, a) : label;
    }

    /// <summary>A plot area with its axis lines and value labels at its left (top, middle, bottom).</summary>
    private static (RectTransform Plot, Text[] YLabels, Text Empty) Plot(Runtime rt, GameAssets a, SceneObject page, float top, float height,
        string yTitle)
    {
        // The title is 50 tall and starts 64 above the plot, which leaves a gap of 14. With the
        // plot at 150 it covers 86 to 136, so a caller must keep that strip free.
        Caption(rt, a, page, yTitle, new Vector2(300f, 50f), new Vector2(20f, top - 64f), 38f, Theme.InkSoft);
        var plotObj = Ui.Place(rt, "Plot", page, Vector2.Zero, new Vector2(PlotWidth, height), new Vector2(PlotLeft, top));
        // Both axes lie just outside the plot, and each is 4 longer than its side so that they
        // meet in the lower left corner without a notch.
        Ui.Panel(Ui.Place(rt, "YAxis", page, Vector2.Zero, new Vector2(4f, height + 4f), new Vector2(PlotLeft - 4f, top)), Theme.InkSoft);
        Ui.Panel(Ui.Place(rt, "XAxis", page, Vector2.Zero, new Vector2(PlotWidth + 4f, 4f), new Vector2(PlotLeft - 4f, top + height)), Theme.InkSoft);
        var labels = new Text[3];
        for (var i = 0; i < labels.Length; i++)
        {
            // Dividing by 2f spreads three lines over the height: with top 150 and height 400 they
            // lie at 150, 350 and 550. The label of each line is 50 tall and starts 25 higher, so
            // its middle is on the line.
            Ui.Panel(Ui.Place(rt, "Grid" + i, page, Vector2.Zero, new Vector2(PlotWidth, 2f), new Vector2(PlotLeft, top + height * i / 2f)),
                Theme.PaperDeep);
            labels[i] = Caption(rt, a, page, "", new Vector2(130f, 50f), new Vector2(10f, top + height * i / 2f - 25f), 42f, Theme.Ink,
                alignment: TextAlignment.Right);
        }

        var empty = Ui.Label(Ui.Fill(rt, "Empty", plotObj), "", 44f, Theme.InkSoft);
        return (plotObj.Transform, labels, empty);
    }

    /// <summary>Invisible pointer targets, one per item, drawn over everything else of the plot.</summary>
    private static SceneObject[] Hits(Runtime rt, RectTransform plot, int count)
    {
        // The targets get a token size of 10 by 10, and the chart has to place and size them.
        // Their index is the index of the item they stand for, so the count must equal the number
        // of points, weeks or day cells.
        var hits = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            hits[i] = Ui.Place(rt, "Hit" + i, plot.GameObject, Vector2.Zero, new Vector2(10f, 10f));
            // Alpha 0 keeps the panel unseen while raycast still lets it receive the pointer.
            Ui.Panel(hits[i], Color.FromBytes(0, 0, 0, 0), raycast: true);
        }

        return hits;
    }

    private static Image Dot(Runtime rt, SceneObject parent, string name, Color color, float outline = 0f)
    {
        var obj = Ui.Place(rt, name, parent, Vector2.Zero, new Vector2(20f, 20f));
        var image = Ui.Panel(obj, color, 10f);
        image.Ellipse = true;
        image.OutlineWidth = outline;
        return image;
    }

    /// <summary>A legend entry: a swatch and its label, placed from the top left.</summary>
    private static void Legend(Runtime rt, GameAssets a, SceneObject page, Vector2 at, Color color, string key, bool round = true, bool line = false,
        float width = 300f)
    {
        // Both swatches share their middle with the 50 tall caption: a line of 8 dropped by 21 and
        // a square of 30 dropped by 10 both centre at 25. Across, they centre at 20, so mixed
        // entries line up.
        var swatch = Ui.Place(rt, "Swatch", page, Vector2.Zero, line ? new Vector2(40f, 8f) : new Vector2(30f, 30f),
            at + (line ? new Vector2(0f, 21f) : new Vector2(5f, 10f)));
        var image = Ui.Panel(swatch, color, round ? 15f : 6f);
        // A line is never drawn as an ellipse, even though round is true by default, so callers
        // that ask for a line need not switch round off.
        image.Ellipse = round && !line;
        // The text starts 50 to the right and is 50 narrower than the entry, so width covers the
        // swatch and the text together.
        Caption(rt, a, page, key, new Vector2(width - 50f, 50f), at + new Vector2(50f, 0f), 36f, Theme.Ink);
    }

    private static (TimesChart Chart, Text[] Figures) TimesPage(Runtime rt, GameAssets a, SceneObject page)
    {
        Caption(rt, a, page, TextKeys.ChartTimesTitle, new Vector2(900f, 60f), new Vector2(50f, 0f), 44f, Theme.Ink, bold: true,
            alignment: TextAlignment.Center);
        var (plot, yLabels, empty) = Plot(rt, a, page, 150f, 400f, TextKeys.ChartAxisTime);
        Caption(rt, a, page, TextKeys.ChartAxisWins, new Vector2(PlotWidth, 50f), new Vector2(PlotLeft, 560f), 36f, Theme.InkSoft,
            alignment: TextAlignment.Center);

        // Each segment joins two neighbouring points, so there is one fewer than points: 49 for
        // 50. They are made before the points, which puts the dots on top of the line.
        var segments = new Image[ProgressFigures.WinPoints - 1];
        for (var i = 0; i < segments.Length; i++)
        {
            segments[i] = Ui.Panel(Ui.Place(rt, "Median" + i, plot.GameObject, Vector2.Zero, new Vector2(10f, 8f)), Theme.Warm, 4f);
        }

        var points = new Image[ProgressFigures.WinPoints];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Dot(rt, plot.GameObject, "Point" + i, Theme.Accent);
        }

        // Made after the ordinary points so that the marks for the best and the chosen game are
        // not hidden by a dot at the same place.
        var best = Dot(rt, plot.GameObject, "Best", Theme.Gold, outline: 8f);
        var chosen = Dot(rt, plot.GameObject, "Chosen", Theme.Ink, outline: 5f);
        // Hits is called inside this initializer, after every other piece of the plot has been
        // made. Moving the call up would put the dots above the pointer targets.
        var chart = new TimesChart
        {
            Plot = plot, Hits = Hits(rt, plot, points.Length), YLabels = yLabels, Empty = empty, Points = points, Segments = segments, Best = best,
            Chosen = chosen,
        };

        Legend(rt, a, page, new Vector2(60f, 620f), Theme.Accent, TextKeys.ChartAxisTime, width: 240f);
        Legend(rt, a, page, new Vector2(320f, 620f), Theme.Warm, TextKeys.ChartMedian, line: true, width: 330f);
        Legend(rt, a, page, new Vector2(660f, 620f), Theme.Gold, TextKeys.ChartBest, width: 320f);

        // The trend: the last 20 games beside all games, named plainly.
        var tableTop = 800f;
        Caption(rt, a, page, TextKeys.Last20Games, new Vector2(260f, 56f), new Vector2(440f, tableTop), 36f, Theme.InkSoft, bold: true,
            alignment: TextAlignment.Center);
        Caption(rt, a, page, TextKeys.AllGames, new Vector2(260f, 56f), new Vector2(700f, tableTop), 36f, Theme.InkSoft, bold: true,
            alignment: TextAlignment.Center);
        string[] rows = [TextKeys.MedianWinningTime, TextKeys.WinRate, TextKeys.BestTime];
        // Filled by column and not by row: 0 and 1 are the median and win rate of the last 20
        // games, 2 to 4 are the median, win rate and best time of all games. Row 1, for example,
        // writes values[1] and values[3].
        var values = new Text[5];
        for (var r = 0; r < rows.Length; r++)
        {
            // Rows start at 870, 980 and 1090. Each is 96 tall, which leaves 14 between them, and
            // the last ends at 1186, inside the 1260 of the area.
            var top = tableTop + 70f + r * 110f;
            Ui.Panel(Ui.Place(rt, "Row" + r, page, Vector2.Zero, new Vector2(900f, 96f), new Vector2(50f, top)), Theme.Paper, 30f);
            Caption(rt, a, page, rows[r], new Vector2(380f, 96f), new Vector2(80f, top), 38f, Theme.Ink);
            // The best time is given for all games only, so the third row has no cell in the
            // recent column; without this test its value would land in values[2], the place of the
            // overall median.
            if (r < 2)
            {
                values[r] = Caption(rt, a, page, "", new Vector2(260f, 96f), new Vector2(440f, top), 50f, Theme.Ink, bold: true,
                    alignment: TextAlignment.Center);
            }

            values[r + 2] = Caption(rt, a, page, "", new Vector2(260f, 96f), new Vector2(700f, top), 50f, Theme.Ink, bold: true,
                alignment: TextAlignment.Center);
        }

        return (chart, values);
    }

    private static WeeksChart WeeksPage(Runtime rt, GameAssets a, SceneObject page)
    {
        Caption(rt, a, page, TextKeys.ChartWeeksTitle, new Vector2(900f, 60f), new Vector2(50f, 0f), 44f, Theme.Ink, bold: true,
            alignment: TextAlignment.Center);
        var (plot, yLabels, empty) = Plot(rt, a, page, 150f, 400f, TextKeys.ChartAxisGames);
        // The order won, lost, given up sets the second index of bars as well as the legend below,
        // so the colours and their names must be changed together.
        var looks = new[] { Theme.Accent, Theme.Error, Theme.Warm };
        var bars = new Image[ProgressFigures.WeekCount][];
        var xLabels = new Text[ProgressFigures.WeekCount];
        // One week's share of the plot's width: 790 / 12 is about 65.8.
        var column = PlotWidth / ProgressFigures.WeekCount;
        for (var w = 0; w < bars.Length; w++)
        {
            bars[w] = looks.Select((look, k) => Ui.Panel(Ui.Place(rt, $"Bar{w}.{k}", plot.GameObject, Vector2.Zero, new Vector2(10f, 10f)), look, 6f))
                .ToArray();
            // A label is three columns wide and starts one column early, so its middle is the
            // middle of its own week. For week 0 it runs from about 84 to 282 and centres at 183,
            // which is 150 plus half a column. Neighbouring labels overlap, so long texts on
            // adjacent weeks would run into each other.
            xLabels[w] = Caption(rt, a, page, "", new Vector2(column * 3f, 44f), new Vector2(PlotLeft + column * (w - 1), 566f), 38f,
                Theme.Ink, alignment: TextAlignment.Center);
        }

        // Lies over the bars, and its alpha of 0.12 lets them show through while the chosen week
        // is tinted.
        var chosen = Ui.Panel(Ui.Place(rt, "Chosen", plot.GameObject, Vector2.Zero, new Vector2(10f, 10f)), Theme.Ink.WithAlpha(0.12f), 10f);
        Caption(rt, a, page, TextKeys.ChartAxisWeek, new Vector2(PlotWidth, 50f), new Vector2(PlotLeft, 610f), 36f, Theme.InkSoft,
            alignment: TextAlignment.Center);
        Legend(rt, a, page, new Vector2(60f, 650f), looks[0], TextKeys.ResultWon, round: false, width: 250f);
        Legend(rt, a, page, new Vector2(310f, 650f), looks[1], TextKeys.ResultLost, round: false, width: 370f);
        Legend(rt, a, page, new Vector2(690f, 650f), looks[2], TextKeys.ResultGivenUp, round: false, width: 290f);
        // There is one target per week, not per bar, so pointing at a week picks its three results
        // together.
        return new WeeksChart
        {
            Plot = plot, Hits = Hits(rt, plot, bars.Length), YLabels = yLabels, Empty = empty, Bars = bars, XLabels = xLabels, Chosen = chosen,
        };
    }

    private static DailyChart DailyPage(Runtime rt, GameAssets a, SceneObject page)
    {
        Caption(rt, a, page, TextKeys.ChartDailyTitle, new Vector2(900f, 60f), new Vector2(50f, 0f), 44f, Theme.Ink, bold: true,
            alignment: TextAlignment.Center);
        // This page does not use Plot, as a grid of days has no value axis. The width of 810 from
        // 130 ends at 940, the same right edge as the other charts.
        var width = PlotWidth + 20f;
        var cell = width / DailyChart.BlockColumns;
        // The days stand in two blocks one above the other, each seven cells high, hence 14 cells
        // plus the gap between the blocks.
        var plotObj = Ui.Place(rt, "Plot", page, Vector2.Zero, new Vector2(width, cell * 14f + DailyChart.BlockGap), new Vector2(130f, 150f));
        var plot = plotObj.Transform;
        for (var block = 0; block < 2; block++)
        {
            // Every second weekday is named (0, 2, 4 and 6), which gives each label the height of
            // two rows.
            for (var d = 0; d < 7; d += 2)
            {
                // The label starts half a cell above its row and is two cells tall, so it centres
                // on the row: for d = 2 it runs from 1.5 to 3.5 cells, with its middle at 2.5. The
                // 150 is the plot's own top, needed because the labels belong to the page.
                var y = 150f + block * (cell * 7f + DailyChart.BlockGap) + cell * (d - 0.5f);
                Caption(rt, a, page, TextKeys.DaysOfWeek[d], new Vector2(110f, cell * 2f), new Vector2(10f, y), 30f, Theme.InkSoft,
                    alignment: TextAlignment.Right);
            }
        }

        // Columns times 7 gives the 371 cells as one flat array, and the hits made below use the
        // same index.
        var cells = new Image[DailyChart.Columns * 7];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = Ui.Panel(Ui.Place(rt, "Day" + i, plotObj, Vector2.Zero, new Vector2(cell, cell)), Theme.PaperDeep, 3f);
        }

        var months = new Text[14];
        for (var m = 0; m < months.Length; m++)
        {
            months[m] = Ui.Label(Ui.Place(rt, "Month" + m, plotObj, Vector2.Zero, new Vector2(90f, 46f)), "", 30f, Theme.InkSoft,
                alignment: TextAlignment.Left);
        }

        var chosen = Ui.Panel(Ui.Place(rt, "Chosen", plotObj, Vector2.Zero, new Vector2(cell, cell)), Color.FromBytes(0, 0, 0, 0), 4f);
        chosen.OutlineWidth = 4f;
        chosen.Color = Theme.Ink;
        // Fills the place of the text that the other two charts get from Plot, here as a tiny
        // label without words.
        var empty = Ui.Label(Ui.Place(rt, "Empty", page, Vector2.Zero, new Vector2(10f, 10f)), "", 10f, Theme.InkSoft);
        // Index 0 is missed, 1 played and 2 won. The chart receives this array as Looks, so the
        // cells and the legend, which lists them in reverse, take their colours from one place.
        var looks = new[] { Theme.PaperDeep, Theme.Warm, Theme.Accent };
        Legend(rt, a, page, new Vector2(60f, 675f), looks[2], TextKeys.ResultWon, round: false, width: 260f);
        Legend(rt, a, page, new Vector2(330f, 675f), looks[1], TextKeys.DailyPlayed, round: false, width: 300f);
        Legend(rt, a, page, new Vector2(640f, 675f), looks[0], TextKeys.DailyMissed, round: false, width: 300f);
        var streak = Caption(rt, a, page, "", new Vector2(900f, 90f), new Vector2(50f, 760f), 56f, Theme.Ink, bold: true,
            alignment: TextAlignment.Center);
        return new DailyChart
        {
            Plot = plot, Hits = Hits(rt, plot, cells.Length), YLabels = [], Empty = empty, Cells = cells, MonthLabels = months, Streak = streak,
            Chosen = chosen, Looks = looks,
        };
    }

    private sealed record GamesParts(RecyclingList List, ScrollerSimple Source, Text Empty, Button Export, Text Message, SceneObject Details,
        Text[] Values, Button PlayAgain, Button Close);

    private static GamesParts GamesPage(Runtime rt, GameAssets a, SceneObject page, StrongBox<ProgressPopup?> popup)
    {
        var list = Ui.VerticalList(rt, "GameList", page, new Vector2(900f, 930f), Vector2.Zero, 14f, 0f, 10f);
        // The item height of 120 matches the 120 tall labels in RowTemplate; change them together
        // or the texts no longer sit in the middle of their rows.
        var source = list.GameObject.AddComponent<ScrollerSimple>(s =>
        {
            s.heightItem = 120f;
            s.scroller = list;
            s.scrollItemTemplate = RowTemplate(a, popup);
            s.isCreateScrollStartMethod = true;
        });
        var empty = Ui.Localize(Ui.Label(Ui.Place(rt, "Empty", page, new Vector2(0.5f, 0f), new Vector2(900f, 100f), new Vector2(0f, 300f)),
            "", 44f, Theme.InkSoft), TextKeys.NoGamesYet, a);
        // The list ends at 930, the button covers 960 to 1070 and the message 1085 to 1205, so a
        // taller list would run under the button.
        var exportObj = Ui.Place(rt, "Export", page, new Vector2(0.5f, 0f), new Vector2(420f, 110f), new Vector2(0f, 960f));
        var export = Ui.Button(exportObj, Theme.PaperDeep, 55f);
        Ui.Localize(Ui.Label(Ui.Fill(rt, "Label", exportObj, 20f, 10f, 20f, 10f), "", 46f, Theme.Ink, bold: true), TextKeys.Export, a);
        exportObj.AddComponent<SoundButton>();
        var message = Caption(rt, a, page, "", new Vector2(900f, 120f), new Vector2(50f, 1085f), 32f, Theme.InkSoft, alignment: TextAlignment.Center);
        message.Wrap = true;

        // The details of one game, over the list (sized like the page, so that its actions have a width to fill).
        var details = Ui.Place(rt, "Details", page, new Vector2(0.5f, 0f), new Vector2(CardWidth, 1260f));
        // With raycast on, the panel stops clicks on its empty parts from reaching the list and
        // the export button beneath it.
        Ui.Panel(details, Theme.Tile, raycast: true);
        Caption(rt, a, details, TextKeys.GameDetails, new Vector2(900f, 70f), new Vector2(50f, 0f), 48f, Theme.Ink, bold: true,
            alignment: TextAlignment.Center);
        // The order of the keys is also the order of the values array that the popup fills, so a
        // new detail must be added at the same position in both.
        string[] keys =
        [
            TextKeys.StartedAt, TextKeys.EndedAt, TextKeys.Mode, TextKeys.Result, TextKeys.Time, TextKeys.Mistakes, TextKeys.HintsUsed,
            TextKeys.SecondChanceTaken, TextKeys.BoardCode,
        ];
        var values = new Text[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            // Rows are 76 tall at a step of 84. The ninth starts at 90 + 8 * 84 = 762 and ends at
            // 838, just above the first action at 880; one more row would run into it.
            var top = 90f + i * 84f;
            Ui.Panel(Ui.Place(rt, "Row" + i, details, Vector2.Zero, new Vector2(900f, 76f), new Vector2(50f, top)), Theme.Paper, 24f);
            Caption(rt, a, details, keys[i], new Vector2(380f, 76f), new Vector2(80f, top), 36f, Theme.InkSoft);
            values[i] = Caption(rt, a, details, "", new Vector2(500f, 76f), new Vector2(430f, top), 40f, Theme.Ink, bold: true,
                alignment: TextAlignment.Right);
        }

        var again = PopupBuilder.Action(rt, a, details, "PlayBoardAgain", TextKeys.PlayBoardAgain, 880f, primary: true, icon: SpriteNames.Replay);
        var close = PopupBuilder.Action(rt, a, details, "CloseDetails", TextKeys.Back, 1040f, primary: false);
        // Starts hidden so that the list is what the page shows first; the popup has the object
        // and switches it on for a chosen game.
        details.SetActive(false);
        return new GamesParts(list, source, empty, export, message, details, values, again, close);
    }

    /// <summary>One row of the list: date, mode, result and time; a click shows its details.</summary>
    private static SceneTemplate RowTemplate(GameAssets a, StrongBox<ProgressPopup?> popup) => new("GameRow", rt =>
    {
        // Created inactive, so the row can be given its labels and popup before it goes live. This
        // function leaves it inactive.
        var item = rt.CreateObject("GameRow", active: false);
        var face = Ui.Fill(rt, "Face", item);
        var button = Ui.Button(face, Theme.Paper, 30f);
        var date = Ui.Label(Ui.Place(rt, "Date", face, Vector2.Zero, new Vector2(250f, 120f), new Vector2(30f, 0f)), "", 36f, Theme.InkSoft,
            alignment: TextAlignment.Left);
        var mode = Ui.Label(Ui.Place(rt, "Mode", face, Vector2.Zero, new Vector2(250f, 120f), new Vector2(280f, 0f)), "", 38f, Theme.Ink,
            bold: true, alignment: TextAlignment.Left);
        var result = Ui.Label(Ui.Place(rt, "Result", face, Vector2.Zero, new Vector2(220f, 120f), new Vector2(530f, 0f)), "", 34f, Theme.Ink,
            alignment: TextAlignment.Left);
        // Anchored to the right edge, so the time keeps its distance of 30 from there, while the
        // other three texts start at fixed places from the left.
        var time = Ui.Label(Ui.Place(rt, "Time", face, new Vector2(1f, 0f), new Vector2(130f, 120f), new Vector2(-30f, 0f)), "", 40f, Theme.Ink,
            bold: true, alignment: TextAlignment.Right);
        var row = item.AddComponent<HistoryRowItem>(r =>
        {
            r.date = date;
            r.mode = mode;
            r.result = result;
            r.time = time;
            // A function and not the value itself, because the box may still be empty when a row
            // is made; it is read afresh on each call.
            r.popup = () => popup.Value;
        });
        // Connected only now because the handler belongs to the row component, which needs the
        // labels that were made after the button.
        button.OnClick.AddListener(row.OnClicked);
        face.AddComponent<SoundButton>();
        return item;
    });
}
