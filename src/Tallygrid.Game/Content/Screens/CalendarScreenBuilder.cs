using System.Numerics;
using Kro_Animation;
using Kro_Audio;
using Kro_Calendar;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;
using Tallygrid.Events;
using Tallygrid.Game.Scenes;
using Tallygrid.UI;
using Tallygrid.Utility;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>The daily challenge screen's parts that flows and tests reach.</summary>
public sealed class CalendarScreen : ScreenParts
{
    public required CalendarScene Scene { get; init; }
    public required CalendarGenerator Generator { get; init; }
    public required CalendarTrophy Trophy { get; init; }
    public required DailyWinSequence WinSequence { get; init; }
    public required DailyPlayControl PlayControl { get; init; }
    public required Button PlayButton { get; init; }
    public required Button BackButton { get; init; }
    public required Button TrophyRoomButton { get; init; }
    public required Button PrevMonthButton { get; init; }
    public required Button NextMonthButton { get; init; }
    public required Button TodayButton { get; init; }
    /// <summary>
    /// One gift box per configured threshold, in threshold order; an empty array when there are no
    /// thresholds.
    /// </summary>
    public required GiftBoxObtainRewards[] Gifts { get; init; }
    /// <summary>
    /// Names the month on display, which can differ from the month of the selected day in DayText.
    /// </summary>
    public required Text MonthText { get; init; }
    public required Text DayText { get; init; }
    public required Text CompletedText { get; init; }
    /// <summary>
    /// Also handed to Progress as its count text, so the fill component decides what it says.
    /// </summary>
    public required Text ProgressText { get; init; }
    public required UIImageFill Progress { get; init; }
    public required CalendarKeyboard Keyboard { get; init; }
}

/// <summary>
/// Builds the daily challenge screen: the top bar (back, title, trophy room), the month's trophy
/// card with the progress bar and the gift boxes, the month header (previous, month, next, today),
/// the weekday row and the 42-slot month grid, the selected day's captions and its play control.
/// A daily win runs, in this order: the calendar marks the selected day, the screen counts it
/// (gift, trophy), the trophy view checks the month, the day records are saved.
/// </summary>
public static class CalendarScreenBuilder
{
    /// <summary>
    /// Cell size and gap also set the weekday row and the grid's box: 7 * 150 + 6 * 12 = 1122 wide
    /// and 6 * 124 + 5 * 12 = 804 high. The grid starts at 810 and so ends at 1614, just above the
    /// selected day's captions at 1655; taller cells need those moved down.
    /// </summary>
    public const float CellWidth = 150f;
    public const float CellHeight = 124f;
    public const float CellGap = 12f;
    public const float GiftSize = 118f;

    /// <param name="goHome">Back to the screen below (home).</param>
    /// <param name="openTrophyRoom">Opens the trophy room popup.</param>
    public static CalendarScreen Build(Runtime rt, GameAssets a, SceneObject canvas, PlayScreen play, PlayPopups playPopups,
        Action goHome, Action openTrophyRoom)
    {
        var c = a.Calendar;
        var ch = a.Channels;
        var (root, screenEntry) = ScreenBuilder.Root(rt, canvas, "CalendarScreen", ScreenIds.Calendar, Theme.Paper);

        // The bands from the top: the bar, the month's card, the month header, the weekdays, the
        // month grid, the selected day's caption and the play control.
        var column = ScreenBuilder.Column(rt, root, top: 60f);

        // ---- top bar ---------------------------------------------------------------------------
        var topBar = ScreenBuilder.Band(rt, "TopBar", column, null, ScreenBuilder.BarButtonSize);
        var back = ScreenBuilder.BarButton(rt, "CalendarBackButton", topBar, SpriteNames.Back);
        var title = Ui.Place(rt, "Title", topBar, new Vector2(0.5f, 0.5f), new Vector2(760f, 110f));
        Ui.Localize(Ui.Label(title, "", 76f, Theme.Ink, bold: true), TextKeys.DailyChallenge, a);
        var room = ScreenBuilder.BarButton(rt, "TrophyRoomButton", topBar, SpriteNames.Trophy, right: true, iconColor: Theme.Warm);

        // ---- the month's trophy, progress and gifts ----------------------------------------------
        var card = ScreenBuilder.Band(rt, "TrophyCard", column, 1130f, 360f, spaceBefore: 30f);
        Ui.ShadowedFace(rt, card, Theme.Tile, Theme.CardRadius, 8f);
        var trophyHolder = Ui.Place(rt, "MonthTrophy", card, new Vector2(0f, 0.5f), new Vector2(250f, 250f), new Vector2(40f, 0f));
        var (trophyEarnedDisc, trophyShadow, trophyImage, trophyLock) = TrophyMedal(rt, trophyHolder, 40f, 80f, 6f, 18f);
        var trophyBurst = Ui.StarBurst(Ui.Place(rt, "TrophySparks", trophyHolder, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f)), 36, 0.9f, 26f, 6f, 300f, 700f);

        var caption = Ui.Place(rt, "ProgressCaption", card, new Vector2(0f, 0f), new Vector2(560f, 60f), new Vector2(330f, 34f));
        Ui.Localize(Ui.Label(caption, "", 42f, Theme.InkSoft, alignment: TextAlignment.Left), TextKeys.DaysCompletedOf, a);
        var count = Ui.Label(Ui.Place(rt, "ProgressCount", card, new Vector2(1f, 0f), new Vector2(220f, 60f), new Vector2(-44f, 34f)),
            "0/31", 46f, Theme.Ink, bold: true, alignment: TextAlignment.Right);
        var bar = Ui.Place(rt, "ProgressBar", card, new Vector2(0f, 0f), new Vector2(756f, 34f), new Vector2(330f, 112f));
        Ui.Panel(bar, Theme.PaperDeep, 17f);
        var barFill = Ui.Panel(Ui.Fill(rt, "Fill", bar), Theme.Accent, 17f);
        barFill.Filled = true;
        barFill.FillMethod = FillMethod.Horizontal;
        barFill.FillAmount = 0f;
        var fill = bar.AddComponent<UIImageFill>(f =>
        {
            f._usedIntProgress = true;
            f._imageFillAmount = barFill;
            f.arrProgress = [count];
        });

        var giftRow = Ui.Place(rt, "Gifts", card, new Vector2(0f, 0f), new Vector2(756f, GiftSize + 40f), new Vector2(330f, 172f));
        var thresholds = c.GiftThresholds.defaultContainer.Count;
        var gifts = new GiftBoxObtainRewards[thresholds];
        for (var i = 0; i < thresholds; i++)
        {
            var x = thresholds == 1 ? 0.5f : i / (float)(thresholds - 1);
            gifts[i] = GiftBoxBuilder.Build(rt, "Gift" + (i + 1), giftRow, new Vector2(x, 0f), GiftSize);
        }

        // ---- month header --------------------------------------------------------------------------
        var header = ScreenBuilder.Band(rt, "MonthHeader", column, 1130f, 120f, spaceBefore: 30f);
        var prevObj = Ui.Place(rt, "PrevMonthButton", header, new Vector2(0f, 0.5f), new Vector2(110f, 110f));
        var prev = ScreenBuilder.RoundButton(rt, prevObj, SpriteNames.ArrowLeft);
        var monthObj = Ui.Place(rt, "Month", header, new Vector2(0f, 0.5f), new Vector2(560f, 100f), new Vector2(130f, 0f));
        var monthText = Ui.Label(monthObj, "", 64f, Theme.Ink, bold: true, alignment: TextAlignment.Left);
        var nextObj = Ui.Place(rt, "NextMonthButton", header, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(700f, 0f));
        var next = ScreenBuilder.RoundButton(rt, nextObj, SpriteNames.ArrowRight);
        var todayObj = Ui.Place(rt, "TodayButton", header, new Vector2(1f, 0.5f), new Vector2(280f, 100f));
        var today = Ui.ShadowedButton(rt, todayObj, Theme.AccentSoft, 50f, 6f);
        Ui.Icon(Ui.Place(rt, "Icon", todayObj, new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(30f, 0f)), SpriteNames.Calendar, Theme.AccentDark);
        Ui.Localize(Ui.Label(Ui.Fill(rt, "Label", todayObj, 96f, 14f, 24f, 14f), "", 42f, Theme.AccentDark, bold: true), TextKeys.Today, a);

        // ---- weekdays and the month grid --------------------------------------------------------------
        var gridWidth = 7 * CellWidth + 6 * CellGap;
        var week = ScreenBuilder.Band(rt, "Weekdays", column, gridWidth, 56f, spaceBefore: 15f);
        string[] sundayFirst = [TextKeys.DaySun, TextKeys.DayMon, TextKeys.DayTue, TextKeys.DayWed, TextKeys.DayThu, TextKeys.DayFri, TextKeys.DaySat];
        for (var i = 0; i < 7; i++)
        {
            var day = Ui.Place(rt, "Weekday" + i, week, new Vector2(0f, 0f), new Vector2(CellWidth, 56f), new Vector2(i * (CellWidth + CellGap), 0f));
            Ui.Localize(Ui.Label(day, "", 36f, i == 0 ? Theme.Error : Theme.InkSoft, bold: true), sundayFirst[i], a);
        }

        var grid = ScreenBuilder.Band(rt, "MonthGrid", column, gridWidth, 6 * CellHeight + 5 * CellGap, spaceBefore: 9f);
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(CellWidth, CellHeight);
            g.Spacing = new Vector2(CellGap, CellGap);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 7;
            g.ChildAlignment = LayoutAlignment.TopLeft;
        });
        var poolRoot = Ui.Node(rt, "Pools", root);
        var slotStore = Ui.Node(rt, "SlotStore", poolRoot);
        slotStore.SetActive(false);
        var slotPool = Ui.Node(rt, "SlotPool", poolRoot).AddComponent<ComponentPool>(p =>
        {
            p.poolTemplate = new SceneTemplate("Slot", r =>
            {
                var slot = r.CreateObject("Slot", active: false);
                slot.Transform.SizeDelta = new Vector2(CellWidth, CellHeight);
                return slot;
            });
            p.poolContainer = grid.Transform;
            p.amountPool = CalendarGenerator.totalDate;
        });
        var dayPool = Ui.Node(rt, "DayPool", poolRoot).AddComponent<ComponentPool>(p =>
        {
            p.poolTemplate = DayTemplate(a);
            p.poolContainer = slotStore.Transform;
            p.amountPool = 31;
        });

        var generator = root.AddComponent<CalendarGenerator>(g =>
        {
            g._limitedYear = CalendarAssets.FirstYear;
            g._emptyPool = slotPool;
            g._dayItemPool = dayPool;
            g._daysCompletedOnMonthSO = c.DaysCompleted;
            g._onCurrentDayItemEvent = ch.CurrentDayItem;
            g._onCalendarChangedEvent = ch.CalendarChanged;
        });

        // ---- the selected day --------------------------------------------------------------------------
        var dayCaption = ScreenBuilder.Band(rt, "SelectedDay", column, 1130f, 80f, spaceBefore: 41f);
        var dayLabel = Ui.Label(Ui.Place(rt, "Date", dayCaption, new Vector2(0f, 0.5f), new Vector2(620f, 80f)), "", 52f, Theme.Ink, bold: true,
            alignment: TextAlignment.Left);
        var completedLabel = Ui.Label(Ui.Place(rt, "Completed", dayCaption, new Vector2(1f, 0.5f), new Vector2(480f, 70f)), "", 44f, Theme.InkSoft,
            bold: true, alignment: TextAlignment.Right);

        var playObj = ScreenBuilder.Band(rt, "PlayDailyButton", column, 980f, 160f, spaceBefore: 30f);
        var playButton = Ui.ShadowedButton(rt, playObj, Theme.Accent, 80f, 10f, Theme.AccentDark);
        var playIcon = Ui.Place(rt, "Icon", playObj, new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(60f, 0f));
        Ui.Icon(playIcon, SpriteNames.Play, Color.White);
        var lockIcon = Ui.Place(rt, "Lock", playObj, new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(60f, 0f));
        Ui.Icon(lockIcon, SpriteNames.Lock, Color.White);
        lockIcon.SetActive(false);
        var playLabel = Ui.Label(Ui.Fill(rt, "Label", playObj, 160f, 20f, 60f, 20f), "", 58f, Color.White, bold: true);
        playObj.AddComponent<SoundButton>();

        // ---- components --------------------------------------------------------------------------------
        var scene = root.AddComponent<CalendarScene>(s =>
        {
            s._rewardAmount = CalendarAssets.GiftHints;
            s._difficultData = c.DailyMode;
            s._onDifficultItemClickedEvent = ch.DifficultItemClicked;
            s._gameStarter = a.Starter;
            s._onCalendarChangedEvent = ch.CalendarChanged;
            s._onCurrentDayItemEvent = ch.CurrentDayItem;
            s._daysCompletedOnMonthSO = c.DaysCompleted;
            s._daysCompletedToObtainReward = c.GiftThresholds;
            s._hintAmount = a.Values.HintAmount;
            s._resumeDataSO = a.Resume;
            s._daysCompletedFill = fill;
            s._arrGift = gifts;
            s._seedOfDay = DailySeed.Of;
        });
        var trophy = root.AddComponent<CalendarTrophy>(t =>
        {
            t._arrTrophyImage = [trophyImage, trophyShadow];
            t._trophyColors = CalendarAssets.TrophyColors;
            t._limitedYear = c.LimitedYear;
            t._trophiesPageAmountPool = c.TrophiesPageAmount;
            t._trophiesImage = c.Trophies;
            t._daysCompletedOnMonthSO = c.DaysCompleted;
            t._onCalendarChangedEvent = ch.CalendarChanged;
        });
        var monthCaption = monthObj.AddComponent<DateText>(d =>
        {
            d.dateDisplayType = DateDisplayType.Month_Year;
            d._dateText = monthText;
            d._searchMonthNameSO = c.MonthNames;
        });
        var dayText = dayLabel.GameObject.AddComponent<DateText>(d =>
        {
            d.dateDisplayType = DateDisplayType.Month_Day;
            d._dateText = dayLabel;
            d._searchMonthNameSO = c.MonthNames;
            d._onCurrentDayItemEvent = ch.CurrentDayItem;
        });
        var completedText = completedLabel.GameObject.AddComponent<DayCompletedText>(d =>
        {
            d._colorNormal = Theme.InkSoft;
            d._colorCompleted = Theme.Accent;
            d._dayCompletedText = completedLabel;
            d._localizedSearchWordSO = a.Texts.SearchWord;
            d._onCurrentDayItemEvent = ch.CurrentDayItem;
        });
        var playControl = playObj.AddComponent<DailyPlayControl>(p =>
        {
            p.button = playButton;
            p.label = playLabel;
            p.lockIcon = lockIcon;
            p.playIcon = playIcon;
            p._localizedSearchWordSO = a.Texts.SearchWord;
            p._onCurrentDayItemEvent = ch.CurrentDayItem;
        });
        var keyboard = root.AddComponent<CalendarKeyboard>(k =>
        {
            k.calendar = generator;
            k.scene = scene;
            k.onTrophyRoom = openTrophyRoom;
        });

        // The month caption follows the month shown (the calendar's own date), not the day selected.
        var monthListener = monthObj.AddComponent<GameEventSOListener>(l => l.onGameEvent = ch.CalendarChanged);
        monthListener.response.AddListener(_ => monthCaption.Show(generator.CurrentDate));

        // The trophy of the month: earned in its colour on an accent disc, else a shadow with a lock.
        trophy._onCompletedTrophyEvent.AddListener(() =>
        {
            trophyImage.Color = trophy.ShownColor;
            trophyImage.GameObject.SetActive(true);
            trophyEarnedDisc.SetActive(true);
            trophyShadow.GameObject.SetActive(false);
            trophyLock.SetActive(false);
        });
        trophy._onLockedTrophyEvent.AddListener(() =>
        {
            trophyImage.GameObject.SetActive(false);
            trophyEarnedDisc.SetActive(false);
            trophyShadow.GameObject.SetActive(true);
            trophyLock.SetActive(true);
        });
        var trophyPop = PopIn(trophyHolder, 0.6f, 0.5f);
        scene._onUnlockNewTrophyEvent.AddListener(() =>
        {
            trophyPop();
            trophyBurst.Play();
        });

        // Controls.
        back.OnClick.AddListener(goHome);
        room.OnClick.AddListener(openTrophyRoom);
        prev.OnClick.AddListener(generator.OnPrevMonth);
        next.OnClick.AddListener(generator.OnNextMonth);
        today.OnClick.AddListener(generator.OnDateNow);
        playButton.OnClick.AddListener(scene.OnPlayDaily);
        foreach (var obj in new[] { back.GameObject, room.GameObject, prevObj, nextObj, todayObj })
        {
            obj.AddComponent<SoundButton>();
        }

        // The previous-month control works only while it can go back (before the first year it is dimmed).
        var prevLimit = header.AddComponent<GameEventSOListener>(l => l.onGameEvent = ch.CalendarChanged);
        prevLimit.response.AddListener(_ => prev.Interactable = generator.CanGoBack);

        // Playing a day: the scene's start order counts it in the daily slot and shows the board.
        scene._onActivateEvent.AddListener(playControl.Refresh);

        // Every text that holds words follows a language change.
        Ui.FollowLanguage(root, a, () =>
        {
            monthCaption.Show(generator.CurrentDate);
            dayText.SetDisplay();
            completedText.Refresh();
            playControl.Refresh();
        });

        // The board makes a day's puzzle from the day's code; every other mode stays random.
        play.Board._codeForMode = mode => ReferenceEquals(mode, c.DailyMode) ? scene.CodeOfPlayingDay(mode.size) : null;

        // The daily win, on the board's win: mark, count (gift, trophy), check the trophy, save.
        var win = play.Root.AddComponent<DailyWinSequence>(w =>
        {
            w.calendar = generator;
            w.scene = scene;
            w.trophy = trophy;
            w.records = c.DaysCompleted;
            w._onDifficultItemClickedEvent = ch.DifficultItemClicked;
            w.winOpener = playPopups.WinOpener;
            w.winPopupId = PopupBuilder.Win;
            w.dailyWinPopupId = DailyWinPopupBuilder.PopupId;
        });
        play.Rules._onWinGameCallback.AddListener(win.In_GameWon);

        // Shown (again): after midnight the grid moves to the new day; back from a day's game the
        // selected day is announced again, so its captions tell what the game changed.
        screenEntry.onShown.AddListener(generator.RefreshIfDayChanged);
        screenEntry.onShownAgain.AddListener(() =>
        {
            if (generator.SelectedDayItem is { } selected)
            {
                generator.DateSelected(selected);
            }
        });

        // Esc goes back as the back control does.
        screenEntry.onBack.AddListener(goHome);

        // The calendar's arrows pick a day and its Enter plays it.
        var focus = ScreenBuilder.OwnArrowsAndEnter(root);

        // Switched on so that every part wakes wired (the day's win sequence hears every start of a
        // game from then on), then put away: the stack shows it when its card is tapped.
        root.SetActive(true);
        root.SetActive(false);
        return new CalendarScreen
        {
            Root = root,
            Screen = screenEntry,
            Focus = focus,
            Scene = scene,
            Generator = generator,
            Trophy = trophy,
            WinSequence = win,
            PlayControl = playControl,
            PlayButton = playButton,
            BackButton = back,
            TrophyRoomButton = room,
            PrevMonthButton = prev,
            NextMonthButton = next,
            TodayButton = today,
            Gifts = gifts,
            MonthText = monthText,
            DayText = dayLabel,
            CompletedText = completedLabel,
            ProgressText = count,
            Progress = fill,
            Keyboard = keyboard,
        };
    }

    /// <summary>
    /// A month's trophy on <paramref name="disc"/> (its width is the diameter): a pale disc with the
    /// trophy's shadow while unearned; the soft accent disc and the trophy in the month's colour once
    /// earned; a lock badge on its lower right while locked. The builder shows one look or the other.
    /// </summary>
    /// <param name="iconInset">The trophy's inset from the disc's sides (a little less above, more below).</param>
    /// <param name="lockInset">The lock icon's inset in its badge (likewise).</param>
    internal static (SceneObject EarnedDisc, Image Unearned, Image Earned, SceneObject Lock) TrophyMedal(Runtime rt, SceneObject disc,
        float iconInset, float lockSize, float lockOffset, float lockInset)
    {
        var radius = disc.Transform.SizeDelta.X / 2f;
        Ui.Panel(disc, Theme.PaperDeep, radius);
        var earnedDisc = Ui.Fill(rt, "EarnedDisc", disc);
        Ui.Panel(earnedDisc, Theme.AccentSoft, radius);
        var unearned = Ui.Icon(Ui.Fill(rt, "Unearned", disc, iconInset, iconInset - 4f, iconInset, iconInset + 4f), SpriteNames.Trophy1, Theme.Shadow);
        var earned = Ui.Icon(Ui.Fill(rt, "Earned", disc, iconInset, iconInset - 4f, iconInset, iconInset + 4f), SpriteNames.Trophy1, Color.White);
        var lockObj = Ui.Place(rt, "Lock", disc, new Vector2(1f, 1f), new Vector2(lockSize, lockSize), new Vector2(-lockOffset, -lockOffset));
        Ui.IconDisc(rt, lockObj, Theme.Tile, SpriteNames.Lock, Theme.InkSoft, lockInset, lockInset - 2f, lockInset, lockInset + 2f);
        return (earnedDisc, unearned, earned, lockObj);
    }

    /// <summary>
    /// A scale tween on <paramref name="obj"/> and what plays it: the object shrinks to
    /// <paramref name="from"/> and springs back to its full size over <paramref name="duration"/> seconds.
    /// </summary>
    private static Action PopIn(SceneObject obj, float from, float duration)
    {
        var tween = obj.AddComponent<KroTweenScale>(t =>
        {
            t.targetScale = obj.Transform;
            t.valueScale = Vector3.One;
            t.animDuration = duration;
            t.ease = Ease.OutBack;
        });
        return () =>
        {
            obj.Transform.LocalScale = new Vector2(from);
            tween.Play(null);
        };
    }

    /// <summary>
    /// One day: a white tile with the number; a teal disc with a check once won; a ring while
    /// selected; a dot under today's number; a paler face while the day is still to come.
    /// </summary>
    private static SceneTemplate DayTemplate(GameAssets a) => new("DayItem", rt =>
    {
        var item = rt.CreateObject("DayItem", active: false);
        item.Transform.Stretch();
        var face = Ui.Panel(Ui.Fill(rt, "Face", item, 4f, 4f, 4f, 4f), Theme.Tile, Theme.TileRadius, raycast: true);
        var press = item.AddComponent<Button>(b => b.TargetGraphic = face);
        var locked = Ui.Fill(rt, "LockedFace", item, 4f, 4f, 4f, 4f);
        Ui.Panel(locked, Theme.PaperDeep, Theme.TileRadius);
        var current = Ui.Fill(rt, "Selected", item);
        var ring = Ui.Panel(current, Theme.Accent, Theme.TileRadius + 4f);
        ring.OutlineWidth = 7f;
        var number = Ui.Label(Ui.Fill(rt, "Number", item, 8f, 6f, 8f, 20f), "", 52f, Theme.Ink, bold: true);
        var todayDot = Ui.Place(rt, "Today", item, new Vector2(0.5f, 1f), new Vector2(16f, 16f), new Vector2(0f, -16f));
        Ui.Panel(todayDot, Theme.Warm, 8f);
        var complete = Ui.Place(rt, "Completed", item, new Vector2(0.5f, 0.5f), new Vector2(92f, 92f));
        Ui.IconDisc(rt, complete, Theme.Accent, SpriteNames.Check, Color.White, 20f, 22f, 20f, 18f, name: "Check");
        complete.SetActive(false);
        current.SetActive(false);

        var normal = new ColorVariableSO { Name = "DayNormal", VariableCustom = Theme.Ink };
        var lockedColour = new ColorVariableSO { Name = "DayLocked", VariableCustom = Theme.InkSoft.WithAlpha(0.55f) };
        var highlight = new ColorVariableSO { Name = "DayHighlight", VariableCustom = Theme.AccentDark };
        var day = item.AddComponent<DayItem>(d =>
        {
            d._colorDayNormalText = normal;
            d._colorDayLockedText = lockedColour;
            d._colorDayHighlightText = highlight;
            d.completeObj = complete;
            d.currentObj = current;
            d.dayText = number;
            d.todayObj = todayDot;
            d.lockedObj = locked;
            d.button = press;
        });
        day._onCompletedAnimationEvent.AddListener(PopIn(complete, 0.2f, 0.45f));
        day._onSetupEvent.AddListener(() => complete.Transform.LocalScale = Vector2.One);
        return item;
    });
}
