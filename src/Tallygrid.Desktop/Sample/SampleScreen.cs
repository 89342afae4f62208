/*
 * Builds a fixed showcase page through Build, which creates the canvas root and hands it to one
 * builder per section. The builders place their objects at hard-coded canvas coordinates, with y
 * growing downward, and share the helpers Add, Place, Img and Label. Later siblings are drawn over
 * earlier ones, so the background, shadows and tracks are created before whatever lies on them.
 * Once Build has returned, this code runs again in three places: the button's click handler, which
 * keeps its own count, and the per-frame updates of the two small components that spin the star
 * and replay the burst.
 */
using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Image = Tallygrid.Engine.UI.Image;

namespace Tallygrid.Desktop.Sample;

/// <summary>
/// A screen with one of every kind of UI element the renderer draws, in the game's paper look:
/// panels, rounded tiles with big digits, outlines, every fill method, rich and auto-sized text,
/// a button, a scroll view, a grid layout, a faded canvas group, a particle burst and every icon.
/// Started with <c>--sample</c>; used to check the renderer by eye and by the desktop tests
/// (the button writes "sample: button clicked" to the given writer, changes its status label and
/// asks for a vibration, which the desktop shows as a brief shake).
/// </summary>
internal static class SampleScreen
{
    public static readonly Color Paper = Content.Theme.Paper;
    public static readonly Color Tile = Color.White;
    public static readonly Color TileShadow = Color.FromBytes(226, 219, 206);
    public static readonly Color Ink = Color.FromBytes(43, 45, 66);
    public static readonly Color Muted = Color.FromBytes(141, 137, 130);
    /// <summary>
    /// The rich text in BuildTexts and in the click handler spells this colour out as #3F7CACFF
    /// (63, 124, 172), so a change here must be repeated there.
    /// </summary>
    public static readonly Color Accent = Color.FromBytes(63, 124, 172);
    public static readonly Color AccentSoft = Color.FromBytes(220, 232, 243);
    /// <summary>
    /// BuildTexts repeats this value as #E0605EFF inside its markup, so the two must be changed
    /// together.
    /// </summary>
    public static readonly Color Mistake = Color.FromBytes(224, 96, 94);
    public static readonly Color MistakeSoft = Color.FromBytes(251, 227, 226);
    public static readonly Color Gold = Color.FromBytes(233, 185, 73);
    public static readonly Color Track = Color.FromBytes(232, 227, 217);

    /// <summary>Every icon name, with "circle" and "ring", in the order the sample shows them.</summary>
    public static readonly string[] IconNames = Content.SpriteNames.All.ToArray();

    /// <summary>Builds the sample into <paramref name="runtime"/> and returns its canvas object.</summary>
    public static SceneObject Build(Runtime runtime, TextWriter output)
    {
        var root = runtime.CreateObject("SampleCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();

        // Created first so that it lies beneath every section; stretching ties it to the canvas
        // size instead of to fixed coordinates.
        var background = Add(root, "Background");
        background.Transform.Stretch();
        Img(background, Paper);

        // No section uses another's objects, but each owns a fixed vertical band: tiles start at y
        // 214, shapes at 440, texts at 790, the button at 1060, the scroll view and grid at 1240,
        // the faded panel at 1680 and the icons at 1850. Making one taller means moving those
        // below it.
        BuildHeader(root);
        BuildTiles(root);
        BuildShapes(root);
        BuildTexts(root);
        BuildButton(root, output);
        BuildScrollView(root);
        BuildGrid(root);
        BuildFadedPanel(root);
        BuildParticles(root);
        BuildIcons(root);
        return root;
    }

    private static void BuildHeader(SceneObject root)
    {
        var title = Label(root, "Title", "Tallygrid", 76f, Ink, bold: true, TextAlignment.Left);
        Place(title, 54, 40, 600, 100);
        var subtitle = Label(root, "Subtitle", "Sample screen", 40f, Muted, bold: false, TextAlignment.Left);
        Place(subtitle, 58, 128, 600, 50);
        for (var i = 0; i < 3; i++)
        {
            var heart = Add(root, $"Heart{i}");
            // A step of 74 leaves 10 units between the 64-wide hearts. The third ends at 972, just
            // short of the timer at 990.
            Place(heart, 760 + i * 74, 62, 64, 64);
            Img(heart, Mistake, i < 2 ? "icon_heart" : "icon_heart_empty");
        }

        var timer = Label(root, "Timer", "04:32", 56f, Ink, bold: true, TextAlignment.Right);
        Place(timer, 990, 52, 200, 84);
    }

    private static void BuildTiles(SceneObject root)
    {
        string[] digits = ["7", "3", "9", "5", "2", "8"];
        for (var i = 0; i < digits.Length; i++)
        {
            // Tiles are 170 wide with a 26 unit gap, so the sixth spans 1026 to 1196.
            var x = 46 + i * 196;
            const int y = 214;
            var shadow = Add(root, $"TileShadow{i}");
            Place(shadow, x, y + 7, 170, 170);
            Img(shadow, TileShadow, radius: 30f);

            var tile = Add(root, $"Tile{i}");
            Place(tile, x, y, 170, 170);
            // The index picks the state a tile shows: 2 is highlighted and 5 is a mistake. The
            // digit colour below switches on the same indexes, so keep both in step.
            var image = Img(tile, i switch { 2 => AccentSoft, 5 => MistakeSoft, _ => Tile }, radius: 30f);
            if (i == 4)
            {
                // A child stretched over the tile with the same corner radius, so the outline
                // follows the tile's edge. It is added before the digit, which therefore stays on
                // top.
                var outline = Add(tile, "Selected");
                outline.Transform.Stretch();
                var o = Img(outline, Accent, radius: 30f);
                o.OutlineWidth = 7f;
            }

            if (i == 1)
            {
                var ring = Add(tile, "Circled");
                // Insets of 22 on each side leave a 126 unit circle inside the 170 unit tile.
                ring.Transform.Stretch(22, 22, 22, 22);
                var r = Img(ring, Accent);
                r.Ellipse = true;
                r.OutlineWidth = 8f;
            }

            // Index 3 keeps the ink colour at 22% alpha, which gives a faint digit on an otherwise
            // normal tile.
            var color = i switch { 2 => Accent, 3 => Ink.WithAlpha(0.22f), 5 => Mistake, _ => Ink };
            var digit = Label(tile, "Digit", digits[i], 112f, color, bold: true, TextAlignment.Center);
            digit.Transform.Stretch();
            _ = image;
        }
    }

    private static void BuildShapes(SceneObject root)
    {
        const int y = 440;

        // An outlined circle.
        var circle = Add(root, "OutlinedCircle");
        Place(circle, 54, y, 220, 220);
        var c = Img(circle, Accent);
        c.Ellipse = true;
        c.OutlineWidth = 10f;
        var inside = Label(circle, "CircleLabel", "9", 110f, Accent, bold: true, TextAlignment.Center);
        inside.Transform.Stretch();

        // A radial pie over its track.
        var pieTrack = Add(root, "PieTrack");
        Place(pieTrack, 324, y, 220, 220);
        Img(pieTrack, Track).Ellipse = true;
        // The fill is a sibling with exactly the track's rectangle, added after it, so the track
        // shows only where the fill is missing. The ring, column and bar below use the same
        // pairing; move or resize both halves together.
        var pie = Add(root, "PieFill");
        Place(pie, 324, y, 220, 220);
        var p = Img(pie, Accent);
        p.Ellipse = true;
        p.Filled = true;
        p.FillMethod = FillMethod.Radial360;
        // 0.65 of a full turn is 234 degrees.
        p.FillAmount = 0.65f;

        // A ring filled radially (a countdown), anticlockwise from the top.
        var ringTrack = Add(root, "RingTrack");
        Place(ringTrack, 594, y, 220, 220);
        Img(ringTrack, Track, "ring").OutlineWidth = 22f;
        var ring = Add(root, "RingFill");
        Place(ring, 594, y, 220, 220);
        var rf = Img(ring, Gold, "ring");
        // Must equal the track's outline width, or the two rings would not cover each other.
        rf.OutlineWidth = 22f;
        rf.Filled = true;
        rf.FillMethod = FillMethod.Radial360;
        rf.FillClockwise = false;
        // 0.4 of a turn is 144 degrees. The label's "40%" is a separate literal and does not
        // follow this value.
        rf.FillAmount = 0.4f;
        var ringText = Label(ring, "RingLabel", "40%", 52f, Ink, bold: true, TextAlignment.Center);
        ringText.Transform.Stretch();

        // A rounded rectangle filled radially (square corners of the fill follow the shape).
        var square = Add(root, "SquareFill");
        Place(square, 864, y, 150, 150);
        var sq = Img(square, Accent, radius: 28f);
        sq.Filled = true;
        sq.FillMethod = FillMethod.Radial360;
        sq.FillOrigin = 1;
        sq.FillAmount = 0.8f;

        // A vertical fill from the bottom.
        var columnTrack = Add(root, "ColumnTrack");
        Place(columnTrack, 1064, y, 110, 220);
        Img(columnTrack, Track, radius: 24f);
        var column = Add(root, "ColumnFill");
        Place(column, 1064, y, 110, 220);
        var col = Img(column, Mistake, radius: 24f);
        col.Filled = true;
        col.FillMethod = FillMethod.Vertical;
        // Covers 132 of the column's 220 units.
        col.FillAmount = 0.6f;

        // A horizontal progress bar with a current-of-total label.
        var barTrack = Add(root, "BarTrack");
        Place(barTrack, 54, y + 262, 900, 44);
        Img(barTrack, Track, radius: 22f);
        var bar = Add(root, "BarFill");
        Place(bar, 54, y + 262, 900, 44);
        var b = Img(bar, Accent, radius: 22f);
        b.Filled = true;
        // Fills 630 of the 900 units, matching the literal "7/10" beside it. FillMethod is left at
        // its default here, unlike in the fills above.
        b.FillAmount = 0.7f;
        var barLabel = Label(root, "BarLabel", "7/10", 48f, Ink, bold: true, TextAlignment.Right);
        Place(barLabel, 974, y + 248, 200, 70);
    }

    private static void BuildTexts(SceneObject root)
    {
        const int y = 790;
        // Markup colours are literals, so they do not follow the palette fields; the green one has
        // no field at all.
        var rich = Label(root, "RichText",
            "Targets <color=#3F7CACFF>12</color> and <color=#E0605EFF>7</color>: keep the cells that <color=#2F8F5BFF>add up</color>.",
            44f, Ink, bold: false, TextAlignment.Left);
        Place(rich, 54, y, 1134, 60);

        var accents = Label(root, "Accents",
            "Réglages · Übung · ¿Año nuevo? · Ação · Città · Œuvre · Łódź",
            40f, Muted, bold: false, TextAlignment.Left);
        Place(accents, 54, y + 72, 1134, 56);

        var boxShadow = Add(root, "AutoSizeBox");
        Place(boxShadow, 54, y + 146, 330, 80);
        Img(boxShadow, Track, radius: 16f);
        var auto = Label(boxShadow, "AutoSized", "Statistiques détaillées", 72f, Ink, bold: true, TextAlignment.Center);
        // The insets leave 306 by 68 units for the text, too little for this string at 72, so the
        // size has to drop, though not below the minimum of 16.
        auto.Transform.Stretch(12, 6, 12, 6);
        auto.AutoSize = true;
        auto.MinFontSize = 16f;

        var wrapped = Label(root, "Wrapped",
            "A longer label wraps at word boundaries to the width of its rectangle, line after line.",
            36f, Ink, bold: false, TextAlignment.TopLeft);
        // Wrapping is switched on for this label alone; it needs the fixed width given by Place to
        // know where to break.
        wrapped.Wrap = true;
        Place(wrapped, 414, y + 142, 774, 90);
    }

    private static void BuildButton(SceneObject root, TextWriter output)
    {
        var runtime = root.Runtime;
        const int y = 1060;
        var shadow = Add(root, "ButtonShadow");
        Place(shadow, 54, y + 8, 440, 130);
        Img(shadow, Accent.WithAlpha(0.3f), radius: 65f);

        var buttonObject = Add(root, "SampleButton");
        Place(buttonObject, 54, y, 440, 130);
        // A radius of 65 is half the height of 130, which rounds the ends into half circles.
        Img(buttonObject, Accent, radius: 65f);
        var button = buttonObject.AddComponent<Button>();
        var icon = Add(buttonObject, "ButtonIcon");
        Place(icon, 70, 35, 60, 60);
        Img(icon, Color.White, "icon_play");
        var caption = Label(buttonObject, "ButtonLabel", "Tap me", 56f, Color.White, bold: true, TextAlignment.Center);
        caption.Transform.Stretch(90, 0, 20, 0);

        var status = Label(root, "ButtonStatus", "Not clicked yet", 48f, Muted, bold: false, TextAlignment.Left);
        Place(status, 534, y + 30, 650, 70);

        // Captured by the handler, so the count lasts from click to click and starts at zero again
        // with each Build.
        var clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            output.WriteLine("sample: button clicked");
            // Pushes the line out at once, so that whoever reads the output need not wait for a
            // buffer to fill.
            output.Flush();
            // The first click reads "once"; the second reads "2 times".
            status.Value = clicks == 1 ? "Clicked <color=#3F7CACFF>once</color>" : $"Clicked <color=#3F7CACFF>{clicks}</color> times";
            status.Color = Ink;
            runtime.Screen.Vibrate();
        });
    }

    private static void BuildScrollView(SceneObject root)
    {
        const int y = 1240;
        // A sibling of the view and not its child, because the view's mask would cut off the part
        // that sticks out below.
        var shadow = Add(root, "ScrollShadow");
        Place(shadow, 54, y + 7, 560, 400);
        Img(shadow, TileShadow, radius: 28f);

        var view = Add(root, "ScrollView");
        Place(view, 54, y, 560, 400);
        Img(view, Tile, radius: 28f);
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();

        var content = Add(view, "Content");
        const int rows = 20;
        const float rowHeight = 88f;
        // Twenty rows of 88 make 1760 units inside a 400 unit view, which leaves 1360 to scroll.
        content.Transform.Place(Vector2.Zero, new Vector2(560, rows * rowHeight));
        // Place pins the content to the top-left corner; this spreads its anchors across the
        // view's width. The width part of the size then becomes zero, since the anchors already
        // supply it, while the height stays explicit.
        content.Transform.AnchorMax = new Vector2(1f, 0f);
        content.Transform.SizeDelta = new Vector2(0f, rows * rowHeight);
        scroll.Content = content.Transform;

        for (var i = 0; i < rows; i++)
        {
            var row = Add(content, $"Row{i}");
            Place(row, 0, i * rowHeight, 560, rowHeight);
            var name = Label(row, "RowLabel", $"Level {i + 1}", 42f, Ink, bold: i < 3, TextAlignment.Left);
            // The right inset of 120 ends the label at 440, clear of the icon at 470.
            name.Transform.Stretch(36, 0, 120, 0);
            var mark = Add(row, "RowIcon");
            Place(mark, 470, 22, 44, 44);
            Img(mark, i < 3 ? Accent : Muted, i < 3 ? "icon_check" : "icon_lock");
            // The rule separates a row from the next, so the last row has none.
            if (i < rows - 1)
            {
                var rule = Add(row, "Rule");
                Place(rule, 30, rowHeight - 2, 500, 2);
                Img(rule, Track);
            }
        }
    }

    private static void BuildGrid(SceneObject root)
    {
        const int y = 1240;
        var gridObject = Add(root, "Grid");
        Place(gridObject, 644, y, 544, 400);
        var grid = gridObject.AddComponent<GridLayoutGroup>();
        // Four columns of 118 with gaps of 24 fill the width of 544 exactly, and three rows need
        // 398 of the 400 height. The cells get no Place call because the layout group positions
        // them.
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.CellSize = new Vector2(118f, 118f);
        grid.Spacing = new Vector2(24f, 22f);
        grid.ChildAlignment = LayoutAlignment.Center;
        string[] digits = ["4", "8", "1", "6", "2", "9", "5", "3", "7", "1", "4", "2"];
        for (var i = 0; i < digits.Length; i++)
        {
            var cell = Add(gridObject, $"Cell{i}");
            // Indexes 0, 5 and 10 match, which with four columns is a diagonal from the top-left
            // cell.
            Img(cell, i % 5 == 0 ? AccentSoft : Tile, radius: 22f);
            var d = Label(cell, "CellDigit", digits[i], 72f, i % 5 == 0 ? Accent : Ink, bold: true, TextAlignment.Center);
            d.Transform.Stretch();
        }
    }

    private static void BuildFadedPanel(SceneObject root)
    {
        const int y = 1680;
        var panel = Add(root, "FadedPanel");
        Place(panel, 54, y, 740, 140);
        // Fades the panel, icon and label together, while their own colours stay opaque.
        panel.AddComponent<CanvasGroup>().Alpha = 0.45f;
        Img(panel, Tile, radius: 28f);
        var gift = Add(panel, "FadedIcon");
        Place(gift, 30, 30, 80, 80);
        Img(gift, Accent, "icon_gift");
        var text = Label(panel, "FadedLabel", "A faded group: 45% opacity", 44f, Ink, bold: true, TextAlignment.Left);
        text.Transform.Stretch(136, 0, 20, 0);
    }

    private static void BuildParticles(SceneObject root)
    {
        var holder = Add(root, "Burst");
        Place(holder, 990, 1750, 10, 10, pivot: new Vector2(0.5f, 0.5f));
        var star = Add(root, "BurstStar");
        // With a centred pivot the star turns about its middle, at (990, 1750), instead of
        // swinging round its corner.
        Place(star, 940, 1700, 100, 100, pivot: new Vector2(0.5f, 0.5f));
        Img(star, Gold, "icon_star");
        star.AddComponent<Spin>().DegreesPerSecond = 60f;
        // PlayOnEnable must be set by the time the component is enabled, so the settings go into
        // the setup callback and are not assigned afterwards.
        var burst = holder.AddComponent<ParticleBurst>(b =>
        {
            b.Count = 28;
            b.Lifetime = 1.1f;
            b.MinSpeed = 220f;
            b.MaxSpeed = 520f;
            b.Gravity = new Vector2(0f, 700f);
            b.StartColor = Gold;
            b.EndColor = Accent.WithAlpha(0f);
            b.StartSize = 22f;
            b.EndSize = 6f;
            b.PlayOnEnable = true;
        });
        holder.AddComponent<ReplayBurst>(r =>
        {
            r.Burst = burst;
            // Longer than the 1.1 second particle lifetime, so one burst has faded out before the
            // next begins.
            r.Interval = 1.4f;
        });
    }

    private static void BuildIcons(SceneObject root)
    {
        var gridObject = Add(root, "Icons");
        Place(gridObject, 30, 1850, 1182, 350);
        var grid = gridObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Nine columns take 1128 of the 1182 width. The height of 350 holds three rows (340), so
        // more than 27 icon names would need a taller area or smaller cells.
        grid.ConstraintCount = 9;
        grid.CellSize = new Vector2(104f, 104f);
        grid.Spacing = new Vector2(24f, 14f);
        grid.ChildAlignment = LayoutAlignment.Center;
        foreach (var name in IconNames)
        {
            var cell = Add(gridObject, name);
            var color = name switch
            {
                "icon_heart" or "icon_heart_empty" => Mistake,
                "icon_star" or "icon_trophy" => Gold,
                "icon_gift" or "icon_hint" or "circle" or "ring" => Accent,
                _ => Ink,
            };
            Img(cell, color, name);
        }
    }

    // ---- building helpers ---------------------------------------------------------------------

    private static SceneObject Add(SceneObject parent, string name) => parent.Runtime.CreateObject(name, parent);

    /// <summary>Places an object by its top-left corner in its parent's top-left based units.</summary>
    private static void Place(SceneComponent component, float x, float y, float width, float height) =>
        Place(component.GameObject, x, y, width, height);

    private static void Place(SceneObject obj, float x, float y, float width, float height, Vector2? pivot = null)
    {
        var p = pivot ?? Vector2.Zero;
        // Shifts the position by the pivot's share of the size, so x and y mean the top-left
        // corner whatever the pivot. For 940, 1700, a size of 100 and a pivot of 0.5, the position
        // is (990, 1750).
        obj.Transform.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y) + new Vector2(width, height) * p, p);
    }

    /// <summary>
    /// Returns the component so that callers can go on to set outline, ellipse or fill options.
    /// </summary>
    private static Image Img(SceneObject obj, Color color, string? sprite = null, float radius = 0f) =>
        obj.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
            // Without a name the sprite stays unset and the image is a plain shape, given by its
            // colour and corner radius.
            if (sprite != null)
            {
                i.Sprite = new Sprite(sprite);
            }
        });

    /// <summary>
    /// Returns the text component, not its object, and sets no rectangle: the caller must follow
    /// with Place or Stretch.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string value, float size, Color color, bool bold,
        TextAlignment alignment)
    {
        var obj = Add(parent, name);
        return obj.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Bold = bold;
            t.Alignment = alignment;
        });
    }

    /// <summary>Turns its object steadily (rotated elements are drawn without the atlas).</summary>
    private sealed class Spin : SceneComponent
    {
        public float DegreesPerSecond { get; set; } = 90f;

        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate. The remainder
        /// keeps the angle bounded: 357 plus 6 becomes 3. A negative speed gives angles between
        /// -360 and 0.
        /// </summary>
        protected override void Update() =>
            Transform.Rotation = (Transform.Rotation + DegreesPerSecond * Runtime.Time.DeltaTime) % 360f;
    }

    /// <summary>Plays a burst again every <see cref="Interval"/> seconds, so the sample always shows particles.</summary>
    private sealed class ReplayBurst : SceneComponent
    {
        /// <summary>
        /// Seconds gathered since the last replay, or since the first update.
        /// </summary>
        private float _elapsed;

        public ParticleBurst? Burst { get; set; }

        public float Interval { get; set; } = 1.5f;

        protected override void Update()
        {
            _elapsed += Runtime.Time.DeltaTime;
            // Without a burst the time keeps adding up, so one assigned late plays on the next
            // update if the interval has already passed.
            if (_elapsed >= Interval && Burst != null)
            {
                // Resets to zero and drops any excess, so a long frame causes one replay, not
                // several. With 0.5 second frames and an interval of 1.4, replays come every 1.5
                // seconds.
                _elapsed = 0f;
                Burst.Play();
            }
        }
    }
}
