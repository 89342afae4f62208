using System.Numerics;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

/// <summary>
/// The redraw signal the desktop host draws by: a still scene asks for nothing, and every kind of
/// visible change asks on the frames it changes something, and stops asking once it is at rest.
/// The scene: a canvas with a panel, a label, a button, a scrolling list, a particle burst and a
/// hidden object, plus a component that writes the values it already has every frame (as a
/// header writing its clock text does).
/// </summary>
public class RedrawSignalTests
{
    public sealed class Scene
    {
        public required Runtime Runtime { get; init; }
        public required Image Panel { get; init; }
        public required Text Label { get; init; }
        public required Button Button { get; init; }
        public required ScrollRect Scroll { get; init; }
        public required ParticleBurst Burst { get; init; }
        public required SceneObject Hidden { get; init; }
        public required CanvasGroup Group { get; init; }

        /// <summary>Ticks <paramref name="frames"/> frames of 1/60 s; the number of them after which a redraw was asked for.</summary>
        public int FramesAsking(int frames)
        {
            var asking = 0;
            for (var i = 0; i < frames; i++)
            {
                Runtime.Tick(1 / 60f);
                if (Runtime.Redraw.Take())
                {
                    asking++;
                }
            }

            return asking;
        }
    }

    /// <summary>Writes the values its graphics already have, every frame.</summary>
    private sealed class SameValueWriter : SceneComponent
    {
        public Text? Label;
        public Image? Panel;

        protected internal override void Update()
        {
            Label!.Value = Label.Value;
            Panel!.Color = Panel.Color;
            Panel.Transform.LocalScale = Panel.Transform.LocalScale;
        }
    }

    private static Scene Build()
    {
        var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var panel = ImageBox(canvas.GameObject, "Panel", 20, 20, 200, 100).GetComponent<Image>()!;
        var label = Box(canvas.GameObject, "Label", 20, 140, 300, 60).AddComponent<Text>(t => t.Value = "00:00");
        var button = ButtonBox(canvas.GameObject, "Button", 20, 220, 200, 80, new List<string>());
        var viewport = ImageBox(canvas.GameObject, "Viewport", 20, 320, 500, 400);
        viewport.AddComponent<RectMask>();
        var content = Box(viewport, "Content", 0, 0, 500, 1600);
        ImageBox(content, "Row", 0, 0, 500, 100);
        var scroll = viewport.AddComponent<ScrollRect>(s => s.Content = content.Transform);
        var burst = Box(canvas.GameObject, "Burst", 300, 100, 10, 10).AddComponent<ParticleBurst>(b => b.Lifetime = 0.3f);
        var hidden = ImageBox(canvas.GameObject, "Hidden", 300, 20, 50, 50);
        hidden.SetActive(false);
        canvas.GameObject.AddComponent<SameValueWriter>(w =>
        {
            w.Label = label;
            w.Panel = panel;
        });
        var scene = new Scene
        {
            Runtime = runtime, Panel = panel, Label = label, Button = button, Scroll = scroll, Burst = burst,
            Hidden = hidden, Group = group,
        };

        // The first picture, then a few frames for the starts to settle.
        scene.FramesAsking(3);
        return scene;
    }

    [Fact]
    public void A_still_scene_asks_for_no_redraw_even_when_values_are_written_again()
    {
        var s = Build();
        Assert.True(new Runtime().Redraw.IsRequested, "a new runtime asks for its first picture");

        Assert.Equal(0, s.FramesAsking(600));

        // Changes that draw nothing: the same text again, and any change on a hidden object.
        s.Label.Value = "00:00";
        s.Hidden.GetComponent<Image>()!.Color = Color.Black;
        s.Hidden.Transform.LocalScale = new Vector2(2, 2);
        Assert.False(s.Runtime.Redraw.IsRequested);
    }

    /// <summary>Places its object at another's world centre every frame, as a focus ring follows its control.</summary>
    private sealed class Follower : SceneComponent
    {
        public RectTransform? Target;

        protected internal override void LateUpdate() => Transform.WorldPosition = Target!.WorldRect.Center;
    }

    [Theory]
    [InlineData(37)]
    [InlineData(50)]
    [InlineData(147)]
    [InlineData(192)]
    public void A_follower_that_places_itself_where_it_already_is_every_frame_asks_for_nothing(int seed)
    {
        // Places and scales where the round trip through the parent's transform is not exact.
        var random = new Random(seed);
        float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var parent = Box(canvas.GameObject, "Parent", Between(0, 500), Between(0, 900), Between(50, 500), Between(50, 500));
        var scale = Between(0.2f, 1.5f);
        parent.Transform.LocalScale = new Vector2(scale, scale);
        var target = ImageBox(canvas.GameObject, "Target", Between(0, 500), Between(0, 900), Between(10, 300), Between(10, 300));
        var ring = ImageBox(parent, "Ring", 0, 0, 90, 40);
        ring.Transform.Pivot = new Vector2(0.5f, 0.5f);
        ring.AddComponent<Follower>(f => f.Target = target.Transform);
        for (var i = 0; i < 3; i++)
        {
            runtime.Tick(1 / 60f);
            runtime.Redraw.Take();
        }

        var asking = 0;
        for (var i = 0; i < 60; i++)
        {
            runtime.Tick(1 / 60f);
            asking += runtime.Redraw.Take() ? 1 : 0;
        }

        Assert.Equal(0, asking);
        Assert.InRange(Vector2.Distance(ring.Transform.WorldPosition, target.Transform.WorldRect.Center), 0f, 0.01f);
    }

    public static TheoryData<string, Action<Scene>, int, int> Changes => new()
    {
        // name, change, frames ticked after it, least frames asking among them (the change's own frame counts)
        { "text", s => s.Label.Value = "00:01", 10, 1 },
        { "colour", s => s.Panel.Color = Color.Black, 10, 1 },
        { "fill", s => s.Panel.FillAmount = 0.5f, 10, 1 },
        { "sprite", s => s.Panel.Sprite = new Sprite("heart"), 10, 1 },
        { "placement", s => s.Panel.Transform.AnchoredPosition += new Vector2(5, 0), 10, 1 },
        { "activation", s => s.Hidden.SetActive(true), 10, 1 },
        { "deactivation", s => s.Panel.GameObject.SetActive(false), 10, 1 },
        { "disabled graphic", s => s.Label.Enabled = false, 10, 1 },
        { "group opacity", s => s.Group.Alpha = 0.5f, 10, 1 },
        { "resize", s => s.Runtime.Screen.SetSize(600, 1000), 10, 1 },
        { "button made uninteractable", s => s.Button.Interactable = false, 10, 1 },
        // A tween of 0.5 s asks on each of its frames.
        { "scale tween", s => s.Panel.Transform.DOScale(1.2f, 0.5f), 120, 29 },
        { "fade tween", s => s.Group.DOFade(0f, 0.5f), 120, 29 },
        { "colour tween", s => s.Panel.DOColor(Color.Black, 0.5f), 120, 29 },
        // Particles of 0.3 s ask while they live.
        { "particles", s => s.Burst.Play(), 120, 17 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_kind_of_change_asks_for_a_redraw_and_then_the_scene_is_still_again(
        string name, Action<Scene> change, int frames, int leastAsking)
    {
        var s = Build();

        change(s);

        var asking = s.FramesAsking(frames);
        Assert.True(asking >= leastAsking, $"{name}: {asking} of {frames} frames asked, expected at least {leastAsking}");
        Assert.True(asking < frames, $"{name}: still asking after {frames} frames");
        Assert.Equal(0, s.FramesAsking(60));
    }

    [Fact]
    public void The_pointer_coming_over_a_button_or_leaving_it_asks_once_and_moving_over_it_asks_nothing()
    {
        var s = Build();
        var hover = PointerHover.For(s.Runtime);
        var events = s.Runtime.Input().Events;
        var at = UiTestInput.ScreenCentre(s.Button.GameObject);

        events.PushPointerMove(at);
        Assert.Equal(1, s.FramesAsking(10));
        Assert.True(s.Button.IsHovered);
        Assert.Equal(s.Button.HoverColor, s.Button.TargetGraphic!.Tint);

        events.PushPointerMove(at + new Vector2(4, 2));
        Assert.Equal(0, s.FramesAsking(30));

        // Something moving in under a still pointer takes the hover: the panel covers the button.
        s.Panel.Transform.AnchoredPosition = s.Button.Transform.AnchoredPosition;
        s.Panel.GameObject.SetAsLastSibling();
        s.FramesAsking(1);
        Assert.False(s.Button.IsHovered);
        s.Panel.Transform.AnchoredPosition = new Vector2(20, 20);
        s.FramesAsking(1);
        Assert.True(s.Button.IsHovered);

        hover.PointerInside = false;
        Assert.True(s.FramesAsking(20) >= 1, "leaving the window takes the hover off");
        Assert.False(s.Button.IsHovered);
        Assert.Equal(0, s.FramesAsking(30));
    }

    [Fact]
    public void A_press_asks_on_press_and_release_and_a_drag_with_inertia_asks_until_the_list_rests()
    {
        var s = Build();
        var input = s.Runtime.Input();
        var at = UiTestInput.ScreenCentre(s.Button.GameObject);

        input.Events.PushPointerMove(at);
        input.Events.PushPointerDown(at);
        s.Runtime.Tick(1 / 60f);
        Assert.True(s.Button.IsPressed);
        Assert.True(s.Runtime.Redraw.Take(), "the press tints the button");
        input.Events.PushPointerUp(at);
        s.Runtime.Tick(1 / 60f);
        Assert.True(s.Runtime.Redraw.Take(), "the release untints it");
        Assert.Equal(0, s.FramesAsking(30));

        // A pointer that only moves over the scene changes nothing drawn.
        input.Events.PushPointerMove(at + new Vector2(3, 3));
        Assert.Equal(0, s.FramesAsking(5));

        input.Drag(new Vector2(270, 600), new Vector2(270, 400), steps: 10);
        s.Runtime.Redraw.Take();
        Assert.NotEqual(Vector2.Zero, s.Scroll.Velocity);
        var gliding = s.FramesAsking(600);
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        Assert.True(gliding > 10 && gliding < 600, $"the glide asked on {gliding} frames");
        Assert.Equal(0, s.FramesAsking(60));
    }
}
