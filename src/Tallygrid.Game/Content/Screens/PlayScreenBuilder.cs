using System.Numerics;
using Kro_Audio;
using Kro_Time;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Cell;
using Tallygrid.Game.Play;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Scenes;
using Tallygrid.Grid;
using Tallygrid.Utility;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>The play screen's parts that other screens, popups and tests reach.</summary>
public sealed class PlayScreen : ScreenParts
{
    /// <summary>The column of the screen's bands (top bar, header, board, tools, replay).</summary>
    public required SceneObject Column { get; init; }

    /// <summary>
    /// Sits on the BoardArea band, not on the holder inside it, so what PlayPopupsBuilder places
    /// under its GameObject (the win's stars and ring) is anchored to the middle of the band.
    /// </summary>
    public required BoardGenerator Board { get; init; }
    /// <summary>
    /// Its _onWinGameCallback is where a win fans out: Build adds the clock, record and Replay
    /// listeners first, and PlayPopupsBuilder adds the flourish, the popup and the sound after
    /// them.
    /// </summary>
    public required BoardLogicGame Rules { get; init; }
    public required GameHeaderInfo Header { get; init; }
    public required InfiniteTime Timer { get; init; }
    public required Text TimerText { get; init; }
    public required Text ModeText { get; init; }

    /// <summary>The board's code, shown small under the mode's name.</summary>
    public required Text CodeText { get; init; }

    /// <summary>The board's grade, "5/9".</summary>
    public required Text GradeText { get; init; }

    /// <summary>Explained hints (the "Hints explain" setting).</summary>
    public required HintExplainer Explainer { get; init; }
    public required ToolSelector Tools { get; init; }
    public required HintControl Hint { get; init; }
    public required BoardKeyboard Keyboard { get; init; }
    public required GameAutoSave AutoSave { get; init; }
    public required Button NoteButton { get; init; }
    public required Button EraserButton { get; init; }
    public required Button HintButton { get; init; }
    public required Button ReplayButton { get; init; }

    /// <summary>The tutorial's skip control, in a bar of its own that shows only while a tutorial runs.</summary>
    public required Button SkipTutorialButton { get; init; }
    /// <summary>
    /// Build attaches no action to this control or to Settings, just the click sound; where they
    /// lead is left to whoever receives the PlayScreen.
    /// </summary>
    public required Button BackButton { get; init; }
    public required Button SettingsButton { get; init; }
    public required Text HintCountText { get; init; }
}

/// <summary>
/// Builds the play screen: header (back, mode, mistakes, time), the board with its column targets
/// above and row targets at the left, the note / eraser / hint tools and the replay control, and
/// connects them. Its popups are built and wired by <see cref="PlayPopupsBuilder"/>.
/// </summary>
public static class PlayScreenBuilder
{
    /// <summary>Side of the square area the cells must fit in, in canvas units.</summary>
    public const float CellsArea = 900f;

    /// <summary>
    /// Gap between neighbours in the cell grid and both target strips. CellTemplate uses half of it
    /// to centre the border lines in the gap, so both follow a change here. Four cells across
    /// CellsArea leave 900 - 3 × 12 = 864 units, or 216 for each.
    /// </summary>
    public const float CellSpacing = 12f;

    /// <summary>Room left free under the landscape columns for the banner, in canvas units.</summary>
    public const float LandscapeBottomReserve = 180f;

    /// <param name="goHome">The screen's back, by its back control and by Esc: saves the game and goes back to the screen it was started from.</param>
    public static PlayScreen Build(Runtime rt, GameAssets a, SceneObject canvas, Action goHome)
    {
        // The play screen stays live under the screens that cover it: a game can be started from any
        // of them while its board setup listens. It is switched on at once, so its components wake
        // in the order they are added, the order its channels' listeners are called in.
        var (root, screen) = ScreenBuilder.Root(rt, canvas, "PlayScreen", ScreenIds.Play, Theme.Paper, catchesPointer: false, keepActiveBelow: true);
        root.SetActive(true);

        // The bands from the top: the bar, the header, the board, the tools and the replay control.
        var column = ScreenBuilder.Column(rt, root, top: 40f);

        // ---- top bar: back, mode name ------------------------------------------------------
        var top = ScreenBuilder.Band(rt, "TopBar", column, 1242f, 170f);
        var back = ScreenBuilder.BarButton(rt, "BackButton", top, SpriteNames.Back);
        var settings = ScreenBuilder.BarButton(rt, "SettingsButton", top, SpriteNames.Settings, right: true);
        var modeObj = Ui.Place(rt, "ModeName", top, new Vector2(0.5f, 0.5f), new Vector2(760f, 110f), new Vector2(0f, -18f));
        var modeText = Ui.LocalizeModeName(Ui.Label(modeObj, "", 76f, Theme.Ink, bold: true), a);

        // The board's code, small under the mode's name (empty while the board has none).
        var codeObj = Ui.Place(rt, "BoardCode", top, new Vector2(0.5f, 1f), new Vector2(640f, 48f), new Vector2(0f, -4f));
        var codeText = Ui.Label(codeObj, "", 38f, Theme.InkSoft);

        // ---- header: mistakes and time -----------------------------------------------------
        var header = ScreenBuilder.Band(rt, "Header", column, 1122f, 160f, spaceBefore: 20f);
        var mistakesCaption = Ui.Place(rt, "MistakesCaption", header, new Vector2(0f, 0f), new Vector2(540f, 46f));
        Ui.Localize(Ui.Label(mistakesCaption, "", 38f, Theme.InkSoft, alignment: TextAlignment.Left), TextKeys.Mistakes, a);
        var hearts = Ui.Place(rt, "Hearts", header, new Vector2(0f, 1f), new Vector2(540f, 90f));
        hearts.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(80f, 80f);
            g.Spacing = new Vector2(18f, 0f);
            g.Constraint = GridConstraint.FixedRowCount;
            g.ConstraintCount = 1;
            g.ChildAlignment = LayoutAlignment.Left;
        });
        // The board's grade, small between the mistakes and the time: "Grade" over "5/9".
        var gradeCaption = Ui.Place(rt, "GradeCaption", header, new Vector2(0.5f, 0f), new Vector2(300f, 46f), new Vector2(-40f, 0f));
        Ui.Localize(Ui.Label(gradeCaption, "", 38f, Theme.InkSoft), TextKeys.Grade, a);
        var gradeObj = Ui.Place(rt, "Grade", header, new Vector2(0.5f, 1f), new Vector2(300f, 96f), new Vector2(-40f, 0f));
        var gradeText = Ui.Label(gradeObj, "", 60f, Theme.Ink, bold: true);

        var timeCaption = Ui.Place(rt, "TimeCaption", header, new Vector2(1f, 0f), new Vector2(400f, 46f));
        Ui.Localize(Ui.Label(timeCaption, "", 38f, Theme.InkSoft, alignment: TextAlignment.Right), TextKeys.Time, a);
        var timeObj = Ui.Place(rt, "Time", header, new Vector2(1f, 1f), new Vector2(400f, 96f));
        var timeText = Ui.Label(timeObj, "00:00", 76f, Theme.Ink, bold: true, alignment: TextAlignment.Right);
        // The clock holds under any popup or full-screen ad (a hint's video, its question, the settings).
        var timer = timeObj.AddComponent<InfiniteTime>(t =>
            t.holdWhile = () => InputCover.AnyOpen(rt) || Kro_Popup.KroPopupContainer.InstanceOrNull?.LastPopup != null);
        var timeLabel = timeObj.AddComponent<TimeLimitedText>(t => t.timeText = timeText);

        // ---- the board -------------------------------------------------------------------------
        var area = ScreenBuilder.Band(rt, "BoardArea", column, 1142f, 1150f, spaceBefore: 30f);
        var holder = Ui.Place(rt, "BoardHolder", area, new Vector2(0.5f, 0.5f), new Vector2(1100f, 1100f));
        var cellsHolder = Ui.Place(rt, "Cells", holder, new Vector2(1f, 1f), new Vector2(CellsArea, CellsArea));
        var cellsGrid = Grid(cellsHolder, GridConstraint.FixedColumnCount);
        var columnTargets = Ui.Span(rt, "ColumnTargets", holder, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-CellsArea, 0f), new Vector2(0f, -CellsArea));
        var columnGrid = Grid(columnTargets, GridConstraint.FixedColumnCount, LayoutAlignment.Bottom);
        var rowTargets = Ui.Span(rt, "RowTargets", holder, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -CellsArea), new Vector2(-CellsArea, 0f));
        var rowGrid = Grid(rowTargets, GridConstraint.FixedRowCount, LayoutAlignment.Right);

        var cursor = Ui.Place(rt, "KeyboardCursor", holder, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        var cursorImage = Ui.Panel(cursor, Theme.Warm, Theme.TileRadius + 6f);
        cursorImage.OutlineWidth = 8f;
        cursor.SetActive(false);

        // Pools: cells, the two strips of targets, mistake hearts, completion sweeps, hint effects.
        var cellPool = Pool(rt, root, "CellPool", CellTemplate(a), cellsHolder, 16);
        var columnSumPool = Pool(rt, root, "ColumnSumPool", SumTemplate(), columnTargets, 4);
        var rowSumPool = Pool(rt, root, "RowSumPool", SumTemplate(), rowTargets, 4);
        var heartPool = Pool(rt, root, "HeartPool", HeartTemplate(), hearts, 3);
        var effects = Ui.Fill(rt, "Effects", root);
        var sweepPool = Pool(rt, root, "SweepPool", SweepTemplate(), effects, 2);
        var hintEffectPool = Pool(rt, root, "HintEffectPool", HintEffectTemplate(), effects, 1);
        var mistakeEffect = Ui.Place(rt, "MistakeEffect", effects, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        var mistakeBurst = mistakeEffect.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 16;
            p.StartColor = Theme.Error;
            p.EndColor = Theme.Error.WithAlpha(0f);
            p.MinSpeed = 200f;
            p.MaxSpeed = 420f;
            p.Lifetime = 0.6f;
            p.StartSize = 16f;
            p.EndSize = 4f;
        });

        // ---- tools -------------------------------------------------------------------------------
        var toolsRow = ScreenBuilder.Band(rt, "Tools", column, 1000f, 290f, spaceBefore: 40f);
        var (note, noteFace, noteIcon, noteLabel) = ToolButton(rt, a, toolsRow, "NoteButton", new Vector2(0.14f, 0f), SpriteNames.Note, TextKeys.Note);
        var (eraser, eraserFace, eraserIcon, eraserLabel) = ToolButton(rt, a, toolsRow, "EraserButton", new Vector2(0.5f, 0f), SpriteNames.Eraser, TextKeys.Eraser);
        var (hintButton, _, _, _) = ToolButton(rt, a, toolsRow, "HintButton", new Vector2(0.86f, 0f), SpriteNames.Hint, TextKeys.Hint);
        var badge = Ui.Place(rt, "HintBadge", hintButton.GameObject, new Vector2(1f, 0f), new Vector2(84f, 84f), new Vector2(14f, -14f));
        Ui.Panel(badge, Theme.Warm, 42f);
        var hintCount = Ui.FillLabel(rt, badge, "", 44f, Theme.OnWarm, bold: true, inset: 10f);

        // Why an explained hint keeps its cell: one sentence for a few seconds, over the mistakes and the time
        // (nothing to press there) right above the board whose lines it names; the tools stay in sight.
        var hintBubble = Ui.Place(rt, "HintExplanation", header, new Vector2(0.5f, 0.5f), new Vector2(1180f, 170f));
        Ui.Panel(hintBubble, Theme.AccentSoft, 40f);
        var hintSentence = Ui.Label(Ui.Fill(rt, "Sentence", hintBubble, 30f, 10f, 30f, 10f), "", 42f, Theme.AccentDark, bold: true);
        hintSentence.Wrap = true;
        hintBubble.SetActive(false);

        var bottom = ScreenBuilder.Band(rt, "BottomBar", column, 520f, 120f, spaceBefore: 18f);
        var replay = Ui.Button(bottom, Theme.Tile, 60f);
        var replayIcon = Ui.Place(rt, "Icon", bottom, new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(48f, 0f));
        Ui.Icon(replayIcon, SpriteNames.Replay, Theme.Ink);
        var replayLabelObj = Ui.Fill(rt, "Label", bottom, 130f, 10f, 30f, 10f);
        Ui.Localize(Ui.Label(replayLabelObj, "", 52f, Theme.Ink, bold: true, alignment: TextAlignment.Left), TextKeys.Replay, a);

        // The tutorial's own bar, where the replay control stands (a tutorial hides that one): its
        // skip control. Shown only while a tutorial runs; built here so that it has its place in
        // both the portrait and the wide layout.
        var tutorialBar = ScreenBuilder.Band(rt, "SkipTutorialButton", column, 620f, 120f, spaceBefore: 18f);
        var skip = Ui.Button(tutorialBar, Theme.Tile, 60f);
        Ui.Icon(Ui.Place(rt, "Icon", tutorialBar, new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(50f, 0f)), SpriteNames.ArrowRight, Theme.Ink);
        Ui.Localize(Ui.Label(Ui.Fill(rt, "Label", tutorialBar, 120f, 10f, 30f, 10f), "", 48f, Theme.Ink, bold: true, alignment: TextAlignment.Left),
            TextKeys.TutorialSkip, a);
        tutorialBar.SetActive(false);

        // A wide window puts the board on the left, scaled to the height, and the bars and tools on the right.
        root.AddComponent<SplitColumns>(sc =>
        {
            sc.Portrait = column.GetComponent<VerticalLayoutGroup>();
            sc.LeftBands = new List<SceneObject> { area };
            sc.SideWidth = 1300f;
            sc.BottomReserve = LandscapeBottomReserve;
        });

        // ---- behaviour components ------------------------------------------------------------------
        var c = a.Channels;
        var board = area.AddComponent<BoardGenerator>(b =>
        {
            b._arrGridLayoutGroup = new[] { cellsGrid, columnGrid, rowGrid };
            b._boardHolder = holder.Transform;
            b._cellPool = cellPool;
            b._rowSumPool = columnSumPool;
            b._colSumPool = rowSumPool;
            b._cellsHolder = cellsHolder.Transform;
            b._resumeDataSO = a.Resume;
            b._onDifficultItemClickedEvent = c.DifficultItemClicked;
            b._gameStarter = a.Starter;
            b._onCellObjClickedEvent = c.CellObjClicked;
            b._onReplayGameEvent = c.ReplayGame;
        });
        var rules = root.AddComponent<BoardLogicGame>(r =>
        {
            r._onCellObjClickedEvent = c.CellObjClicked;
            r._onSecondChanceClickedEvent = c.SecondChanceClicked;
            r._onOutRangeMistakeEvent = c.OutRangeMistake;
            r._onWinGameEvent = c.WinGame;
            r._effHintPool = hintEffectPool;
            r._hintAmount = a.Values.HintAmount;
            r._hintAmountText = hintCount;
            r._isPractice = a.IsTutorial;
            r._practiceHints = TutorialBoard.Hints;
            r._cellsAnimationPool = sweepPool;
        });
        var headerInfo = header.AddComponent<GameHeaderInfo>(h =>
        {
            h._arrDifficultText = new[] { modeText };
            h._mistakeItemPool = heartPool;
            h._effMistakeWrong = mistakeBurst;
            h._correctColorMistake = Theme.HeartFull;
            h._wrongColorMistake = Theme.HeartEmpty;
            h._playedTime = timer;
            h._onOutRangeMistakeEvent = c.OutRangeMistake;
            h._onDifficultItemClickedEvent = c.DifficultItemClicked;
            h._onCellFillWrongEvent = c.CellFillWrong;
            h._onSecondChanceClickedEvent = c.SecondChanceClicked;
            h._onCellObjClickedEvent = c.CellObjClicked;
            h._resumeDataSO = a.Resume;
            h._isPractice = a.IsTutorial;
        });
        var tools = toolsRow.AddComponent<ToolSelector>(t =>
        {
            t.enabledEraser = a.EnabledEraser;
            t.noteFace = noteFace;
            t.noteIcon = noteIcon;
            t.noteLabel = noteLabel;
            t.eraserFace = eraserFace;
            t.eraserIcon = eraserIcon;
            t.eraserLabel = eraserLabel;
            t.selectedFace = Theme.Accent;
            t.selectedContent = Color.White;
            t.idleFace = Theme.Tile;
            t.idleContent = Theme.Ink;
        });
        var hint = toolsRow.AddComponent<HintControl>(h =>
        {
            h.hintAmount = a.Values.HintAmount;
            h.board = rules;
            h.rewardVideo = a.RewardVideo;
        });
        // The board's keys wake when the play screen comes on top (the game opens on another screen).
        var keyboard = root.AddComponent<BoardKeyboard>(k =>
        {
            k.Enabled = false;
            k.board = board;
            k.tools = tools;
            k.hint = hint;
            k.hintButton = hintButton;
            k.cursor = cursor;
            k.noteButton = note;
            k.eraserButton = eraser;
        });
        root.AddComponent<BoardLineHighlight>(h =>
        {
            h.board = board;
            h.keyboard = keyboard;
            h.highlight = new Color(1f, 0.80f, 0.62f, 1f);
        });
        var autoSave = root.AddComponent<GameAutoSave>(s =>
        {
            s.resumeData = a.Resume;
            s.board = rules;
            s.onCellObjClickedEvent = c.CellObjClicked;
            s.isTutorial = a.IsTutorial;
        });

        // ---- wiring ------------------------------------------------------------------------------------
        timer.onElapsedTimeEvent.AddListener(headerInfo.OnPlayedTime);
        timer.onElapsedTimeEvent.AddListener(timeLabel.In_Time_Remain);

        // A board starts: the note tool is selected before the cells restore themselves, the game
        // counts as being played, and the keyboard cursor starts hidden.
        board._onPlayGameEvent.AddListener(tools.In_SelectNote);
        board._onPlayGameEvent.AddListener(autoSave.In_GameStarted);
        board._onPlayGameEvent.AddListener(keyboard.HideCursor);
        board._onGeneratorBoardSuccessEvent.AddListener(rules.GetGridCellObj);
        board._onGeneratorBoardSuccessEvent.AddListener(headerInfo.In_BoardLaidOut);
        board._onBoardCodeEvent.AddListener(code => codeText.Value = code);
        board._onBoardGradeEvent.AddListener(grade => gradeText.Value = grade.Solved
            ? grade.Level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + BoardGrade.MaxLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "-");
        var explainer = toolsRow.AddComponent<HintExplainer>(x =>
        {
            x.board = board;
            x.setting = a.Values.HintsExplain;
            x.sentence = hintSentence;
            x.bubble = hintBubble;
            x.text = a.Texts.SearchWord.Search;
        });
        rules._pickHintCell = explainer.PickCell;
        board._onGeneratorBoardSuccessEvent.AddListener(_ => explainer.Clear());

        // A won game stops the clock for good and deletes its record before the win popup opens;
        // the board then offers only what the win popup offers, so Replay goes dead until the next board.
        rules._onWinGameCallback.AddListener(headerInfo.In_BoardWon);
        rules._onWinGameCallback.AddListener(timer.Stop);
        rules._onWinGameCallback.AddListener(autoSave.In_GameWon);
        rules._onWinGameCallback.AddListener(() => replay.Interactable = false);
        rules._onPlayGameEvent.AddListener(() => replay.Interactable = true);

        // A hint spent but cancelled before it landed (a new board, a replay) is given back.
        rules._onHintsCancelledEvent.AddListener(hint.In_HintsCancelled);

        // The keyboard plays the board while the play screen is on top.
        screen.onShown.AddListener(() => keyboard.Enabled = true);
        screen.onHidden.AddListener(() => keyboard.Enabled = false);

        note.OnClick.AddListener(tools.In_SelectNote);
        eraser.OnClick.AddListener(tools.In_SelectEraser);
        // Asked first: a hint with none left opens a video only when the player agrees; replaying
        // a board with decisions on it clears them only when the player agrees.
        var hintGate = hintButton.GameObject.AddComponent<ConfirmGate>(g =>
        {
            g.needsAsking = () => rules.HintsLeft <= 0 && !rules.IsPractice && !rules.IsWin && rules.CellsCorrect.Count > 0 && !hint.InFlight;
            g.titleKey = TextKeys.NoHints;
            g.textKey = TextKeys.HintVideoText;
            g.proceedKey = TextKeys.WatchVideo;
            g.otherKey = TextKeys.Cancel;
            g.kind = ConfirmKind.Video;
        });
        hintGate.onProceed.AddListener(hint.In_HintClicked);
        hintButton.OnClick.AddListener(hintGate.In_Request);
        var replayGate = bottom.AddComponent<ConfirmGate>(g =>
        {
            g.needsAsking = () => !rules.IsWin && board.Grid.Cast<CellObj>().Any(cell => cell.GetCellData.isFill);
            g.titleKey = TextKeys.ConfirmReplayTitle;
            g.textKey = TextKeys.ConfirmReplayText;
            g.proceedKey = TextKeys.Replay;
            g.otherKey = TextKeys.Cancel;
            g.kind = ConfirmKind.Warning;
        });
        replayGate.onProceed.AddListener(board.OnReplay);
        replay.OnClick.AddListener(replayGate.In_Request);
        foreach (var b in new[] { back, settings, note, eraser, hintButton, replay, skip })
        {
            b.GameObject.AddComponent<SoundButton>();
        }

        // Back: its control and Esc go home, saving the game.
        back.OnClick.AddListener(goHome);
        screen.onBack.AddListener(goHome);

        // The board's arrows move among its cells.
        var focus = ScreenBuilder.OwnArrowsAndEnter(root);
        return new PlayScreen
        {
            Root = root,
            Screen = screen,
            Focus = focus,
            Column = column,
            Board = board,
            Rules = rules,
            Header = headerInfo,
            Timer = timer,
            TimerText = timeText,
            ModeText = modeText,
            CodeText = codeText,
            Tools = tools,
            Hint = hint,
            Keyboard = keyboard,
            AutoSave = autoSave,
            NoteButton = note,
            EraserButton = eraser,
            HintButton = hintButton,
            ReplayButton = replay,
            SkipTutorialButton = skip,
            BackButton = back,
            SettingsButton = settings,
            HintCountText = hintCount,
            GradeText = gradeText,
            Explainer = explainer,
        };
    }

    /// <summary>
    /// Sets the fixed direction and the gap but no cell size. The count of 4 is a starting value,
    /// and the grids are then handed to the BoardGenerator.
    /// </summary>
    private static GridLayoutGroup Grid(SceneObject obj, GridConstraint constraint, LayoutAlignment alignment = LayoutAlignment.Center)
    {
        return obj.AddComponent<GridLayoutGroup>(grid =>
        {
            grid.Constraint = constraint;
            grid.ConstraintCount = 4;
            grid.Spacing = new Vector2(CellSpacing, CellSpacing);
            grid.ChildAlignment = alignment;
        });
    }

    /// <summary>
    /// The pool component lives on a node of its own under the owner, while its items belong in the
    /// container. That keeps the pool's node out of the container, where a layout group would treat
    /// it as one more cell, label or heart.
    /// </summary>
    private static ComponentPool Pool(Runtime rt, SceneObject owner, string name, SceneTemplate template, SceneObject container, int amount)
    {
        var obj = Ui.Node(rt, name, owner);
        return obj.AddComponent<ComponentPool>(p =>
        {
            p.poolTemplate = template;
            p.poolContainer = container.Transform;
            p.amountPool = amount;
        });
    }

    /// <summary>
    /// Returns the coloured parts beside the button because ToolSelector has to repaint the face,
    /// icon and label separately.
    /// </summary>
    private static (Button Button, Image Face, Image Icon, Text Label) ToolButton(Runtime rt, GameAssets a, SceneObject row,
        string name, Vector2 anchor, string icon, string key)
    {
        var obj = Ui.Place(rt, name, row, anchor, new Vector2(200f, 200f), default);
        // With the pivot in the middle of the top edge, the anchor's x is the button's centre. On
        // the 1000 wide row, 0.14, 0.5 and 0.86 put the centres at 140, 500 and 860, so the outer
        // buttons keep 40 units from the row's ends.
        obj.Transform.Pivot = new Vector2(0.5f, 0f);
        var button = Ui.ShadowedButton(rt, obj, Theme.Tile, 100f);
        // Relies on ShadowedButton using an Image as its target graphic; another graphic type
        // would make this cast throw while the screen is being built.
        var face = (Image)button.TargetGraphic!;
        var iconObj = Ui.Fill(rt, "Icon", obj, 52f, 52f, 52f, 52f);
        var iconImage = Ui.Icon(iconObj, icon, Theme.Ink);
        var labelObj = Ui.Place(rt, "Label", obj, new Vector2(0.5f, 1f), new Vector2(300f, 64f), new Vector2(0f, 78f));
        var label = Ui.Localize(Ui.Label(labelObj, "", 46f, Theme.Ink), key, a);
        return (button, face, iconImage, label);
    }

    /// <summary>One cell: a shadowed white tile with its digit, the kept ring, the error mark, overlays and its border share.</summary>
    private static SceneTemplate CellTemplate(GameAssets a) => new("Cell", rt =>
    {
        var cell = rt.CreateObject("Cell", active: false);
        var shadow = Ui.Fill(rt, "Shadow", cell, 0f, 6f, 0f, -6f);
        Ui.Panel(shadow, Theme.Shadow, Theme.TileRadius);
        var tileObj = Ui.Fill(rt, "Tile", cell);
        var tile = Ui.Panel(tileObj, Theme.Tile, Theme.TileRadius, raycast: true);
        var ringObj = Ui.Fill(rt, "Ring", cell, 10f, 10f, 10f, 10f);
        var ring = Ui.Icon(ringObj, SpriteNames.Ring, Theme.Accent);
        ring.Enabled = false;
        var digitObj = Ui.Fill(rt, "Digit", cell, 14f, 14f, 14f, 14f);
        var digit = Ui.Label(digitObj, "", 140f, Theme.Ink, bold: true);
        var strikeObj = Ui.Fill(rt, "Strike", cell, 22f, 22f, 22f, 22f);
        var strike = Ui.Icon(strikeObj, SpriteNames.Strike, Theme.InkSoft);
        strike.Enabled = false;
        var badgeObj = Ui.Place(rt, "MarkBadge", cell, new Vector2(1f, 0f), new Vector2(52f, 52f), new Vector2(-4f, 4f));
        var badge = Ui.Panel(badgeObj, Theme.ErrorText, 26f);
        badge.Enabled = false;
        var markObj = Ui.Fill(rt, "Mark", badgeObj, 12f, 12f, 12f, 12f);
        var mark = Ui.Icon(markObj, SpriteNames.Close, Color.White);
        mark.Enabled = false;
        var highlight = Ui.Fill(rt, "Highlight", cell, -6f, -6f, -6f, -6f);
        Ui.Panel(highlight, Theme.Warm.WithAlpha(0.35f), Theme.TileRadius + 4f);
        highlight.SetActive(false);
        // Locked (the tutorial's closed cells): veiled, the digit still readable, a small lock in the corner.
        var locked = Ui.Fill(rt, "Locked", cell);
        Ui.Panel(locked, Theme.Paper.WithAlpha(0.6f), Theme.TileRadius);
        var lockIcon = Ui.Place(rt, "Lock", locked, new Vector2(1f, 0f), new Vector2(40f, 40f), new Vector2(-10f, 10f));
        Ui.Icon(lockIcon, SpriteNames.Lock, Theme.InkSoft);
        locked.SetActive(false);

        // The borders of a region in the shadow colour; the faint grid lines between cells in the deep paper colour.
        var border = cell.AddComponent<CellBorder>(b =>
        {
            var h = CellSpacing / 2f;
            b._leftBorder = Line(rt, cell, "LeftBorder", Theme.Shadow, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(-h - 3f, -h), new Vector2(-h + 1f, h));
            b._rightBorder = Line(rt, cell, "RightBorder", Theme.Shadow, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(h - 1f, -h), new Vector2(h + 3f, h));
            b._topBorder = Line(rt, cell, "TopBorder", Theme.Shadow, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-h, -h - 3f), new Vector2(h, -h + 1f));
            b._bottomBorder = Line(rt, cell, "BottomBorder", Theme.Shadow, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-h, h - 1f), new Vector2(h, h + 3f));
            b._leftGridLine = Line(rt, cell, "LeftGridLine", Theme.PaperDeep, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(-h - 1f, 8f), new Vector2(-h + 1f, -8f));
            b._topGridLine = Line(rt, cell, "TopGridLine", Theme.PaperDeep, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(8f, -h - 1f), new Vector2(-8f, -h + 1f));
        });
        var look = cell.AddComponent<CellLook>(l =>
        {
            l.tile = tile;
            l.digit = digit;
            l.ring = ring;
            l.mark = mark;
            l.markBadge = badge;
            l.strike = strike;
            l.tileColor = Theme.Tile;
            l.digitColor = Theme.Ink;
            l.keptTile = Theme.AccentSoft;
            l.keptDigit = Theme.AccentDark;
            l.keptRing = Theme.Accent;
            l.erasedTile = Theme.ErasedTile;
            l.erasedDigit = Theme.ErasedDigit;
            l.errorTile = Theme.ErrorSoft;
            l.errorDigit = Theme.ErrorText;
            l.errorRing = Theme.Error;
        });
        var button = cell.AddComponent<Button>(b =>
        {
            b.TargetGraphic = tile;
            b.DisabledColor = Color.White;
            b.Focusable = false; // the board has its own cursor (arrow keys); Tab moves among the controls
            b.PressesWithRight = true; // the right button decides with the other tool: it presses the cell as the left does
        });
        cell.AddComponent<CellRightClick>(r =>
        {
            r.button = button;
            r.enabledEraser = a.EnabledEraser;
        });
        var cellObj = cell.AddComponent<CellObj>(o =>
        {
            o._cellLocked = locked;
            o._cellHighlight = highlight;
            o._button = button;
            o._numText = digit;
            o._cellBorder = border;
            o._enabledEraser = a.EnabledEraser;
            o._vibrationOnSave = a.Values.VibrationOn;
            o._onCellFillWrongEvent = a.Channels.CellFillWrong;
        });
        cellObj._onSetupEvent.AddListener(look.ShowFresh);
        cellObj._onCorrectEvent.AddListener(look.ShowKept);
        cellObj._onWrongEvent.AddListener(look.ShowErased);
        cellObj._onEraserEvent.AddListener(look.ShowMistakeErased);
        cellObj._onNoteEvent.AddListener(look.ShowMistakeKept);
        cellObj._onCellCompletedAnimationEvent.AddListener(look.Pulse);
        return cell;
    });

    private static Image Line(Runtime rt, SceneObject cell, string name, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        Ui.Panel(Ui.Span(rt, name, cell, anchorMin, anchorMax, offsetMin, offsetMax), color, 1f);

    /// <summary>One target label: a pill (turned upright in the row strip) with the sum.</summary>
    private static SceneTemplate SumTemplate() => new("Sum", rt =>
    {
        var sum = rt.CreateObject("Sum", active: false);
        var bkg = Ui.Span(rt, "Background", sum, new Vector2(0.06f, 0.14f), new Vector2(0.94f, 0.86f));
        var pill = Ui.Panel(bkg, Theme.PaperDeep, 30f);
        // Proportional insets, so the sum keeps its share of the label on small boards too.
        var numberObj = Ui.Span(rt, "Number", sum, new Vector2(0.12f, 0.2f), new Vector2(0.88f, 0.8f));
        var number = Ui.Label(numberObj, "", 120f, Theme.Ink, bold: true);
        var tickObj = Ui.Span(rt, "TickBadge", sum, new Vector2(0.6f, 0.56f), new Vector2(1.02f, 1.02f));
        var tickBadge = Ui.Panel(tickObj, Theme.Tile, 999f);
        tickBadge.Ellipse = true;
        tickBadge.Enabled = false;
        var tick = Ui.Icon(Ui.Fill(rt, "Tick", tickObj, 4f, 4f, 4f, 4f), SpriteNames.Check, Theme.AccentDark);
        tick.Enabled = false;
        var look = sum.AddComponent<SumLook>(l =>
        {
            l.tickBadge = tickBadge;
            l.tick = tick;
            l.pill = pill;
            l.number = number;
            l.openPill = Theme.PaperDeep;
            l.openNumber = Theme.Ink;
            l.donePill = Theme.Accent;
            l.doneNumber = Color.White;
            l.lockedPill = Theme.PaperDeep.WithAlpha(0.5f);
            l.lockedNumber = Theme.InkSoft.WithAlpha(0.5f);
        });
        var obj = sum.AddComponent<CellSumObj>(s =>
        {
            s._bkgRotation = bkg.Transform;
            s._numText = number;
        });
        obj._onSetupEvent.AddListener(look.ShowOpen);
        obj._onCompletedEvent.AddListener(look.ShowCompleted);
        obj._onLockedTutorialEvent.AddListener(look.ShowLocked);
        return sum;
    });

    private static SceneTemplate HeartTemplate() => new("Heart", rt =>
    {
        var heart = rt.CreateObject("Heart", active: false);
        // Starts in the same colour the header holds as _correctColorMistake, so a fresh heart
        // needs no repainting to look full.
        Ui.Icon(heart, SpriteNames.Heart, Theme.HeartFull);
        return heart;
    });

    /// <summary>A completion sweep: hides itself (back to its pool) once any sweep is long over.</summary>
    private static SceneTemplate SweepTemplate() => new("Sweep", rt =>
    {
        var sweep = rt.CreateObject("Sweep", active: false);
        sweep.AddComponent<CellsAnimation>(s =>
        {
            s.delayed = 0.05f;
            s.animDuration = 0.3f;
        });
        sweep.AddComponent<Kro_Time.DestroyByTime>(d =>
        {
            // Hiding instead of destroying is what lets the pool use the object again. If the
            // sweep's delay or duration grows, keep destroyTime longer than the whole animation,
            // or it will vanish halfway.
            d.hideObject = true;
            d.destroyTime = 2f;
        });
        return sweep;
    });

    private static SceneTemplate HintEffectTemplate() => new("HintEffect", rt =>
    {
        var fx = rt.CreateObject("HintEffect", active: false);
        fx.Transform.SizeDelta = new Vector2(10f, 10f);
        fx.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 28;
            p.StartColor = Theme.Gold;
            p.EndColor = Theme.Warm.WithAlpha(0f);
            p.Lifetime = 0.7f;
            p.StartSize = 20f;
            p.EndSize = 4f;
            p.Sprite = new Sprite(SpriteNames.Star);
        });
        fx.AddComponent<Kro_Time.DestroyByTime>(d =>
        {
            d.hideObject = true;
            // Outlasts the particles' 0.7 second lifetime by half a second, so the burst has faded
            // before the object is hidden for reuse; raise it together with Lifetime.
            d.destroyTime = 1.2f;
        });
        return fx;
    });
}
