using System.Numerics;
using Kro_Popup;
using Tallygrid.Ads.StandIn;
using Tallygrid.Content;
using Tallygrid.Content.Screens;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Scenes;
using Tallygrid.Game.Tests.Framework;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>Notes every key it hears while it owns input, as "id:key".</summary>
internal sealed class KeyProbe : SceneComponent
{
    public string id = "";
    public List<string>? journal;
    private readonly Action<Key> _onKey;

    public KeyProbe() => _onKey = key =>
    {
        if (ScreenStack.OwnsInput(this))
        {
            journal?.Add($"{id}:{key}");
        }
    };

    protected override void OnEnable() => EventSystem.For(Runtime).KeyPressed += _onKey;

    protected override void OnDisable() => EventSystem.For(Runtime).KeyPressed -= _onKey;
}

/// <summary>Notes its id on every raise of a channel while it is live (it subscribes on activation).</summary>
internal sealed class ChannelProbe : SceneComponent
{
    public Events.GameEventSO? channel;
    public List<string>? journal;
    public string id = "";
    private readonly Events.GameEventData _data = new();

    protected override void OnEnable()
    {
        _data.action = _ => journal?.Add(id);
        channel?.Subscribe(_data);
    }

    protected override void OnDisable() => channel?.Unsubscribe(_data);
}

public class ScreenStackTests
{
    /// <summary>
    /// Two screens on a 540 x 960 canvas, then the popup layer with one popup. Screen A keeps active
    /// below (as the play screen does) and is one full-screen button; screen B catches no taps on its
    /// background and has a button over its left half only, so a tap on the right half would reach A
    /// if the stack let it. Neither the popup nor the cover catches taps themselves: what keeps the
    /// screens from the pointer is the stack.
    /// </summary>
    private sealed class Rig
    {
        public Rig()
        {
            Runtime = World.Create(out _);
            Runtime.Screen.SetSize(540, 960);
            Canvas = Runtime.CreateObject("Canvas");
            Canvas.AddComponent<Canvas>();
            (A, AButton) = Screen("A", keepActiveBelow: true, fullButton: true);
            (B, BButton) = Screen("B", keepActiveBelow: false, fullButton: false);
            Popups = PopupBuilder.Layer(Runtime, Canvas, out Layer);
            var popupObj = Ui.Fill(Runtime, "Popup", Layer);
            popupObj.SetActive(false);
            var popup = popupObj.AddComponent<KroPopup>(p => p.popupId = "p");
            popup.onHideEvent.AddListener(() => popupObj.SetActive(false));
            popupObj.AddComponent<KeyProbe>(k => (k.id, k.journal) = ("popup", Keys));
            Popups.popupsChild.Add(popup);
            Stack = Canvas.AddComponent<ScreenStack>(s => s.popups = Popups);
            foreach (var s in new[] { A, B })
            {
                s.onShown.AddListener(() => Hooks.Add(s.screenId + " shown"));
                s.onShownAgain.AddListener(() => Hooks.Add(s.screenId + " shown again"));
                s.onHidden.AddListener(() => Hooks.Add(s.screenId + " hidden"));
                Stack.Register(s);
            }

            Input = new UiTestInput(Runtime);
            Runtime.Tick(World.Frame);
        }

        public Runtime Runtime { get; }
        public SceneObject Canvas { get; }
        public StackScreen A { get; }
        public StackScreen B { get; }
        public Button AButton { get; }
        public Button BButton { get; }
        public KroPopupContainer Popups { get; }
        public readonly SceneObject Layer;
        public ScreenStack Stack { get; }
        public UiTestInput Input { get; }
        public List<string> Keys { get; } = new();
        public List<string> Hooks { get; } = new();
        public List<string> Clicks { get; } = new();

        public Vector2 Left => new(135, 480);
        public Vector2 Right => new(405, 480);

        /// <summary>Presses Enter and taps both halves; returns who heard the key and who was clicked ("keys A:Enter, clicks A A").</summary>
        public string Poke()
        {
            Keys.Clear();
            Clicks.Clear();

            // A new gesture, not the rest of a double-click on the screen that was there before.
            for (var i = 0; i < 40; i++)
            {
                Runtime.Tick(1 / 60f);
            }

            Input.PressKey(Key.Enter);
            Input.Tap(Left);
            Input.Tap(Right);
            return $"keys {string.Join(" ", Keys)}, clicks {string.Join(" ", Clicks)}";
        }

        private (StackScreen, Button) Screen(string id, bool keepActiveBelow, bool fullButton)
        {
            var (root, screen) = ScreenBuilder.Root(Runtime, Canvas, "Screen" + id, id, null, keepActiveBelow: keepActiveBelow);
            var buttonObj = fullButton ? Ui.Fill(Runtime, "Button", root) : Ui.Fill(Runtime, "Button", root, 0f, 0f, 270f, 0f);
            var button = Ui.Button(buttonObj, Color.White, 0f);
            button.OnClick.AddListener(() => Clicks.Add(id));
            root.AddComponent<KeyProbe>(k => (k.id, k.journal) = (id, Keys));
            root.SetActive(true);
            return (screen, button);
        }
    }

    [Fact]
    public void The_screen_pushed_on_top_owns_keys_and_pointer_until_it_goes_back()
    {
        var rig = new Rig();
        rig.Stack.Push(rig.A);
        Assert.Equal("keys A:Enter, clicks A A", rig.Poke());

        rig.Hooks.Clear();
        rig.Stack.Push(rig.B);
        Assert.Equal(new[] { "A hidden", "B shown" }, rig.Hooks);
        Assert.Same(rig.B, rig.Stack.Top);
        Assert.True(rig.A.Root.ActiveSelf, "A keeps active below");
        Assert.True(rig.B.Root.SiblingIndex > rig.A.Root.SiblingIndex, "the top screen draws over the other");
        Assert.True(rig.B.Root.SiblingIndex < rig.Layer.SiblingIndex, "popups draw over every screen");

        // A lies live under B and its button fills the screen, yet neither key nor tap reaches it.
        Assert.Equal("keys B:Enter, clicks B", rig.Poke());

        rig.Hooks.Clear();
        Assert.True(rig.Stack.Back());
        Assert.Equal(new[] { "B hidden", "A shown", "A shown again" }, rig.Hooks);
        Assert.Same(rig.A, rig.Stack.Top);
        Assert.False(rig.B.Root.ActiveSelf, "a screen that went back is switched off");
        Assert.Equal("keys A:Enter, clicks A A", rig.Poke());

        // The bottom screen is never taken off; pushing the top again changes nothing.
        rig.Hooks.Clear();
        Assert.False(rig.Stack.Back());
        rig.Stack.Push(rig.A);
        Assert.Empty(rig.Hooks);
        Assert.Equal(new[] { rig.A }, rig.Stack.Stack);
    }

    [Fact]
    public void Pushing_a_screen_that_stands_lower_goes_back_to_it()
    {
        var rig = new Rig();
        var (cRoot, c) = ScreenBuilder.Root(rig.Runtime, rig.Canvas, "ScreenC", "C", Color.White);
        cRoot.SetActive(true);
        rig.Stack.Register(c);
        Assert.True(cRoot.SiblingIndex < rig.Layer.SiblingIndex, "a screen built after the popup layer moves below it");

        rig.Stack.Push(rig.A);
        rig.Stack.Push(rig.B);
        rig.Stack.Push(c);
        rig.Hooks.Clear();
        rig.Stack.Push(rig.A);

        Assert.Equal(new[] { rig.A }, rig.Stack.Stack);
        Assert.Equal(new[] { "A shown", "A shown again" }, rig.Hooks);
        Assert.False(rig.B.Root.ActiveSelf);
        Assert.False(cRoot.ActiveSelf);
    }

    [Fact]
    public void A_push_asked_for_inside_a_channel_raise_waits_until_the_raise_is_over()
    {
        var rig = new Rig();
        var channel = rig.Runtime.LoadAsset(new Events.GameEventSO { Name = "Started" });
        var heard = new List<string>();
        var (cRoot, c) = ScreenBuilder.Root(rig.Runtime, rig.Canvas, "ScreenC", "C", Color.White);
        channel.Subscribe(new Events.GameEventData
        {
            action = _ =>
            {
                rig.Stack.Push(rig.B);
                heard.Add($"pushed, top {rig.Stack.Top!.screenId}");
            },
        });
        cRoot.AddComponent<ChannelProbe>(p => (p.channel, p.journal, p.id) = (channel, heard, "C's listener"));
        cRoot.SetActive(true);
        channel.Subscribe(new Events.GameEventData { action = _ => heard.Add("the listener after it") });
        rig.Stack.Push(c);

        channel.Raise(null);

        // Switching C off inside the raise would have unsubscribed its listener and skipped the next one.
        Assert.Equal(new[] { "pushed, top C", "C's listener", "the listener after it" }, heard);
        Assert.Same(rig.B, rig.Stack.Top);
        Assert.False(cRoot.ActiveSelf);
        Assert.False(Events.ChannelRaise.InRaise(rig.Runtime));
    }

    [Theory]
    [InlineData("popup")]
    [InlineData("cover")]
    public void A_popup_or_a_cover_over_the_top_screen_owns_all_input_while_it_is_open(string over)
    {
        var rig = new Rig();
        rig.Stack.Push(rig.A);
        var cover = rig.Runtime.CreateObject("Cover", rig.Canvas, active: false);
        cover.AddComponent<InputCover>();

        rig.Popups.Show("p");
        if (over == "cover")
        {
            cover.SetActive(true); // an ad over the open popup: it owns the keys the popup had
        }

        rig.Runtime.Tick(World.Frame);
        Assert.Equal(over == "popup" ? "keys popup:Enter, clicks " : "keys , clicks ", rig.Poke());

        if (over == "cover")
        {
            cover.SetActive(false);
            Assert.Equal("keys popup:Enter, clicks ", rig.Poke());
        }

        rig.Popups.Hide("p");
        rig.Runtime.Tick(World.Frame);
        Assert.Equal("keys A:Enter, clicks A A", rig.Poke());
    }

    [Fact]
    public void A_game_started_from_a_screen_over_home_goes_back_to_that_screen()
    {
        using var f = new PlayFixture(mode: null);
        var scene = f.Scene;
        var (root, journey) = ScreenBuilder.Root(f.Runtime, scene.Canvas, "JourneyScreen", "journey", Theme.Paper);
        root.SetActive(true);
        scene.Screens.Register(journey);
        scene.Screens.Push(journey);
        Assert.False(scene.HomeShown);

        var laid = f.BoardsLaidOut;
        scene.StartMode(scene.Assets.Catalogue.Container[0]);
        f.WaitForBoard(laid);
        Assert.Same(scene.Play.Screen, scene.Screens.Top);
        Assert.True(scene.Play.Keyboard.Enabled);
        Assert.False(root.ActiveSelf);

        f.Press(scene.Play.BackButton.GameObject);
        f.Seconds(0.1f);
        Assert.Same(journey, scene.Screens.Top);
        Assert.True(root.ActiveSelf);
        Assert.False(scene.HomeShown);
        Assert.False(scene.Play.Keyboard.Enabled);

        Assert.True(scene.Screens.Back());
        Assert.True(scene.HomeShown);
    }

    [Fact]
    public void While_an_ad_covers_the_board_no_key_or_tap_reaches_it_nor_the_popups_below()
    {
        using var f = new PlayFixture("Casual");
        f.Seconds(1.1f);
        f.Input.PressKey(Key.Right);
        Assert.Equal((0, 0), f.Scene.Play.Keyboard.CursorCell);

        var results = new List<bool>();
        f.Ads.ShowRewardedVideo(results.Add);
        f.Seconds(0.1f);
        var cell = f.Grid[1, 1];
        // Neither Enter nor the arrows nor Tab skip the video (its skip control takes no focus), nor reach the board's cursor.
        f.Input.PressKey(Key.Enter);
        f.Input.PressKey(Key.Down);
        f.Input.PressKey(Key.Right);
        f.Input.PressKey(Key.Tab);
        f.Input.PressKey(Key.Enter);
        Assert.Empty(results);
        Assert.Equal((0, 0), f.Scene.Play.Keyboard.CursorCell);
        Assert.Null(f.Scene.Focus.Focused);
        var hit = f.Click(cell.GameObject);
        Assert.True(hit != null && hit.IsDescendantOf(f.Ads.Canvas), $"the tap hit {hit?.Name ?? "nothing"}");
        Assert.All(f.Cells, c => Assert.False(c.GetCellData.isFill));

        // Esc belongs to the ad (it closes the video), not to a popup lying under it.
        f.Scene.Popups.Show(PopupBuilder.Settings);
        f.Input.PressKey(Key.Escape);
        Assert.Single(results);
        Assert.Equal(PopupBuilder.Settings, f.TopPopup);

        f.Ads.ShowRewardedVideo(results.Add);
        f.Seconds(0.3f);
        f.Press(f.Ads.ActivePanel!.Find(LocalAdService.CloseControlName)!);
        Assert.Equal(2, results.Count);
        Assert.True(results[1]);
        f.Input.PressKey(Key.Escape);
        Assert.Null(f.TopPopup);
        f.Seconds(0.6f);
        f.Input.PressKey(Key.Down);
        Assert.Equal((1, 0), f.Scene.Play.Keyboard.CursorCell);
    }
}
