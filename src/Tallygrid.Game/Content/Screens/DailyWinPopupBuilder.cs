/*
 * Builds the popup that closes a won daily game and hands its live parts to the `DailyWinPopup`
 * that fills them. Build passes two callbacks to PopupBuilder.Create: BuildContent lays out the
 * card and returns a Content record, and the second callback copies those parts, the resume data
 * and the win sequence into the popup. The same record comes back through parts.Content, so the
 * button can be wired and the parts returned. Nothing here shows the popup or decides which
 * rewards appear; it only supplies the objects for that.
 */
using System.Numerics;
using Kro_Calendar;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>The daily win popup's parts that tests reach.</summary>
public sealed record DailyWinPopupParts(PopupParts Parts, DailyWinPopup Popup, Button Calendar, GiftBoxObtainRewards Gift);

/// <summary>Builds the win popup of a daily game: the day and time, the gift it opened, the month's trophy, and the way back to the calendar.</summary>
public static class DailyWinPopupBuilder
{
    /// <summary>
    /// Create registers the popup under this id and the button's Hide call uses it too, so both
    /// must keep the same value.
    /// </summary>
    public const string PopupId = "daily_win";

    public static DailyWinPopupParts Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer, DailyWinSequence sequence,
        Action backToCalendar)
    {
        var parts = PopupBuilder.Create<DailyWinPopup, Content>(rt, container, layer, PopupId, new Vector2(960f, 1300f),
            card => BuildContent(rt, a, card),
            (p, k) =>
            {
                p.resumeData = a.Resume;
                p.sequence = sequence;
                p.monthNames = a.Calendar.MonthNames;
                p.timeText = k.Time;
                p.dayText = k.Day;
                p.hintsText = k.Hints;
                p.progressText = k.Progress;
                p.giftObj = k.GiftObj;
                p.gift = k.Gift;
                p.trophyObj = k.TrophyObj;
                p.trophyImage = k.TrophyImage;
                p.trophyColors = CalendarAssets.TrophyColors;
                // A lookup rather than a fixed image: the trophy is searched for when the popup
                // asks, with the month it passes.
                p.trophies = m => a.Calendar.Trophies.Search(m).image;
                p.card = k.Card.Transform;
                p.rewardsObj = k.Rewards;
                p.below = k.Calendar.Transform;
                // Must equal the height the Rewards row gets in BuildContent. The row runs from
                // 740 to 1040 and the button stands at 1150, so closing up by 300 puts the button
                // at 850, still 110 below where the row began.
                p.rewardsHeight = RewardsHeight;

                // Esc goes back to the calendar, as the popup's one control does.
                p.escapeControl = k.Calendar;
            },
            closeOnBack: false);
        var k = parts.Content;
        // Listeners are added in the order they should run: the popup is hidden first, then
        // backToCalendar leaves the board beneath it.
        k.Calendar.OnClick.AddListener(() => container.Hide(PopupId));
        k.Calendar.OnClick.AddListener(backToCalendar);
        return new DailyWinPopupParts(parts, (DailyWinPopup)parts.Popup, k.Calendar, k.Gift);
    }

    /// <summary>
    /// Carries the objects made by BuildContent to the wiring callback and to the end of Build; a
    /// new part the popup needs has to be added here as well.
    /// </summary>
    private sealed record Content(SceneObject Card, Text Day, Text Time, Text Progress, Text Hints, SceneObject Rewards, SceneObject GiftObj,
        GiftBoxObtainRewards Gift, SceneObject TrophyObj, Image TrophyImage, Button Calendar);

    /// <summary>The band of the rewards row: left out on a win without a reward (the space around it stays).</summary>
    private const float RewardsHeight = 300f;

    private static Content BuildContent(Runtime rt, GameAssets a, SceneObject card)
    {
        PopupBuilder.Emblem(rt, card, SpriteNames.Calendar, Theme.AccentSoft, Theme.Accent);
        PopupBuilder.Line(rt, a, card, TextKeys.DailyCompleted, 290f, 110f, 72f, Theme.Ink, bold: true);
        // Starts empty, like the time and the count below; the popup receives these labels and not
        // their text.
        var day = PopupBuilder.Line(rt, a, card, "", 400f, 70f, 48f, Theme.InkSoft);
        PopupBuilder.Line(rt, a, card, TextKeys.YourTime, 480f, 56f, 40f, Theme.InkSoft);
        var time = PopupBuilder.Line(rt, a, card, "", 536f, 100f, 84f, Theme.Accent, bold: true);

        // The month so far: days won of the month's days.
        var progress = Ui.Place(rt, "Progress", card, new Vector2(0.5f, 0f), new Vector2(700f, 60f), new Vector2(0f, 650f));
        // Caption and count share the 700 wide row from opposite ends: 480 and 200 leave a gap of
        // 20 between them.
        Ui.Localize(Ui.Label(Ui.Place(rt, "Caption", progress, new Vector2(0f, 0.5f), new Vector2(480f, 60f)), "", 40f, Theme.InkSoft,
            alignment: TextAlignment.Right), TextKeys.DaysCompletedOf, a);
        var progressText = Ui.Label(Ui.Place(rt, "Count", progress, new Vector2(1f, 0.5f), new Vector2(200f, 60f)), "", 46f, Theme.Ink,
            bold: true, alignment: TextAlignment.Left);

        // What the win brought: a gift (opening) with its hints, and the month's trophy.
        var rewards = Ui.Place(rt, "Rewards", card, new Vector2(0.5f, 0f), new Vector2(820f, 300f), new Vector2(0f, 740f));
        // Two 400 wide halves, centred 200 either side of the middle, meet without overlapping
        // inside the 820 wide row.
        var giftObj = Ui.Place(rt, "GiftReward", rewards, new Vector2(0.5f, 0f), new Vector2(400f, 300f), new Vector2(-200f, 0f));
        var gift = GiftBoxBuilder.Build(rt, "Gift", giftObj, new Vector2(0.5f, 0f), 170f, new Vector2(-70f, 10f));
        var hints = Ui.Place(rt, "Hints", giftObj, new Vector2(0.5f, 0f), new Vector2(150f, 90f), new Vector2(110f, 50f));
        Ui.Icon(Ui.Place(rt, "Icon", hints, new Vector2(0f, 0.5f), new Vector2(64f, 64f)), SpriteNames.Hint, Theme.Warm);
        // The left inset of 66 clears the 64 wide icon by 2.
        var hintsText = Ui.Label(Ui.Fill(rt, "Value", hints, 66f, 0f, 0f, 0f), "+2", 58f, Theme.Ink, bold: true, alignment: TextAlignment.Left);
        Ui.Localize(Ui.Label(Ui.Place(rt, "Caption", giftObj, new Vector2(0.5f, 1f), new Vector2(400f, 56f), new Vector2(0f, -20f)),
            "", 40f, Theme.InkSoft), TextKeys.GiftOpened, a);

        var trophyObj = Ui.Place(rt, "TrophyReward", rewards, new Vector2(0.5f, 0f), new Vector2(400f, 300f), new Vector2(200f, 0f));
        var disc = Ui.Place(rt, "Disc", trophyObj, new Vector2(0.5f, 0f), new Vector2(200f, 200f), new Vector2(0f, 0f));
        var trophyImage = Ui.IconDisc(rt, disc, Theme.AccentSoft, SpriteNames.Trophy1, Color.White, 34f, 30f, 34f, 38f, name: "Trophy");
        Ui.Localize(Ui.Label(Ui.Place(rt, "Caption", trophyObj, new Vector2(0.5f, 1f), new Vector2(400f, 56f), new Vector2(0f, -20f)),
            "", 40f, Theme.InkSoft), TextKeys.MonthCompleted, a);

        var calendar = PopupBuilder.Action(rt, a, card, "BackToCalendar", TextKeys.DailyChallenge, 1150f, primary: true, icon: SpriteNames.Calendar);
        return new Content(card, day, time, progressText, hintsText, rewards, giftObj, gift, trophyObj, trophyImage, calendar);
    }
}
