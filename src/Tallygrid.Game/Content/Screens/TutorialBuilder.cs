using System.Numerics;
using Kro_Popup;
using Kro_Time;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Popup;
using Tallygrid.Game.Tutorial;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>The tutorial's parts that flows and tests reach.</summary>
public sealed class TutorialOverlay
{
    public required TutorialController Controller { get; init; }
    public required TutorialFirstStart FirstStart { get; init; }
    public required TimeLimited HandTimer { get; init; }
    public required TutorialHand Hand { get; init; }
    public required SceneObject Holder { get; init; }
    public required SceneObject Card { get; init; }
    public required SceneObject StepDone { get; init; }
    public required Text Title { get; init; }
    public required Text Info { get; init; }
}

/// <summary>
/// Builds the tutorial over the play screen: a card with the step's title and info over the
/// header, a tick on the card once a tool step is done, and the pointing hand over everything; and
/// connects the tutorial to the board, the tools, the win and the way home.
/// </summary>
public static class TutorialBuilder
{
    /// <param name="showPlay">Uncovers the play screen (the tutorial starts from the home screen).</param>
    /// <param name="goHome">Leaves the play screen for the home screen.</param>
    /// <param name="winOpener">The win popup's opener: a tutorial's win goes home instead.</param>
    public static TutorialOverlay Build(Runtime rt, GameAssets a, PlayScreen play, KroPopupOpen winOpener, Action showPlay, Action goHome)
    {
        var node = Ui.Fill(rt, "Tutorial", play.Root);
        node.SetActive(false);

        var holder = Ui.Fill(rt, "TutorialHolder", node);

        // ---- the card: over the header (mistakes and time), wherever the layout puts it, so that
        // it never hides the board, its targets or the tools it talks about -----------------------
        var card = Ui.Place(rt, "TutorialCard", holder, new Vector2(0.5f, 0f), new Vector2(1142f, 196f), new Vector2(0f, 200f));
        card.AddComponent<StayOver>(s => s.Target = play.Header.Transform);
        Ui.ShadowedFace(rt, card, Theme.Tile, Theme.CardRadius * 0.8f, 8f);
        var stripe = Ui.Place(rt, "Stripe", card, new Vector2(0f, 0.5f), new Vector2(16f, 140f), new Vector2(30f, 0f));
        Ui.Panel(stripe, Theme.Accent, 8f);
        var title = Ui.Label(Ui.Place(rt, "Title", card, new Vector2(0f, 0f), new Vector2(900f, 68f), new Vector2(76f, 16f)),
            "", 58f, Theme.Ink, bold: true, alignment: TextAlignment.Left);
        var info = Ui.Label(Ui.Place(rt, "Info", card, new Vector2(0f, 0f), new Vector2(1010f, 100f), new Vector2(76f, 86f)),
            "", 44f, Theme.InkSoft, alignment: TextAlignment.TopLeft);
        info.Wrap = true;
        var done = Ui.Place(rt, "StepDone", card, new Vector2(1f, 0f), new Vector2(72f, 72f), new Vector2(-26f, 16f));
        Ui.IconDisc(rt, done, Theme.Accent, SpriteNames.Check, Color.White, 16f);

        // ---- the hand: its object is the spot pointed at; the drawing's pivot is the fingertip ----
        var hand = Ui.Place(rt, "TutorialHand", holder, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var ripple = Ui.Icon(Ui.Place(rt, "Ripple", hand, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f)), SpriteNames.Ring, Theme.Warm);
        var art = Ui.Place(rt, "Art", hand, new Vector2(0.5f, 0.5f), new Vector2(210f, 210f));
        art.Transform.Pivot = new Vector2(9f / 24f, 1.4f / 24f);
        var shadow = Ui.Fill(rt, "Shadow", art, -8f, 10f, 8f, -10f);
        Ui.Icon(shadow, SpriteNames.Hand, Theme.Ink.WithAlpha(0.18f));
        Ui.Icon(Ui.Fill(rt, "Fill", art), SpriteNames.Hand, Theme.Tile);
        Ui.Icon(Ui.Fill(rt, "Outline", art), SpriteNames.HandOutline, Theme.Ink);
        var motion = hand.AddComponent<TutorialHand>(h =>
        {
            h.art = art.Transform;
            h.ripple = ripple;
            h.restOffset = new Vector2(18f, 34f);
        });

        // Where the hand points at the two tools: below their icons, which stay in sight.
        var notePoint = Ui.Place(rt, "HandPoint", play.NoteButton.GameObject, new Vector2(0.58f, 0.66f), Vector2.Zero);
        var eraserPoint = Ui.Place(rt, "HandPoint", play.EraserButton.GameObject, new Vector2(0.58f, 0.66f), Vector2.Zero);

        // ---- behaviour ---------------------------------------------------------------------------
        var c = a.Channels;
        var timer = node.AddComponent<TimeLimited>();
        var tutorial = node.AddComponent<TutorialController>(t =>
        {
            t._durationHand = 2f;
            t._levelJson = TutorialBoard.LevelJson();
            t._difficultData = TutorialBoard.Mode();
            t._prevClickedTutorial = done;
            t._tutorialHolder = holder;
            t._handTutorial = hand.Transform;
            t._titleTutorialText = title;
            t._infoTutorialText = info;
            t._isTutorial = a.IsTutorial;
            t._handTutorialClickedTime = timer;
            t._noteTutorialPoint = notePoint.Transform;
            t._eraserTutorialPoint = eraserPoint.Transform;
            t._enabledEraser = a.EnabledEraser;
            t._pickNoteKey = TextKeys.TutorialPickNote;
            t._pickEraserKey = TextKeys.TutorialPickEraser;
            t._onCellObjClickedEvent = c.CellObjClicked;
            t._onDifficultItemClickedEvent = c.DifficultItemClicked;
            t._gameStarter = a.Starter;
            t._onSecondChanceClickedEvent = c.SecondChanceClicked;
            t._onChangedLocalizedEvent = c.ChangedLocalized;
            t._resumeDataSO = a.Resume;
            t._localizedSearchWordSO = a.Texts.SearchWord;
            t._wonTitleKey = TextKeys.WellDone;
            t._wonInfoKey = TextKeys.InfoTutorialDone;
            t._returnHomeDelay = 2.2f;
        });
        var firstStart = node.AddComponent<TutorialFirstStart>(f =>
        {
            f.tutorial = tutorial;
            f.catalogue = a.Catalogue;
            f.tutorialCompleted = a.Values.TutorialCompleted;
        });

        // ---- wiring ------------------------------------------------------------------------------
        timer.onTimeLimitReachedEvent.AddListener(tutorial.OnShowHandClickedCell);
        play.Board._onGeneratorBoardSuccessEvent.AddListener(tutorial.GetGridCellObj);
        play.NoteButton.OnClick.AddListener(tutorial.Step_1_Note_Clicked_Completed);
        play.EraserButton.OnClick.AddListener(tutorial.Step_4_Eraser_Clicked_Completed);

        // A tutorial starts from the home screen (or at a first start): the board is uncovered, and
        // the replay control gives its place to the skip control (the tutorial's board is played
        // once, to its win, or skipped).
        var skip = play.SkipTutorialButton;
        tutorial._onPlayGameEvent.AddListener(showPlay);
        tutorial._onPlayGameEvent.AddListener(() => play.ReplayButton.GameObject.SetActive(false));
        tutorial._onPlayGameEvent.AddListener(() => skip.GameObject.SetActive(true));
        tutorial._onReturnDefault.AddListener(() => play.ReplayButton.GameObject.SetActive(true));
        tutorial._onReturnDefault.AddListener(() => skip.GameObject.SetActive(false));
        tutorial._onTutorialWonEvent.AddListener(() => skip.GameObject.SetActive(false));

        // Skipping asks first; a skipped tutorial is remembered as done (a later start opens the
        // home screen) and goes home; "?" plays it again.
        var skipGate = skip.GameObject.AddComponent<ConfirmGate>(g =>
        {
            g.needsAsking = () => true;
            g.titleKey = TextKeys.TutorialSkipTitle;
            g.textKey = TextKeys.TutorialSkipText;
            g.proceedKey = TextKeys.TutorialSkipYes;
            g.otherKey = TextKeys.TutorialKeepGoing;
        });
        skip.OnClick.AddListener(skipGate.In_Request);
        skipGate.onProceed.AddListener(tutorial.OnSkipTutorial);
        tutorial._onSkippedEvent.AddListener(firstStart.In_TutorialCompleted);
        tutorial._onSkippedEvent.AddListener(goHome);

        // The guided steps are over: a chime as the whole board opens.
        tutorial._onFinishTutorialEvent.AddListener(() => Kro_Audio.AudioManager.Instance?.Play("popup"));

        // The win (the rules have stopped the clock and deleted the board's record by now): no win
        // popup; the completion is remembered, and after a moment the tutorial goes home.
        play.Rules._onWinGameCallback.AddListener(tutorial.OnTutorialWon);
        tutorial._onTutorialWonEvent.AddListener(winOpener.StopAllCoroutines);
        tutorial._onTutorialWonEvent.AddListener(firstStart.In_TutorialCompleted);
        tutorial._onReturnHomeEvent.AddListener(goHome);

        // Leaving midway: whatever takes the play screen off the top (the back control) ends the tutorial.
        play.Screen.onHidden.AddListener(tutorial.LeaveTutorial);

        node.SetActive(true);
        return new TutorialOverlay
        {
            Controller = tutorial,
            FirstStart = firstStart,
            HandTimer = timer,
            Hand = motion,
            Holder = holder,
            Card = card,
            StepDone = done,
            Title = title,
            Info = info,
        };
    }
}
