using System.Numerics;
using Kro_Popup;
using Tallygrid.Ads;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Popup;

namespace Tallygrid.Content.Screens;

/// <summary>The play screen's popups and what their controls do.</summary>
public sealed class PlayPopups
{
    public required PopupParts SecondChance { get; init; }
    public required Button WatchVideo { get; init; }
    public required Button GiveUp { get; init; }
    public required PopupParts Win { get; init; }
    public required Text WinTime { get; init; }
    public required Text WinBest { get; init; }
    public required Button PlayAgain { get; init; }
    public required Button WinHome { get; init; }

    /// <summary>Opens the win popup a moment after the win (so the last sweep is seen).</summary>
    public required KroPopupOpen WinOpener { get; init; }
}

public static class PlayPopupsBuilder
{
    /// <param name="newGame">Starts a new game of the mode just played (give up, play again).</param>
    /// <param name="goHome">Leaves the play screen for the home screen.</param>
    public static PlayPopups Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer, PlayScreen play,
        Action newGame, Action goHome)
    {
        // Second chance: out of mistakes. It cannot be dismissed with Esc: the player chooses.
        var second = PopupBuilder.Create<KroPopup>(rt, container, layer, PopupBuilder.SecondChance, new Vector2(960f, 1060f), closeOnBack: false);
        PopupBuilder.Emblem(rt, second.Card, SpriteNames.HeartEmpty, Theme.ErrorSoft, Theme.Error);
        PopupBuilder.Line(rt, a, second.Card, TextKeys.SecondChanceTitle, 300f, 110f, 72f, Theme.Ink, bold: true);
        PopupBuilder.Line(rt, a, second.Card, TextKeys.SecondChanceText, 420f, 200f, 48f, Theme.InkSoft);
        var watch = PopupBuilder.Action(rt, a, second.Card, "WatchVideo", TextKeys.WatchVideo, 660f, primary: true, icon: SpriteNames.Play);
        var giveUp = PopupBuilder.Action(rt, a, second.Card, "GiveUp", TextKeys.GiveUp, 830f, primary: false);
        var watchAds = watch.GameObject.AddComponent<WatchVideoAdsHierarchy>(w => w.videoAdsSetting = a.RewardVideo);

        // A video watched to the end gives one mistake back: the header and the rules hear it.
        watch.OnClick.AddListener(watchAds.In_Watch_Video);
        watchAds.onFinishWatchVideoEvent.AddListener(() => container.Hide(PopupBuilder.SecondChance));
        watchAds.onFinishWatchVideoEvent.AddListener(a.Channels.SecondChanceClicked._IN_Raise);

        // The second chance is saved at once: a game killed now continues with its mistake given back.
        watchAds.onFinishWatchVideoEvent.AddListener(play.AutoSave.Save);
        giveUp.OnClick.AddListener(() => container.Hide(PopupBuilder.SecondChance));
        giveUp.OnClick.AddListener(newGame);

        // Win: time, best time, play again or go home.
        var win = PopupBuilder.Create<WinPopup, (Text Time, Text Best, Button Again, Button Home)>(rt, container, layer, PopupBuilder.Win,
            new Vector2(960f, 1180f), card =>
            {
                PopupBuilder.Emblem(rt, card, SpriteNames.Trophy, Theme.AccentSoft, Theme.Accent);
                PopupBuilder.Line(rt, a, card, TextKeys.WellDone, 300f, 110f, 80f, Theme.Ink, bold: true);
                PopupBuilder.Line(rt, a, card, TextKeys.YourTime, 440f, 60f, 44f, Theme.InkSoft);
                var timeLine = PopupBuilder.Line(rt, a, card, "", 500f, 110f, 88f, Theme.Accent, bold: true);
                PopupBuilder.Line(rt, a, card, TextKeys.BestTime, 630f, 60f, 44f, Theme.InkSoft);
                var bestLine = PopupBuilder.Line(rt, a, card, "", 690f, 90f, 64f, Theme.Ink, bold: true);
                var againButton = PopupBuilder.Action(rt, a, card, "PlayAgain", TextKeys.PlayAgain, 830f, primary: true, icon: SpriteNames.Replay);
                var homeButton = PopupBuilder.Action(rt, a, card, "Home", TextKeys.Home, 1000f, primary: false);
                return (timeLine, bestLine, againButton, homeButton);
            },
            (p, c) =>
            {
                p.resumeData = a.Resume;
                p.timeText = c.Time;
            });
        var (time, best, again, home) = win.Content;
        again.OnClick.AddListener(() => container.Hide(PopupBuilder.Win));
        again.OnClick.AddListener(newGame);
        home.OnClick.AddListener(() => container.Hide(PopupBuilder.Win));
        home.OnClick.AddListener(goHome);

        // The header opens the offer at the mistake limit; the rules open the win popup once the
        // last line's sweep has had time to play.
        play.Header._onSecondChancePopupEvent.AddListener(() => container.Show(PopupBuilder.SecondChance));
        var openWin = play.Root.AddComponent<KroPopupOpen>(o =>
        {
            o.popupId = PopupBuilder.Win;
            o.delayedOpen = 0.9f;
        });
        play.Rules._onWinGameCallback.AddListener(openWin.In_Open_Popup);
        play.Rules._onWinGameCallback.AddListener(() => Kro_Audio.AudioManager.Instance?.Play("win"));

        return new PlayPopups
        {
            SecondChance = second,
            WatchVideo = watch,
            GiveUp = giveUp,
            Win = win,
            WinTime = time,
            WinBest = best,
            PlayAgain = again,
            WinHome = home,
            WinOpener = openWin,
        };
    }
}
