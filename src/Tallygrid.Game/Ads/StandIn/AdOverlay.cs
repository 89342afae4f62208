using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.Ads.StandIn;

/// <summary>
/// A canvas of its own, above the game's, on which a stand-in draws its ads. Built in the runtime
/// on first use (and again if the scene it stood in was torn down); it survives scene changes and
/// scales like the game's canvas (the same reference resolution, matched by expansion), so its
/// layout units are the game's. <see cref="Ticked"/> runs once per frame while the canvas exists.
/// </summary>
internal sealed class AdOverlay
{
    private readonly Runtime _runtime;
    private readonly string _name;
    private readonly int _sortOrder;
    private SceneObject? _root;

    public AdOverlay(Runtime runtime, string name, int sortOrder)
    {
        _runtime = runtime;
        _name = name;
        _sortOrder = sortOrder;
    }

    /// <summary>Once per frame, in the per-frame ticks.</summary>
    public Action? Ticked { get; set; }

    public bool IsBuilt => _root is { IsDestroyed: false };

    /// <summary>The canvas object, built when missing.</summary>
    public SceneObject Root
    {
        get
        {
            if (_root == null || _root.IsDestroyed)
            {
                _root = Build();
            }

            return _root;
        }
    }

    private SceneObject Build()
    {
        var root = _runtime.CreateObject(_name);
        root.DontDestroyOnLoad = true;
        root.AddComponent<Canvas>(c => c.SortOrder = _sortOrder);
        root.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = CanvasScaler.DefaultReferenceResolution;
            s.MatchMode = ScreenMatchMode.Expand;
        });
        root.AddComponent<OverlayDriver>(d => d.Overlay = this);
        return root;
    }

    internal sealed class OverlayDriver : SceneComponent
    {
        public AdOverlay? Overlay;

        protected override void Update() => Overlay?.Ticked?.Invoke();
    }
}

/// <summary>Small builders for the stand-ins' panels: boxes, paint, labels and buttons.</summary>
internal static class AdUi
{
    public static readonly Color Ink = Color.FromBytes(0x2E, 0x34, 0x40);
    public static readonly Color Muted = Color.FromBytes(0x5C, 0x64, 0x74);
    public static readonly Color Paper = Content.Theme.Paper;
    public static readonly Color Card = Color.White;
    public static readonly Color SoftBlue = Color.FromBytes(0xE6, 0xEE, 0xFB);
    public static readonly Color Line = Color.FromBytes(0xC9, 0xD8, 0xF0);
    public static readonly Color Accent = Color.FromBytes(0x4C, 0x7B, 0xD9);
    public static readonly Color AccentDark = Color.FromBytes(0x2F, 0x5F, 0xA8);
    public static readonly Color Amber = Color.FromBytes(0xF2, 0xB8, 0x4B);
    public static readonly Color Green = Color.FromBytes(0x3F, 0xA6, 0x72);
    public static readonly Color Track = Color.FromBytes(0xE3, 0xE7, 0xEE);
    public static readonly Color ButtonFill = Color.FromBytes(0xED, 0xF1, 0xF7);
    public static readonly Color Video = Color.FromBytes(0x1F, 0x2A, 0x3A);
    public static readonly Color Dim = new(0.08f, 0.10f, 0.14f, 0.72f);

    /// <summary>A child placed with anchor and pivot at one point of its parent (0..1 each), with a size and an offset (y down).</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var obj = parent.Runtime.CreateObject(name, parent);
        obj.Transform.Place(anchor, size, position);
        return obj;
    }

    /// <summary>A child stretched over its whole parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var obj = parent.Runtime.CreateObject(name, parent);
        obj.Transform.Stretch();
        return obj;
    }

    public static Image Paint(SceneObject obj, Color color, float radius = 0f, bool catchesPointer = false, bool ellipse = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.Ellipse = ellipse;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, float size, Color color, bool bold = false,
        TextAlignment alignment = TextAlignment.Center)
    {
        var obj = Fill(parent, name);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.AutoSize = true;
        text.MinFontSize = size * 0.5f;
        text.RichText = false;
        return text;
    }

    /// <summary>The small "AD" badge in the top-left corner of <paramref name="parent"/>; returns its label.</summary>
    public static Text Badge(SceneObject parent, string text, Vector2 position)
    {
        var badge = Box(parent, "AdBadge", Vector2.Zero, new Vector2(104, 58), position);
        Paint(badge, Amber, 16f);
        return Label(badge, "Label", text, 36f, Ink, bold: true);
    }

    /// <summary>A rounded button at the top-right of <paramref name="parent"/>; returns it and its label.</summary>
    /// <remarks>
    /// Esc clicks the control once it can be used, and so does Enter unless <paramref name="enterCloses"/>
    /// is off (a rewarded video's skip: a stray Enter must not throw the reward away; its panel
    /// hands Enter to the control once the video is watched).
    /// </remarks>
    public static (Engine.UI.Button Button, Text Label) CloseControl(SceneObject parent, string name, string text, bool enterCloses = true)
    {
        var obj = Box(parent, name, new Vector2(1f, 0f), new Vector2(260, 92), new Vector2(-40, 36));
        Paint(obj, ButtonFill, 46f, catchesPointer: true);
        var button = obj.AddComponent<Engine.UI.Button>();
        var label = Label(obj, "Label", text, 38f, Ink, bold: true);

        // Esc or Enter closes the ad once its close control can be used; Tab lands on it first.
        for (var o = parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<Game.Scenes.InputCover>() != null)
            {
                o.AddComponent<FocusScope>(f =>
                {
                    f.FirstButton = button;
                    f.FocusOnEntry = enterCloses; // a stray Enter must not skip a rewarded video
                    f.DefaultButton = enterCloses ? button : null;
                    f.CancelButton = button;
                });
                break;
            }
        }

        return (button, label);
    }

    /// <summary>A full-screen layer that takes every tap and owns the keys while it is up, so nothing below it reacts.</summary>
    public static SceneObject Screen(SceneObject canvas, string name, Color backdrop)
    {
        var obj = Fill(canvas, name);
        Paint(obj, backdrop, catchesPointer: true);
        obj.AddComponent<Game.Scenes.InputCover>();
        return obj;
    }
}
