using System.Numerics;
using Kro_Audio;
using Kro_Localized;
using Kro_Popup;
using Tallygrid.Ads;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Codes;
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

    /// <summary>The play-again control's icon (replay, or play for a journey's next level).</summary>
    public required Image PlayAgainIcon { get; init; }

    /// <summary>The play-again control's text ("Play again", or "Next level" after a journey win).</summary>
    public required LocalizedText PlayAgainLabel { get; init; }
    public required Button WinHome { get; init; }

    /// <summary>The home control's text ("Home", or the journey's map when the game came from it).</summary>
    public required LocalizedText WinHomeLabel { get; init; }

    /// <summary>The won board's code on the win popup, and the control that copies it to the clipboard.</summary>
    public required Text WinCode { get; init; }
    public required Button WinCopy { get; init; }
    public required CopyCodeButton WinCopier { get; init; }

    /// <summary>Opens the win popup a moment after the win (so the last sweep is seen).</summary>
    public required KroPopupOpen WinOpener { get; init; }

    /// <summary>The win's flourish and the popup's new-best and next-unlock lines.</summary>
    public required WinMoment WinMoment { get; init; }

    /// <summary>Opens the second-chance offer <see cref="PlayPopupsBuilder.SecondChanceDelay"/> after the limit is reached.</summary>
    public required KroPopupOpen SecondChanceOpener { get; init; }
}

public static class PlayPopupsBuilder
{
    /// <summary>Seconds the limit mistake stays in sight before the second-chance offer covers the board.</summary>
    public const float SecondChanceDelay = 0.45f;

    /// <param name="newGame">Starts a new game of the mode just played (play again).</param>
    /// <param name="giveUpGame">Ends the game at the mistake limit and starts a new one of its mode (give up).</param>
    /// <param name="goHome">Leaves the play screen for the home screen.</param>
    /// <param name="giftHints">Hints the gift of the win just made gave (0: none), for the win popup to tell.</param>
    public static PlayPopups Build(Runtime rt, GameAssets a, KroPopupContainer container, SceneObject layer, PlayScreen play,
        Action newGame, Action giveUpGame, Action goHome, Func<int>? giftHints = null)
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
        giveUp.OnClick.AddListener(giveUpGame);

        // Win: time, best time, play again or go home.
        var win = PopupBuilder.Create<WinPopup, (Text Time, Text Best, Button Again, Image AgainIcon, Button Home, SceneObject NewBest, Text Progress, Text Code, Button Copy, Text CopyLabel)>(
            rt, container, layer, PopupBuilder.Win, new Vector2(960f, 1450f), card =>
            {
                PopupBuilder.Emblem(rt, card, SpriteNames.Trophy, Theme.AccentSoft, Theme.Accent);
                PopupBuilder.Line(rt, a, card, TextKeys.WellDone, 300f, 110f, 80f, Theme.Ink, bold: true);
                PopupBuilder.Line(rt, a, card, TextKeys.YourTime, 440f, 60f, 44f, Theme.InkSoft);
                var timeLine = PopupBuilder.Line(rt, a, card, "", 500f, 110f, 88f, Theme.Accent, bold: true);
                PopupBuilder.Line(rt, a, card, TextKeys.BestTime, 630f, 60f, 44f, Theme.InkSoft);
                var bestLine = PopupBuilder.Line(rt, a, card, "", 690f, 90f, 64f, Theme.Ink, bold: true);

                // "New best!": a gold ribbon across the card's corner, shown only when it is one.
                var ribbon = Ui.Place(rt, "NewBest", card, new Vector2(1f, 0f), new Vector2(330f, 84f), new Vector2(-40f, 84f));
                ribbon.Transform.Rotation = 10f;
                Ui.Panel(ribbon, Theme.Gold, 42f);
                Ui.Localize(Ui.FillLabel(rt, ribbon, "", 42f, Theme.OnWarm, bold: true, inset: 10f), TextKeys.NewBest, a);
                ribbon.SetActive(false);
                var progressLine = PopupBuilder.Line(rt, a, card, "", 790f, 70f, 42f, Theme.AccentDark, bold: true);

                var (codeLine, copyButton, copyLabel) = CodeRow(rt, a, card, 880f);
                var againButton = PopupBuilder.Action(rt, a, card, "PlayAgain", TextKeys.PlayAgain, 1060f, primary: true, SpriteNames.Replay, out var againIcon);
                var homeButton = PopupBuilder.Action(rt, a, card, "Home", TextKeys.Home, 1240f, primary: false);
                return (timeLine, bestLine, againButton, againIcon!, homeButton, ribbon, progressLine, codeLine, copyButton, copyLabel);
            },
            (p, c) =>
            {
                p.resumeData = a.Resume;
                p.timeText = c.Time;

                // Esc plays on, as the main control does: a finished board is never left on screen with nothing to do.
                p.escapeControl = c.Again;
            });
        var (time, best, again, againIcon, home, newBest, progress, code, copy, copyText) = win.Content;
        var copier = copy.GameObject.AddComponent<CopyCodeButton>(c =>
        {
            c.board = play.Board;
            c.label = copyText;
            c.idleText = () => a.Texts.SearchWord.Search(TextKeys.Copy);
            c.doneText = () => a.Texts.SearchWord.Search(TextKeys.Copied);
        });
        copy.OnClick.AddListener(copier.In_Copy);
        play.Board._onBoardCodeEvent.AddListener(value => code.Value = value);
        again.OnClick.AddListener(() => container.Hide(PopupBuilder.Win));
        again.OnClick.AddListener(newGame);
        home.OnClick.AddListener(() => container.Hide(PopupBuilder.Win));
        home.OnClick.AddListener(goHome);

        // The header opens the offer at the mistake limit; the rules open the win popup once the
        // last line's sweep has had time to play.
        // The offer waits a moment, so the mistake that reached the limit is seen on the board first.
        var openSecond = play.Root.AddComponent<KroPopupOpen>(o =>
        {
            o.popupId = PopupBuilder.SecondChance;
            o.delayedOpen = SecondChanceDelay;
        });
        play.Header._onSecondChancePopupEvent.AddListener(openSecond.In_Open_Popup);
        var openWin = play.Root.AddComponent<KroPopupOpen>(o =>
        {
            o.popupId = PopupBuilder.Win;
            o.delayedOpen = 0.9f;
        });
        // The win's moment: stars over the board and its pulse at once, the popup's lines for when it opens.
        var flourish = Ui.Place(rt, "WinFlourish", play.Board.GameObject, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        var stars = Ui.StarBurst(flourish, 40, 1.3f, 96f, 36f, 700f, 1700f, gravity: new Vector2(0f, 700f));
        var confetti = flourish.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 36;
            p.StartColor = Theme.Warm;
            p.EndColor = Theme.Gold.WithAlpha(0f);
            p.MinSpeed = 500f;
            p.MaxSpeed = 1400f;
            p.Gravity = new Vector2(0f, 900f);
            p.Lifetime = 1.1f;
            p.StartSize = 40f;
            p.EndSize = 16f;
        });

        // A gold ring that opens out over the whole board and fades.
        var ringObj = Ui.Place(rt, "WinRing", play.Board.GameObject, new Vector2(0.5f, 0.5f), new Vector2(1100f, 1100f));
        var ring = Ui.Panel(ringObj, Theme.Gold, 550f);
        ring.Ellipse = true;
        ring.OutlineWidth = 26f;
        ringObj.SetActive(false);
        var moment = play.Root.AddComponent<WinMoment>(m =>
        {
            m.board = play.Board;
            m.resumeData = a.Resume;
            m.catalogue = a.Catalogue;
            m.searchWord = a.Texts.SearchWord;
            m.winsToUnlock = GameCatalogue.WinsToUnlock;

            // The best time is the one of the slot the game counts in; the tutorial's board has none.
            m.statisticsSlot = () => a.IsTutorial.VariableCustom ? -1 : a.DifficultIndex.VariableCustom;
            m.giftHints = giftHints;
            m.pulse = play.Board.Transform;
            m.bursts = new[] { stars, confetti };
            m.ring = ring;
            m.newBest = newBest;
            m.progress = progress;
        });
        play.Board._onPlayGameEvent.AddListener(moment.In_GameStarted);
        play.Rules._onWinGameCallback.AddListener(moment.In_Won);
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
            PlayAgainIcon = againIcon,
            PlayAgainLabel = again.GameObject.GetComponentInChildren<LocalizedText>()!,
            WinHome = home,
            WinHomeLabel = home.GameObject.GetComponentInChildren<LocalizedText>()!,
            WinOpener = openWin,
            WinCode = code,
            WinCopy = copy,
            WinCopier = copier,
            WinMoment = moment,
            SecondChanceOpener = openSecond,
        };
    }

    /// <summary>A paper row on a card: "Board code", the code in bold, and a small Copy control at its right.</summary>
    private static (Text Code, Button Copy, Text CopyLabel) CodeRow(Runtime rt, GameAssets a, SceneObject card, float top)
    {
        var row = Ui.Place(rt, "CodeRow", card, new Vector2(0.5f, 0f), new Vector2(card.Transform.SizeDelta.X - 160f, 150f), new Vector2(0f, top));
        Ui.Panel(row, Theme.Paper, 40f);
        var caption = Ui.Label(Ui.Place(rt, "Caption", row, new Vector2(0f, 0f), new Vector2(480f, 50f), new Vector2(40f, 18f)),
            "", 36f, Theme.InkSoft, alignment: TextAlignment.Left);
        Ui.Localize(caption, TextKeys.BoardCode, a);
        var codeText = Ui.Label(Ui.Place(rt, "Code", row, new Vector2(0f, 1f), new Vector2(480f, 76f), new Vector2(40f, -14f)),
            "", 60f, Theme.Ink, bold: true, alignment: TextAlignment.Left);
        var copyObj = Ui.Place(rt, "Copy", row, new Vector2(1f, 0.5f), new Vector2(230f, 104f), new Vector2(-24f, 0f));
        var copy = Ui.Button(copyObj, Theme.AccentDark, 52f);
        var copyLabel = Ui.Label(Ui.Fill(rt, "Label", copyObj, 16f, 10f, 16f, 10f), "", 44f, Color.White, bold: true);
        copyLabel.AutoSize = true;
        copyObj.AddComponent<SoundButton>();
        return (codeText, copy, copyLabel);
    }
}
