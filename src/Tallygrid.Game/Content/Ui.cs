using System.Numerics;
using Kro_Localized;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Content;

/// <summary>Small constructors for the screens' objects: they create and configure, nothing more.</summary>
public static class Ui
{
    public static SceneObject Node(Runtime rt, string name, SceneObject? parent)
    {
        var obj = rt.CreateObject(name, parent);
        return obj;
    }

    /// <summary>An object stretched over its parent, with insets.</summary>
    public static SceneObject Fill(Runtime rt, string name, SceneObject parent, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var obj = rt.CreateObject(name, parent);
        obj.Transform.Stretch(left, top, right, bottom);
        return obj;
    }

    /// <summary>
    /// An object spanning a region of its parent, <paramref name="anchorMin"/> to <paramref name="anchorMax"/>
    /// (0..1 each), its corners moved by <paramref name="offsetMin"/> and <paramref name="offsetMax"/>.
    /// </summary>
    public static SceneObject Span(Runtime rt, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var obj = rt.CreateObject(name, parent);
        var t = obj.Transform;
        t.AnchorMin = anchorMin;
        t.AnchorMax = anchorMax;
        t.OffsetMin = offsetMin;
        t.OffsetMax = offsetMax;
        return obj;
    }

    /// <summary>An object of a fixed size placed at an anchor point of its parent (0..1 each), pivot at the same point.</summary>
    public static SceneObject Place(Runtime rt, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = rt.CreateObject(name, parent);
        obj.Transform.Place(anchor, size, offset);
        return obj;
    }

    public static Image Panel(SceneObject obj, Color color, float radius = 0f, bool raycast = false)
    {
        return obj.AddComponent<Image>(image =>
        {
            image.Color = color;
            image.CornerRadius = radius;
            image.RaycastTarget = raycast;
        });
    }

    public static Image Icon(SceneObject obj, string sprite, Color color)
    {
        return obj.AddComponent<Image>(image =>
        {
            image.Sprite = new Sprite(sprite);
            image.Color = color;
            image.RaycastTarget = false;
        });
    }

    /// <summary>
    /// A badge: <paramref name="obj"/> painted as a disc (its width is the diameter) with an icon
    /// inset in it, a child called <paramref name="name"/>.
    /// </summary>
    public static Image IconDisc(Runtime rt, SceneObject obj, Color disc, string icon, Color iconColor,
        float left, float top, float right, float bottom, string name = "Icon")
    {
        Panel(obj, disc, obj.Transform.SizeDelta.X / 2f);
        return Icon(Fill(rt, name, obj, left, top, right, bottom), icon, iconColor);
    }

    /// <summary>A badge with the icon inset by <paramref name="inset"/> on every side.</summary>
    public static Image IconDisc(Runtime rt, SceneObject obj, Color disc, string icon, Color iconColor, float inset, string name = "Icon") =>
        IconDisc(rt, obj, disc, icon, iconColor, inset, inset, inset, inset, name);

    /// <summary>
    /// A burst of gold stars fading to warm, thrown from <paramref name="obj"/> when played (a
    /// reward's or a win's sparkle); the gravity is the burst's usual one unless given.
    /// </summary>
    public static ParticleBurst StarBurst(SceneObject obj, int count, float lifetime, float startSize, float endSize, float minSpeed,
        float maxSpeed, Vector2? gravity = null)
    {
        return obj.AddComponent<ParticleBurst>(p =>
        {
            p.Count = count;
            p.StartColor = Theme.Gold;
            p.EndColor = Theme.Warm.WithAlpha(0f);
            p.Lifetime = lifetime;
            p.StartSize = startSize;
            p.EndSize = endSize;
            p.MinSpeed = minSpeed;
            p.MaxSpeed = maxSpeed;
            if (gravity is { } g)
            {
                p.Gravity = g;
            }

            p.Sprite = new Sprite(SpriteNames.Star);
        });
    }

    public static Text Label(SceneObject obj, string value, float size, Color color, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, bool autoSize = true)
    {
        return obj.AddComponent<Text>(text =>
        {
            text.Value = value;
            text.FontSize = size;
            text.Color = color;
            text.Bold = bold;
            text.Alignment = alignment;
            text.AutoSize = autoSize;
            text.MinFontSize = 12f;
        });
    }

    /// <summary>A label stretched over its parent.</summary>
    public static Text FillLabel(Runtime rt, SceneObject parent, string value, float size, Color color, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, float inset = 0f)
    {
        var obj = Fill(rt, "label", parent, inset, inset, inset, inset);
        return Label(obj, value, size, color, bold, alignment);
    }

    /// <summary>A button whose own image is its face (press tint applies to it).</summary>
    public static Button Button(SceneObject obj, Color face, float radius)
    {
        var image = Panel(obj, face, radius, raycast: true);
        return obj.AddComponent<Button>(b => b.TargetGraphic = image);
    }

    /// <summary>Binds a label to a text key: it shows the key's text now and follows every language change.</summary>
    public static Text Localize(Text label, string key, GameAssets assets)
    {
        label.Value = assets.Texts.SearchWord.Search(key);
        label.GameObject.AddComponent<LocalizedText>(l =>
        {
            l._key = key;
            l._localizedText = label;
            l._localizedSearchWordSO = assets.Texts.SearchWord;
            l._currentLanguageIndex = assets.Values.CurrentLanguageIndex;
            l._onChangedLocalizedEvent = assets.Channels.ChangedLocalized;
        });
        return label;
    }

    /// <summary>
    /// Runs <paramref name="relabel"/> on every language change: at once while <paramref name="obj"/>
    /// is active, and when it is shown again after a change made while it was hidden.
    /// </summary>
    public static LanguageFollower FollowLanguage(SceneObject obj, GameAssets assets, Action relabel)
    {
        var follower = obj.AddComponent<LanguageFollower>(l =>
        {
            l.onChangedLocalizedEvent = assets.Channels.ChangedLocalized;
            l.language = assets.Values.CurrentLanguageIndex;
        });
        follower.relabel.AddListener(relabel);
        return follower;
    }

    /// <summary>
    /// A vertical recycling list in a clipped, scrollable viewport placed on <paramref name="parent"/>;
    /// the viewport object is where the list's data source goes.
    /// </summary>
    /// <param name="wheelStep">How far one notch of the wheel scrolls, in the list's units.</param>
    public static RecyclingList VerticalList(Runtime rt, string name, SceneObject parent, Vector2 size, Vector2 offset,
        float spacing, float paddingStart, float paddingEnd = 0f, float wheelStep = 60f) =>
        ScrollingList(rt, name, parent, size, offset, horizontal: false, spacing, paddingStart, paddingEnd, wheelStep);

    /// <summary>
    /// A horizontal recycling list (a row of tabs or cards) in a clipped, scrollable viewport placed
    /// on <paramref name="parent"/>; the viewport object is where the list's data source goes.
    /// </summary>
    public static RecyclingList HorizontalList(Runtime rt, string name, SceneObject parent, Vector2 size, Vector2 offset,
        float spacing, float paddingStart, float paddingEnd = 0f) =>
        ScrollingList(rt, name, parent, size, offset, horizontal: true, spacing, paddingStart, paddingEnd, 60f);

    /// <summary>
    /// The viewport, its content (anchored to the start edge, growing along the list) and the scroll
    /// rect and recycling list on it, scrolling in one direction only.
    /// </summary>
    private static RecyclingList ScrollingList(Runtime rt, string name, SceneObject parent, Vector2 size, Vector2 offset,
        bool horizontal, float spacing, float paddingStart, float paddingEnd, float wheelStep)
    {
        var viewport = Place(rt, name, parent, new Vector2(0.5f, 0f), size, offset);
        viewport.AddComponent<RectMask>();
        Panel(viewport, Color.Clear, raycast: true);
        var content = Node(rt, "Content", viewport);
        content.Transform.AnchorMin = Vector2.Zero;
        content.Transform.AnchorMax = horizontal ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        content.Transform.Pivot = Vector2.Zero;
        var scroll = viewport.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.Transform;
            s.Viewport = viewport.Transform;
            s.Horizontal = horizontal;
            s.Vertical = !horizontal;
            s.ScrollSensitivity = wheelStep;
        });
        return viewport.AddComponent<RecyclingList>(l =>
        {
            l.ScrollRect = scroll;
            l.Direction = horizontal ? RecyclingListDirection.Horizontal : RecyclingListDirection.Vertical;
            l.Spacing = spacing;
            l.PaddingStart = paddingStart;
            l.PaddingEnd = paddingEnd;
        });
    }

    /// <summary>
    /// Shows the catalogue mode names written into a label in the chosen language, a day's game as
    /// its date, and a "name-time" line as the phrase of <paramref name="phraseKey"/> when one is given.
    /// </summary>
    public static Text LocalizeModeName(Text label, GameAssets assets, string phraseKey = "")
    {
        label.GameObject.AddComponent<LocalizedModeName>(l =>
        {
            l.phraseKey = phraseKey;
            l.dayName = day => Kro_Calendar.DateWords.Long(assets.Calendar.MonthNames, day);
            l.label = label;
            l.searchWord = assets.Texts.SearchWord;
            l.catalogue = assets.Catalogue;
            l.onChangedLocalizedEvent = assets.Channels.ChangedLocalized;
            l.otherNames.Add(TutorialBoard.ModeName);
            l.otherNames.Add(Tallygrid.Game.Scenes.ExploreScene.ExploreName);
        });
        return label;
    }

    /// <summary>
    /// A face with a soft drop shadow: two children of <paramref name="obj"/>, the shadow (a darker
    /// rounded panel offset downwards) first and the face over it. Children draw after their parent,
    /// so the object itself must carry no image of its own.
    /// </summary>
    public static Image ShadowedFace(Runtime rt, SceneObject obj, Color face, float radius, float offset = 8f, bool raycast = false,
        Color? shadow = null)
    {
        var shadowObj = Fill(rt, "Shadow", obj, 0, offset, 0, -offset);
        Panel(shadowObj, shadow ?? Theme.Shadow, radius);
        var faceObj = Fill(rt, "Face", obj);
        return Panel(faceObj, face, radius, raycast);
    }

    /// <summary>A button with a shadowed face; the press tint applies to the face.</summary>
    public static Button ShadowedButton(Runtime rt, SceneObject obj, Color face, float radius, float offset = 8f, Color? shadow = null)
    {
        var image = ShadowedFace(rt, obj, face, radius, offset, raycast: true, shadow);
        return obj.AddComponent<Button>(b => b.TargetGraphic = image);
    }
}
