using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Scenes;
using Tallygrid.UI;

namespace Tallygrid.Content.Screens;

/// <summary>
/// What every screen builder starts with (the rules are in BUILDERS.md next to this file): a root
/// stretched over the canvas, painted, switched off until the builder has wired it, and carrying
/// the <see cref="StackScreen"/> and canvas group through which the scene's <see cref="ScreenStack"/>
/// shows it and gives it input.
/// </summary>
public static class ScreenBuilder
{
    /// <summary>
    /// The inactive root of a screen. The builder switches it on (<c>root.SetActive(true)</c>) as its
    /// last step, once every listener is connected; the scene then registers <see cref="StackScreen"/>
    /// with its stack.
    /// </summary>
    /// <param name="screenId">The screen's name in the stack ("home", "play", "calendar", ...).</param>
    /// <param name="face">The screen's background; null paints nothing.</param>
    /// <param name="catchesPointer">Whether taps on the background stop there (a screen that covers another must).</param>
    /// <param name="keepActiveBelow">Whether the screen stays live while another screen covers it (see <see cref="StackScreen.keepActiveBelow"/>).</param>
    public static (SceneObject Root, StackScreen Screen) Root(Runtime rt, SceneObject canvas, string name, string screenId,
        Color? face, bool catchesPointer = true, bool keepActiveBelow = false)
    {
        var root = Ui.Fill(rt, name, canvas);
        root.SetActive(false);
        if (face is { } color)
        {
            Ui.Panel(root, color, raycast: catchesPointer);
        }

        var group = root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<StackScreen>(s =>
        {
            s.screenId = screenId;
            s.keepActiveBelow = keepActiveBelow;
            s.group = group;
        });
        return (root, screen);
    }

    /// <summary>The widest a screen's column gets, in canvas units (a little over the portrait design's width).</summary>
    public const float ColumnMaxWidth = 1500f;

    /// <summary>The tallest a screen's column gets, in canvas units (a little over the portrait design's height).</summary>
    public const float ColumnMaxHeight = 2450f;

    /// <summary>
    /// The screen's arrows and Enter are its own (the board's cells, the calendar's days, the
    /// journey's path): Tab alone moves the focus there, and Enter is not taken by a focused control
    /// when the screen comes up.
    /// </summary>
    /// <returns>The screen's focus settings, for its class to hand out.</returns>
    public static FocusScope OwnArrowsAndEnter(SceneObject root) =>
        root.AddComponent<FocusScope>(f =>
        {
            f.ArrowsMoveFocus = false;
            f.FocusOnEntry = false;
        });

    /// <summary>
    /// The column of a screen's bands: stretched over the root, it stacks its children from the top
    /// (a <see cref="VerticalLayoutGroup"/>), <paramref name="top"/> below the root's top edge and
    /// leaving <paramref name="bottom"/> free at the bottom for a flexible band.
    /// </summary>
    public static SceneObject Column(Runtime rt, SceneObject root, float top, float bottom = 0f)
    {
        var column = Ui.Fill(rt, "Column", root);

        // A wide window keeps the column at a phone-like width in its middle; a very tall one
        // centres it with room above and below.
        column.AddComponent<ColumnBounds>(b =>
        {
            b.MaxWidth = ColumnMaxWidth;
            b.MaxHeight = ColumnMaxHeight;
        });
        column.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(0f, 0f, top, bottom);
            g.ChildAlignment = LayoutAlignment.Top;
        });
        return column;
    }

    /// <summary>
    /// A band of a column: <paramref name="height"/> tall and <paramref name="width"/> wide, centred
    /// (null: the column's whole width), <paramref name="spaceBefore"/> below the band above it. A
    /// flexible band takes a share of the height the others leave, at least <paramref name="height"/>.
    /// </summary>
    public static SceneObject Band(Runtime rt, string name, SceneObject column, float? width, float height, float spaceBefore = 0f,
        float flexible = 0f)
    {
        var band = Ui.Place(rt, name, column, new Vector2(0.5f, 0f), new Vector2(width ?? 0f, height));
        if (spaceBefore != 0f || flexible > 0f || width == null)
        {
            band.AddComponent<LayoutElement>(e =>
            {
                e.SpaceBefore = spaceBefore;
                e.FlexibleHeight = flexible;
                e.PreferredHeight = flexible > 0f ? height : -1f;
                e.StretchWidth = width == null;
            });
        }

        return band;
    }

    /// <summary>
    /// A round white button filling <paramref name="obj"/> (its width is the diameter) with an icon,
    /// ink unless <paramref name="iconColor"/> says otherwise, as in the screens' top bars.
    /// </summary>
    public static Button RoundButton(Runtime rt, SceneObject obj, string icon, Color? iconColor = null)
    {
        var size = obj.Transform.SizeDelta.X;
        var button = Ui.ShadowedButton(rt, obj, Theme.Tile, size / 2f, 6f);
        var inset = size * 0.24f;
        Ui.Icon(Ui.Fill(rt, "Icon", obj, inset, inset, inset, inset), icon, iconColor ?? Theme.Ink);
        return button;
    }

    /// <summary>The size of a top bar's round buttons and their distance from the bar's ends.</summary>
    public const float BarButtonSize = 130f;
    public const float BarButtonInset = 56f;

    /// <summary>A top bar's round button at its left end (back) or, with <paramref name="right"/>, its right end.</summary>
    public static Button BarButton(Runtime rt, string name, SceneObject bar, string icon, bool right = false, Color? iconColor = null)
    {
        var obj = Ui.Place(rt, name, bar, new Vector2(right ? 1f : 0f, 0.5f), new Vector2(BarButtonSize, BarButtonSize),
            new Vector2(right ? -BarButtonInset : BarButtonInset, 0f));
        return RoundButton(rt, obj, icon, iconColor);
    }

    /// <summary>
    /// The hint count of a top bar, at its right end: a white pill with the bulb and the number of
    /// hints left, following the stored amount. With <paramref name="pressable"/> the pill is a
    /// button; otherwise it only shows the count (no button).
    /// </summary>
    public static (Button? Button, Text Count) HintsPill(Runtime rt, GameAssets a, SceneObject bar, bool pressable)
    {
        var hints = Ui.Place(rt, "Hints", bar, new Vector2(1f, 0.5f), new Vector2(250f, 110f), new Vector2(-BarButtonInset, 0f));
        Button? button = null;
        if (pressable)
        {
            button = Ui.ShadowedButton(rt, hints, Theme.Tile, 55f, 6f);
        }
        else
        {
            Ui.ShadowedFace(rt, hints, Theme.Tile, 55f, 6f);
        }

        Ui.Icon(Ui.Place(rt, "Icon", hints, new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(26f, 0f)), SpriteNames.Hint, Theme.Warm);
        var count = Ui.Label(Ui.Fill(rt, "Count", hints, 110f, 14f, 30f, 14f), "", 60f, Theme.Ink, bold: true);
        hints.AddComponent<IntValueLabel>(l =>
        {
            l.value = a.Values.HintAmount;
            l.label = count;
        });
        return (button, count);
    }
}

/// <summary>The screens' names in the stack.</summary>
public static class ScreenIds
{
    public const string Home = "home";
    public const string Play = "play";
    public const string Calendar = "calendar";
    public const string Explore = "explore";
    public const string Tutorial = "tutorial";
}
