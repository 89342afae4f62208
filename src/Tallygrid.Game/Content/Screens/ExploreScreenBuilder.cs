using System.Numerics;
using Kro_Audio;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Journey;
using Tallygrid.Game.Scenes;
using Tallygrid.ScrollerExtension;
using Tallygrid.UI;
using Tallygrid.Utility;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content.Screens;

/// <summary>The journey screen's parts that flows and tests reach.</summary>
public sealed class ExploreScreen : ScreenParts
{
    public required ExploreScene Scene { get; init; }
    public required ScrollerSimple Packs { get; init; }
    public required RecyclingList List { get; init; }
    public required Button BackButton { get; init; }
    public required Text Progress { get; init; }
    public required SceneObject CompleteBanner { get; init; }
    public required ExploreKeyboard Keyboard { get; init; }
}

/// <summary>The home screen's Explore card: a tap plays the current level, its map button opens the journey.</summary>
public sealed class ExploreShortcut
{
    public required SceneObject Root { get; init; }
    public required Button PlayButton { get; init; }
    public required Button MapButton { get; init; }
    public required Text Progress { get; init; }
}

/// <summary>
/// Builds the Explore journey: a top bar (back, title, hint count, progress), and the climbing path
/// in a recycling list, one cell per pack of three levels, level 1 at the bottom and the summit at
/// the top. A node shows its level as current (green, haloed), locked (grey, padlock) or completed
/// (pale, ticked); every third level has a gift box beside it.
/// </summary>
public static class ExploreScreenBuilder
{
    /// <summary>Height of one pack cell: three levels, one every third of it.</summary>
    public const float PackHeight = 960f;

    /// <summary>The path's rise from one level to the next, in list units.</summary>
    public const float LevelStep = PackHeight / 3f;

    public const float NodeSize = 190f;

    /// <summary>Statistics slot of journey games (after the five difficulty modes).</summary>
    public const int StatisticsSlot = 5;

    /// <summary>Node positions from the cell's top centre, in path order (lowest level first).</summary>
    internal static readonly Vector2[] NodePoints = [new(-210f, 800f), new(220f, 480f), new(-30f, 160f)];

    /// <summary>Where the path goes on above a pack: the first node of the pack above, or the summit on the top pack.</summary>
    internal static readonly Vector2 NextPackPoint = new(-210f, 800f - PackHeight);

    /// <param name="showPlay">Uncovers the play screen once a level has been started from a node.</param>
    /// <param name="back">Leaves the journey for the home screen.</param>
    public static ExploreScreen Build(Runtime rt, GameAssets a, SceneObject canvas, Action showPlay, Action back)
    {
        // Left switched off once wired: the screen stack switches it on when the journey is opened,
        // and each activation reloads the list, centres it and opens a gift just given.
        var (root, screen) = ScreenBuilder.Root(rt, canvas, "ExploreScreen", ScreenIds.Explore, Theme.Paper);

        // The bands from the top: the bar (back, title, hints), the progress and the path, which
        // takes the height down to the room left for the banner.
        var column = ScreenBuilder.Column(rt, root, top: 60f, bottom: 198f);

        // ---- top bar: back, title, hints, progress ---------------------------------------------
        var bar = ScreenBuilder.Band(rt, "TopBar", column, null, 130f);
        var backButton = ScreenBuilder.BarButton(rt, "ExploreBackButton", bar, SpriteNames.Back);
        backButton.GameObject.AddComponent<SoundButton>();
        backButton.OnClick.AddListener(back);

        var title = Ui.Place(rt, "Title", bar, new Vector2(0.5f, 0.5f), new Vector2(620f, 110f));
        Ui.Localize(Ui.Label(title, "", 84f, Theme.Ink, bold: true), TextKeys.ExploreTitle, a);

        ScreenBuilder.HintsPill(rt, a, bar, pressable: false);

        var progressObj = ScreenBuilder.Band(rt, "Progress", column, 700f, 64f, spaceBefore: 8f);
        var progress = Ui.Label(progressObj, "", 46f, Theme.InkSoft, bold: true);
        var barLine = ScreenBuilder.Band(rt, "Line", column, 1130f, 4f, spaceBefore: 24f);
        Ui.Panel(barLine, Theme.PaperDeep, 2f);

        // ---- the path ---------------------------------------------------------------------------
        // One notch of the wheel climbs one level of the path.
        var list = Ui.VerticalList(rt, "JourneyList", column, new Vector2(1242f, 1500f), default, 0f, 540f, 60f, wheelStep: LevelStep);
        list.GameObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredHeight = PackHeight;
            e.FlexibleHeight = 1f;
            e.StretchWidth = true;
        });
        var scene = Ui.Node(rt, "ExploreLogic", root).AddComponent<ExploreScene>(s =>
        {
            s._hintAmount = a.Values.HintAmount;
            s._onExploreItemClickedEvent = a.Channels.ExploreItemClicked;
            s._onDifficultItemClickedEvent = a.Channels.DifficultItemClicked;
            s._gameStarter = a.Starter;
            s._lastLevelIndexExplore = a.Values.LastLevelIndexExplore;
            s._resumeDataSO = a.Resume;
        });
        var packs = list.GameObject.AddComponent<ScrollerSimple>(s =>
        {
            s.heightItem = PackHeight;
            s.scroller = list;
            s.scrollItemTemplate = PackTemplate(a, scene, showPlay);
            s.scrollerDataContainer = scene;
        });
        scene._scrollerSimple = packs;
        ProgressLabel(a, scene, progress, showTotal: true);

        // ---- journey complete ---------------------------------------------------------------------
        var banner = Ui.Place(rt, "CompleteBanner", root, new Vector2(0.5f, 0f), new Vector2(900f, 140f), new Vector2(0f, 320f));
        Ui.ShadowedFace(rt, banner, Theme.Gold, 75f, 8f, shadow: Theme.Warm);
        Ui.Icon(Ui.Place(rt, "Icon", banner, new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(40f, 0f)), SpriteNames.Trophy, Theme.OnWarm);
        Ui.Localize(Ui.Label(Ui.Fill(rt, "Label", banner, 150f, 20f, 40f, 20f), "", 58f, Theme.OnWarm, bold: true), TextKeys.JourneyComplete, a);
        banner.SetActive(false);

        // ---- wiring -------------------------------------------------------------------------------------
        // The banner follows the progress on every activation (the scene's start order counts a
        // journey game under its own statistics slot).
        scene._onActivateEvent.AddListener(() => banner.SetActive(scene.IsJourneyComplete));
        var keyboard = root.AddComponent<ExploreKeyboard>(k =>
        {
            k.scene = scene;
            k.list = list;
        });
        screen.onBack.AddListener(back);

        // The journey's arrows climb its path and Enter plays its level.
        var focus = ScreenBuilder.OwnArrowsAndEnter(root);
        return new ExploreScreen
        {
            Root = root,
            Screen = screen,
            Focus = focus,
            Scene = scene,
            Packs = packs,
            List = list,
            BackButton = backButton,
            Progress = progress,
            CompleteBanner = banner,
            Keyboard = keyboard,
        };
    }

    /// <summary>
    /// After a journey win, the win popup's play-again control plays on (the next level, or the
    /// finished journey), and its way back is named for the screen under the board: the journey's
    /// map when <paramref name="backToJourney"/> says so, or home.
    /// </summary>
    public static JourneyPlayOn PlayOn(ExploreScreen journey, PlayScreen play, PlayPopups popups, Func<bool> backToJourney)
    {
        var playAgain = popups.PlayAgain.GameObject;
        var playOn = playAgain.AddComponent<JourneyPlayOn>(p =>
        {
            p.scene = journey.Scene;
            p.label = popups.PlayAgainLabel;
            p.icon = popups.PlayAgainIcon;
            p.playAgainKey = TextKeys.PlayAgain;
            p.nextLevelKey = TextKeys.NextLevel;
            p.journeyKey = TextKeys.ExploreTitle;
            p.playAgainIcon = SpriteNames.Replay;
            p.nextLevelIcon = SpriteNames.Play;
            p.backLabel = popups.WinHomeLabel;
            p.homeKey = TextKeys.Home;
            p.journeyMapKey = TextKeys.JourneyMap;
            p.backToJourney = backToJourney;
        });
        play.Rules._onWinGameCallback.AddListener(() => playOn.In_Refresh(play.Board._difficultData));
        return playOn;
    }

    /// <summary>
    /// The home screen's Explore card, in the shortcuts row: the card plays the current level at
    /// once; the round map button on it opens the journey.
    /// </summary>
    /// <param name="row">The home screen's shortcuts row; the card stands in its right half.</param>
    public static ExploreShortcut BuildHomeShortcut(Runtime rt, GameAssets a, SceneObject row, ExploreScene scene,
        Action play, Action openMap)
    {
        var card = Ui.Place(rt, "HomeExploreButton", row, new Vector2(0.5f, 0f), new Vector2(480f, 200f), new Vector2(250f, 0f));
        var playButton = Ui.ShadowedButton(rt, card, Theme.Tile, 48f, 8f);
        var badge = Ui.Place(rt, "Badge", card, new Vector2(0f, 0.5f), new Vector2(116f, 116f), new Vector2(30f, 0f));
        Ui.IconDisc(rt, badge, Theme.AccentSoft, SpriteNames.Explore, Theme.Accent, 22f);
        var name = Ui.Place(rt, "Name", card, new Vector2(0f, 0f), new Vector2(160f, 80f), new Vector2(164f, 34f));
        // The name shrinks to its box, clear of the map button, in the longer languages.
        var nameLabel = Ui.Label(name, "", 54f, Theme.Ink, bold: true, alignment: TextAlignment.Left);
        nameLabel.AutoSize = true;
        Ui.Localize(nameLabel, TextKeys.Explore, a);
        var progressObj = Ui.Place(rt, "Progress", card, new Vector2(0f, 1f), new Vector2(180f, 60f), new Vector2(164f, -34f));
        var progress = Ui.Label(progressObj, "", 40f, Theme.InkSoft, alignment: TextAlignment.Left);
        ProgressLabel(a, scene, progress, showTotal: false);
        card.AddComponent<SoundButton>();
        card.AddComponent<ButtonScaleClicked>(s => s._percentScaleClicked = 0.95f);

        var mapObj = Ui.Place(rt, "HomeExploreMapButton", card, new Vector2(1f, 0.5f), new Vector2(104f, 104f), new Vector2(-24f, 0f));
        var mapButton = Ui.ShadowedButton(rt, mapObj, Theme.Accent, 52f, 5f, Theme.AccentDark);
        Ui.Icon(Ui.Fill(rt, "Icon", mapObj, 24f, 24f, 24f, 24f), SpriteNames.Map, Color.White);
        mapObj.AddComponent<SoundButton>();

        playButton.OnClick.AddListener(play);
        mapButton.OnClick.AddListener(openMap);
        return new ExploreShortcut { Root = card, PlayButton = playButton, MapButton = mapButton, Progress = progress };
    }

    /// <summary>One pack: the path's dots, the node positions, the summit position and the pool of nodes.</summary>
    private static SceneTemplate PackTemplate(GameAssets a, ExploreScene scene, Action showPlay) => new("ExplorePack", rt =>
    {
        var cell = rt.CreateObject("ExplorePack", active: false);

        // Soft hills behind the path, on alternate sides.
        var hillLeft = Ui.Place(rt, "Hill", cell, new Vector2(0f, 0f), new Vector2(620f, 620f), new Vector2(-300f, 520f));
        Ui.Panel(hillLeft, Theme.PaperDeep.WithAlpha(0.55f), 310f);
        var hillRight = Ui.Place(rt, "Hill", cell, new Vector2(1f, 0f), new Vector2(560f, 560f), new Vector2(280f, 60f));
        Ui.Panel(hillRight, Theme.AccentSoft.WithAlpha(0.45f), 280f);

        var path = Ui.Fill(rt, "Path", cell);
        var segments = new Image[NodePoints.Length][];
        for (var i = 0; i < NodePoints.Length; i++)
        {
            var to = i + 1 < NodePoints.Length ? NodePoints[i + 1] : NextPackPoint;
            segments[i] = PathDots(rt, path, NodePoints[i], to);
        }

        var points = new SceneObject[NodePoints.Length];
        for (var i = 0; i < NodePoints.Length; i++)
        {
            points[i] = Point(rt, cell, "NodePoint", NodePoints[i]);
        }

        var lastNode = Point(rt, cell, "LastNode", NextPackPoint);
        var nodes = Ui.Fill(rt, "Nodes", cell);
        var pool = Ui.Node(rt, "NodePool", cell).AddComponent<ComponentPool>(p =>
        {
            p.poolTemplate = NodeTemplate(a, scene, showPlay);
            p.poolContainer = nodes.Transform;
            p.amountPool = NodePoints.Length + 1;
        });

        cell.AddComponent<ExplorePackItem>(p =>
        {
            p._lastNode = lastNode;
            p._nodePool = pool;
            p._arrNodePoint = points;
            p._pathSegments = segments;
            p._walkedPathColor = Theme.Accent;
            p._aheadPathColor = Theme.Shadow;
            p._lastLevelIndexExplore = a.Values.LastLevelIndexExplore;
        });
        return cell;
    });

    /// <summary>One level: halo, the three status faces, the number, the summit flag, the gift box and the button.</summary>
    private static SceneTemplate NodeTemplate(GameAssets a, ExploreScene scene, Action showPlay) => new("ExploreNode", rt =>
    {
        var node = rt.CreateObject("ExploreNode", active: false);
        node.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(NodeSize, NodeSize));

        var halo = Ui.Fill(rt, "Highlight", node, -34f, -34f, -34f, -34f);
        Ui.Panel(halo, Theme.Accent.WithAlpha(0.2f), NodeSize / 2f + 34f);
        var haloInner = Ui.Fill(rt, "Ring", halo, 14f, 14f, 14f, 14f);
        Ui.Panel(haloInner, Theme.Accent.WithAlpha(0.25f), NodeSize / 2f + 20f);

        var complete = Ui.Fill(rt, "Complete", node);
        Ui.ShadowedFace(rt, complete, Theme.AccentSoft, NodeSize / 2f, 8f, shadow: Theme.Shadow);
        var current = Ui.Fill(rt, "Current", node);
        Ui.ShadowedFace(rt, current, Theme.Accent, NodeSize / 2f, 10f, shadow: Theme.AccentDark);
        var locked = Ui.Fill(rt, "Locked", node);
        Ui.ShadowedFace(rt, locked, Theme.PaperDeep, NodeSize / 2f, 8f, shadow: Theme.Shadow);

        var number = Ui.Label(Ui.Fill(rt, "Number", node, 28f, 36f, 28f, 36f), "", 84f, Color.White, bold: true);

        // The summit keeps its number and wears the journey's trophy above it.
        var summit = Ui.Place(rt, "Summit", node, new Vector2(0.5f, 0f), new Vector2(150f, 150f), new Vector2(0f, -128f));
        Ui.IconDisc(rt, summit, Theme.Tile, SpriteNames.Trophy, Theme.Gold, 30f);
        summit.SetActive(false);

        // Status badges at the node's lower right: a tick on completed levels, a padlock ahead.
        var tick = Ui.Place(rt, "Tick", complete, new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(6f, 6f));
        Ui.IconDisc(rt, tick, Theme.Accent, SpriteNames.Check, Color.White, 14f);
        var padlock = Ui.Place(rt, "Padlock", locked, new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(6f, 6f));
        Ui.IconDisc(rt, padlock, Theme.InkSoft, SpriteNames.Lock, Color.White, 15f, 13f, 15f, 17f);

        // The journey's gifts stand beside their level: no threshold badge.
        var gift = GiftBoxBuilder.Build(rt, "Gift", node, new Vector2(1f, 0.5f), 120f, new Vector2(150f, -50f), thresholdBadge: false);

        // What the gift gives rises from it as it opens.
        var reward = Ui.Place(rt, "Reward", node, new Vector2(1f, 0.5f), new Vector2(150f, 70f), new Vector2(168f, -140f));
        var rewardGroup = reward.AddComponent<CanvasGroup>();
        Ui.Panel(reward, Theme.Tile, 35f);
        Ui.Icon(Ui.Place(rt, "Icon", reward, new Vector2(0f, 0.5f), new Vector2(50f, 50f), new Vector2(14f, 0f)), SpriteNames.Hint, Theme.Warm);
        var rewardText = Ui.Label(Ui.Fill(rt, "Amount", reward, 66f, 6f, 14f, 6f), "", 46f, Theme.Warm, bold: true);
        var pop = reward.AddComponent<RewardPop>(r =>
        {
            r.group = rewardGroup;
            r.label = rewardText;
            r.amount = scene._rewardAmount;
        });
        var giftSound = reward.AddComponent<PlayAudio>(p => p._nameAudio = Sounds.SoundLibrary.Hint);
        gift.onCompleteAnimationEvent.AddListener(pop.In_Play);
        gift.onCompleteAnimationEvent.AddListener(giftSound._In_Play_Sound);

        var hit = Ui.Fill(rt, "Hit", node);
        var button = Ui.Button(hit, Color.Clear, NodeSize / 2f);
        hit.AddComponent<SoundButton>();
        node.AddComponent<ButtonScaleClicked>(s => s._button = button);

        var item = node.AddComponent<ExploreNodeItem>(n =>
        {
            n.currentObj = current;
            n.lockedObj = locked;
            n.completeObj = complete;
            n.highLightObj = halo;
            n.summitObj = summit;
            n._giftBonus = gift;
            n._levelIndexText = number;
            n._buttonClicked = button;
            n._onExploreItemClickedEvent = a.Channels.ExploreItemClicked;
            n._lastLevelIndexExplore = a.Values.LastLevelIndexExplore;
            n._exploreScene = scene;
            n._currentTextColor = Color.White;
            n._lockedTextColor = Theme.InkSoft;
            n._completeTextColor = Theme.AccentDark;
        });

        // The board is uncovered once the start has been raised, outside that raise.
        item._onPlayGameEvent.AddListener(showPlay);
        return node;
    });

    /// <summary>An empty marker centred at <paramref name="at"/> from the cell's top centre.</summary>
    private static SceneObject Point(Runtime rt, SceneObject cell, string name, Vector2 at)
    {
        var obj = rt.CreateObject(name, cell);
        obj.Transform.Place(new Vector2(0.5f, 0f), new Vector2(10f, 10f), at, new Vector2(0.5f, 0.5f));
        return obj;
    }

    /// <summary>Dots along an S-curve from one node to the next, leaving room around both nodes.</summary>
    private static Image[] PathDots(Runtime rt, SceneObject parent, Vector2 from, Vector2 to)
    {
        // A cubic curve that leaves and enters vertically: the path winds rather than zig-zags.
        var rise = (to.Y - from.Y) * 0.55f;
        var c1 = from + new Vector2(0f, rise);
        var c2 = to - new Vector2(0f, rise);
        const int samples = 200;
        var pts = new Vector2[samples + 1];
        for (var s = 0; s <= samples; s++)
        {
            var t = s / (float)samples;
            var u = 1f - t;
            pts[s] = u * u * u * from + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * to;
        }

        var length = 0f;
        var lengths = new float[samples + 1];
        for (var s = 1; s <= samples; s++)
        {
            length += Vector2.Distance(pts[s - 1], pts[s]);
            lengths[s] = length;
        }

        const float clearance = NodeSize / 2f + 30f;
        const float gap = 44f;
        var usable = length - 2f * clearance;
        var count = Math.Max(1, (int)MathF.Floor(usable / gap) + 1);
        var step = count > 1 ? usable / (count - 1) : 0f;
        var dots = new Image[count];
        var k = 0;
        for (var d = 0; d < count; d++)
        {
            var at = clearance + d * step;
            while (k < samples && lengths[k + 1] < at)
            {
                k++;
            }

            var span = lengths[Math.Min(k + 1, samples)] - lengths[k];
            var f = span > 0f ? (at - lengths[k]) / span : 0f;
            var p = Vector2.Lerp(pts[k], pts[Math.Min(k + 1, samples)], f);
            var dot = rt.CreateObject("Dot", parent);
            dot.Transform.Place(new Vector2(0.5f, 0f), new Vector2(24f, 24f), p, new Vector2(0.5f, 0.5f));
            dots[d] = Ui.Panel(dot, Theme.Shadow, 12f);
        }

        return dots;
    }

    /// <summary>Makes <paramref name="label"/> show the journey's progress ("Level n", with the total or not; done once complete).</summary>
    private static void ProgressLabel(GameAssets a, ExploreScene scene, Text label, bool showTotal) =>
        label.GameObject.AddComponent<ExploreProgressLabel>(l =>
        {
            l.progress = a.Values.LastLevelIndexExplore;
            l.totalLevels = scene.TotalLevels;
            l.label = label;
            l.lookup = a.Texts.SearchWord.Search;
            l.levelKey = TextKeys.Level;
            l.completeKey = TextKeys.JourneyComplete;
            l.showTotal = showTotal;
            l.onChangedLocalizedEvent = a.Channels.ChangedLocalized;
        });
}
