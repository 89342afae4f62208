using System.Numerics;
using Rect = Tallygrid.Engine.Rect;
using UiColor = Tallygrid.Engine.Color;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// The game's icons, drawn as vector shapes by sprite name. Each is designed on a 24 x 24 grid,
/// centred in the rectangle it is given and scaled to its shorter side, in one colour (the image's
/// tint). Shapes of an icon may overlap; gaps between parts are left open rather than painted, so
/// an icon looks right on any background.
/// </summary>
internal sealed class IconPainter
{
    private const float Grid = 24f;

    private readonly Painter _p;
    private readonly Dictionary<string, Action<UiColor>> _icons;
    private readonly Vector2[] _points = new Vector2[16];

    public IconPainter(Painter painter)
    {
        _p = painter;
        _icons = new Dictionary<string, Action<UiColor>>(StringComparer.Ordinal)
        {
            ["icon_note"] = Pencil,
            ["icon_eraser"] = Eraser,
            ["icon_hint"] = LightBulb,
            ["icon_heart"] = c => Heart(c, filled: true),
            ["icon_heart_empty"] = c => Heart(c, filled: false),
            ["icon_gift"] = Gift,
            ["icon_gift_open"] = GiftOpen,
            ["icon_trophy"] = Trophy,
            ["icon_lock"] = Lock,
            ["icon_arrow_left"] = c => Arrow(c, left: true),
            ["icon_arrow_right"] = c => Arrow(c, left: false),
            ["icon_back"] = Back,
            ["icon_replay"] = Replay,
            ["icon_settings"] = Gear,
            ["icon_stats"] = Bars,
            ["icon_calendar"] = Calendar,
            ["icon_explore"] = Compass,
            ["icon_map"] = FoldedMap,
            ["icon_tutorial"] = QuestionMark,
            ["icon_sound"] = Speaker,
            ["icon_music"] = Notes,
            ["icon_vibration"] = Vibration,
            ["icon_check"] = Check,
            ["icon_close"] = Close,
            ["icon_play"] = Play,
            ["icon_star"] = Star,
            ["icon_ad"] = AdBadge,
            ["icon_hint_pair"] = BulbPair,
            ["icon_hint_trio"] = BulbTrio,
            ["icon_chest"] = Chest,
            ["icon_clock"] = Stopwatch,
            ["icon_flame"] = Flame,
            ["icon_hand"] = c => Hand(c, outline: false),
            ["icon_hand_outline"] = c => Hand(c, outline: true),
            ["icon_code"] = Hash,
            ["icon_theme"] = HalfDisc,
            ["icon_strike"] = Strike,
            ["icon_question"] = Question,
            ["icon_warning"] = Warning,
            ["icon_video"] = Video,
        };

        // The twelve month trophies: four bodies under three toppers, January first.
        for (var m = 0; m < 12; m++)
        {
            var body = m % 4;
            var topper = m / 4;
            _icons["trophy_" + (m + 1)] = c => MonthTrophy(c, body, topper);
        }
    }

    /// <summary>Every icon name this painter draws.</summary>
    public IEnumerable<string> Names => _icons.Keys.Concat(Flags.Keys);

    public bool Has(string name) => _icons.ContainsKey(name) || Flags.ContainsKey(name);

    // ---- language flags ------------------------------------------------------------------------
    // Flags keep their own colours (only the tint's opacity applies) and fill the whole rectangle:
    // bands along x (vertical stripes) or y (horizontal stripes), weights in proportion.

    private enum FlagKind { Vertical, Horizontal, Union }

    private sealed record Flag(FlagKind Kind, (int R, int G, int B, float Weight)[] Bands);

    private static readonly Dictionary<string, Flag> Flags = new(StringComparer.Ordinal)
    {
        ["flag_en"] = new(FlagKind.Union, new[] { (1, 33, 105, 1f), (255, 255, 255, 1f), (200, 16, 46, 1f) }),
        ["flag_fr"] = new(FlagKind.Vertical, new[] { (0, 85, 164, 1f), (255, 255, 255, 1f), (239, 65, 53, 1f) }),
        ["flag_de"] = new(FlagKind.Horizontal, new[] { (30, 30, 30, 1f), (221, 0, 0, 1f), (255, 206, 0, 1f) }),
        ["flag_es"] = new(FlagKind.Horizontal, new[] { (170, 21, 27, 1f), (241, 191, 0, 2f), (170, 21, 27, 1f) }),
        ["flag_pt"] = new(FlagKind.Vertical, new[] { (0, 102, 0, 2f), (255, 0, 0, 3f) }),
        ["flag_it"] = new(FlagKind.Vertical, new[] { (0, 146, 70, 1f), (255, 255, 255, 1f), (206, 43, 55, 1f) }),
    };

    private void DrawFlag(Flag flag, Rect rect, float alpha)
    {
        UiColor C((int R, int G, int B, float W) b) => UiColor.FromBytes(b.R, b.G, b.B).WithAlpha(alpha);
        if (flag.Kind == FlagKind.Union)
        {
            // Blue field, white and red diagonals, then the white and red cross.
            var (blue, white, red) = (C(flag.Bands[0]), C(flag.Bands[1]), C(flag.Bands[2]));
            _p.FillRoundedRect(rect, rect.Height * 0.08f, blue);
            var u = rect.Height / 10f;
            var tl = new Vector2(rect.X, rect.Y);
            var br = new Vector2(rect.XMax, rect.YMax);
            var tr = new Vector2(rect.XMax, rect.Y);
            var bl = new Vector2(rect.X, rect.YMax);
            _p.Line(tl, br, 2f * u, white, roundCaps: false);
            _p.Line(tr, bl, 2f * u, white, roundCaps: false);
            _p.Line(tl, br, 0.7f * u, red, roundCaps: false);
            _p.Line(tr, bl, 0.7f * u, red, roundCaps: false);
            _p.FillRect(new Rect(rect.X, rect.Y + rect.Height / 2f - 1.7f * u, rect.Width, 3.4f * u), white);
            _p.FillRect(new Rect(rect.X + rect.Width / 2f - 1.7f * u, rect.Y, 3.4f * u, rect.Height), white);
            _p.FillRect(new Rect(rect.X, rect.Y + rect.Height / 2f - u, rect.Width, 2f * u), red);
            _p.FillRect(new Rect(rect.X + rect.Width / 2f - u, rect.Y, 2f * u, rect.Height), red);
            return;
        }

        var total = flag.Bands.Sum(b => b.Weight);
        var at = 0f;
        foreach (var band in flag.Bands)
        {
            var share = band.Weight / total;
            var r = flag.Kind == FlagKind.Vertical
                ? new Rect(rect.X + rect.Width * at, rect.Y, rect.Width * share + 0.5f, rect.Height)
                : new Rect(rect.X, rect.Y + rect.Height * at, rect.Width, rect.Height * share + 0.5f);
            _p.FillRect(r, C(band));
            at += share;
        }
    }

    /// <summary>
    /// Draws the named icon fitted into <paramref name="rect"/> (in the painter's current units).
    /// False, drawing nothing, for a name it does not know.
    /// </summary>
    public bool Draw(string name, Rect rect, UiColor color)
    {
        if (Flags.TryGetValue(name, out var flag))
        {
            DrawFlag(flag, rect, color.a);
            return true;
        }

        if (!_icons.TryGetValue(name, out var draw))
        {
            return false;
        }

        var side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0f || color.a <= 0f)
        {
            return true;
        }

        var element = _p.Transform;
        var s = side / Grid;
        var frame = Matrix3x2.CreateScale(s) *
                    Matrix3x2.CreateTranslation(rect.X + (rect.Width - side) / 2f, rect.Y + (rect.Height - side) / 2f);
        _base = frame * element;
        _p.Transform = _base;
        try
        {
            draw(color);
        }
        finally
        {
            _p.Transform = element;
        }

        return true;
    }

    private Matrix3x2 _base;

    /// <summary>Draws the following shapes rotated by <paramref name="degrees"/> (clockwise) about a grid point.</summary>
    private void Rotated(float degrees, Vector2 pivot) =>
        _p.Transform = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, pivot) * _base;

    private void Unrotated() => _p.Transform = _base;

    private static Vector2 V(float x, float y) => new(x, y);

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;

    // ---- the icons (24 x 24 grid) -------------------------------------------------------------

    /// <summary>A pencil lying from bottom-left (its point) to top-right, in three parts.</summary>
    private void Pencil(UiColor c)
    {
        Rotated(-45f, V(12f, 12f));
        // Along x from the point (left) to the cap (right), centred on y = 12.
        const float half = 2.9f;
        var tip = V(1.6f, 12f);
        _points[0] = tip;
        _points[1] = V(6.6f, 12f - half);
        _points[2] = V(6.6f, 12f + half);
        _p.BeginPath();
        _p.RoundedPolygon(_points.AsSpan(0, 3), 0.5f);
        _p.Fill(c);
        _p.FillRect(new Rect(7.8f, 12f - half, 9.6f, half * 2f), c);
        _p.FillRoundedRect(new Rect(18.6f, 12f - half, 4f, half * 2f), 1.3f, c);
        Unrotated();
    }

    /// <summary>A slanted eraser block, its rubber end outlined, resting on a line.</summary>
    private void Eraser(UiColor c)
    {
        Rotated(-40f, V(12f, 12f));
        var body = new Rect(3.2f, 7.8f, 17.6f, 8.4f);
        // The solid sleeve on the right, the outlined rubber on the left.
        _p.BeginPath();
        _p.RoundedRect(body, 2f);
        _p.ClipHalfPlane(V(-1f, 0f), -11.4f);
        _p.Fill(c);
        _p.StrokeRoundedRect(new Rect(body.X, body.Y, 9.8f, body.Height), 2f, 1.9f, c);
        Unrotated();
        _p.Line(V(11.5f, 21f), V(21f, 21f), 1.9f, c);
    }

    /// <summary>A light bulb with a screw base and a few rays.</summary>
    private void LightBulb(UiColor c)
    {
        var center = V(12f, 10.2f);
        const float r = 5.6f;
        _p.BeginPath();
        _p.Arc(center, r, Rad(140f), Rad(260f));
        _p.LineTo(14.3f, 17f);
        _p.LineTo(9.7f, 17f);
        _p.Fill(c);
        _p.Line(V(9.6f, 19.1f), V(14.4f, 19.1f), 1.7f, c);
        _p.Line(V(10.7f, 21.6f), V(13.3f, 21.6f), 1.7f, c);
        for (var i = 0; i < 5; i++)
        {
            var a = Rad(180f + 45f * i);
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            _p.Line(center + dir * 7.7f, center + dir * 9.6f, 1.6f, c);
        }
    }

    private void Heart(UiColor c, bool filled)
    {
        const float stroke = 2f;
        BuildHeart(filled ? 0f : stroke / 2f);
        if (filled)
        {
            _p.FillFrom(V(12f, 12f), c);
        }
        else
        {
            _p.Stroke(stroke, c, closed: true, roundCaps: false);
        }
    }

    /// <summary>A heart filling the grid, shrunk by <paramref name="inset"/> on every side.</summary>
    private void BuildHeart(float inset)
    {
        var k = (Grid / 2f - inset) / (Grid / 2f);
        Vector2 H(float x, float y) => V(12f + (x - 12f) * k, 12.2f + (y - 12.2f) * k);

        _p.BeginPath();
        _p.LineTo(H(12f, 21.2f));
        _p.CubicTo(H(8.6f, 18.4f), H(2.2f, 13.8f), H(2.2f, 8.6f));
        _p.CubicTo(H(2.2f, 5.3f), H(4.7f, 3f), H(7.6f, 3f));
        _p.CubicTo(H(9.4f, 3f), H(11f, 4f), H(12f, 5.6f));
        _p.CubicTo(H(13f, 4f), H(14.6f, 3f), H(16.4f, 3f));
        _p.CubicTo(H(19.3f, 3f), H(21.8f, 5.3f), H(21.8f, 8.6f));
        _p.CubicTo(H(21.8f, 13.8f), H(15.4f, 18.4f), H(12f, 21.2f));
    }

    /// <summary>A wrapped box: lid and body split by a ribbon, with a bow on top.</summary>
    private void Gift(UiColor c)
    {
        const float gap = 0.9f;
        const float ribbon = 2.4f;
        var left = 12f - ribbon / 2f - gap;
        var right = 12f + ribbon / 2f + gap;
        _p.FillRoundedRect(new Rect(2.8f, 8f, left - 2.8f, 4.2f), 1f, c);
        _p.FillRoundedRect(new Rect(right, 8f, 21.2f - right, 4.2f), 1f, c);
        _p.FillRoundedRect(new Rect(4.2f, 13.1f, left - 4.2f, 8.2f), 1f, c);
        _p.FillRoundedRect(new Rect(right, 13.1f, 19.8f - right, 8.2f), 1f, c);
        _p.FillRect(new Rect(12f - ribbon / 2f, 8f, ribbon, 13.3f), c);

        // The bow: two loops leaning outwards from the knot.
        Rotated(-28f, V(8.8f, 4.9f));
        _p.BeginPath();
        _p.Ellipse(new Rect(5.6f, 3f, 6.4f, 3.8f));
        _p.Stroke(1.7f, c, closed: true, roundCaps: false);
        Rotated(28f, V(15.2f, 4.9f));
        _p.BeginPath();
        _p.Ellipse(new Rect(12f, 3f, 6.4f, 3.8f));
        _p.Stroke(1.7f, c, closed: true, roundCaps: false);
        Unrotated();
    }

    /// <summary>The gift opened: the box below, its lid lifted and tilted above, three sparks rising out.</summary>
    private void GiftOpen(UiColor c)
    {
        const float gap = 0.9f;
        const float ribbon = 2.4f;
        var left = 12f - ribbon / 2f - gap;
        var right = 12f + ribbon / 2f + gap;
        _p.FillRoundedRect(new Rect(4.2f, 13.1f, left - 4.2f, 8.2f), 1f, c);
        _p.FillRoundedRect(new Rect(right, 13.1f, 19.8f - right, 8.2f), 1f, c);
        _p.FillRect(new Rect(12f - ribbon / 2f, 13.1f, ribbon, 8.2f), c);

        // The lid, lifted off and tipped back.
        Rotated(-18f, V(6f, 9f));
        _p.FillRoundedRect(new Rect(2.4f, 7.2f, 17.2f, 3.6f), 1f, c);
        Unrotated();

        // Sparks rising from the open box.
        _p.Line(V(12f, 11.2f), V(12f, 8.6f), 1.6f, c);
        _p.Line(V(15.6f, 11.4f), V(17.4f, 9.2f), 1.6f, c);
        _p.Line(V(8.4f, 11.6f), V(7.4f, 10.6f), 1.4f, c);
        _p.FillCircle(V(14.4f, 4.2f), 1.1f, c);
        _p.FillCircle(V(19.6f, 6.4f), 0.9f, c);
    }

    /// <summary>A cup with two handles on a stem and a base.</summary>
    private void Trophy(UiColor c)
    {
        _p.BeginPath();
        _p.LineTo(6.2f, 2.8f);
        _p.LineTo(17.8f, 2.8f);
        _p.LineTo(17.8f, 7.4f);
        _p.CubicTo(V(17.8f, 11.4f), V(15.4f, 14.2f), V(12f, 14.2f));
        _p.CubicTo(V(8.6f, 14.2f), V(6.2f, 11.4f), V(6.2f, 7.4f));
        _p.Fill(c);
        _p.StrokeArc(V(6.4f, 7.4f), 3f, Rad(-90f), Rad(-165f), 1.8f, c);
        _p.StrokeArc(V(17.6f, 7.4f), 3f, Rad(-90f), Rad(165f), 1.8f, c);
        _p.FillRect(new Rect(10.8f, 13.6f, 2.4f, 4.6f), c);
        _p.FillRoundedRect(new Rect(7f, 17.8f, 10f, 3.6f), 1f, c);
    }

    /// <summary>
    /// A month's trophy: one of four bodies (handled cup, goblet, wide bowl, medal on a ribbon)
    /// crowned by one of three toppers (star, ball, crown), so that no two months look alike.
    /// </summary>
    private void MonthTrophy(UiColor c, int body, int topper)
    {
        switch (body)
        {
            case 0:
                _p.BeginPath();
                _p.LineTo(7f, 6.4f);
                _p.LineTo(17f, 6.4f);
                _p.LineTo(17f, 9.4f);
                _p.CubicTo(V(17f, 12.8f), V(14.9f, 15.2f), V(12f, 15.2f));
                _p.CubicTo(V(9.1f, 15.2f), V(7f, 12.8f), V(7f, 9.4f));
                _p.Fill(c);
                _p.StrokeArc(V(7.2f, 9.4f), 2.6f, Rad(-90f), Rad(-165f), 1.6f, c);
                _p.StrokeArc(V(16.8f, 9.4f), 2.6f, Rad(-90f), Rad(165f), 1.6f, c);
                _p.FillRect(new Rect(10.9f, 14.8f, 2.2f, 3.8f), c);
                _p.FillRoundedRect(new Rect(7.4f, 18.3f, 9.2f, 3.3f), 1f, c);
                break;
            case 1:
                _p.BeginPath();
                _p.LineTo(7.4f, 6.2f);
                _p.LineTo(16.6f, 6.2f);
                _p.CubicTo(V(16.6f, 10.6f), V(14.6f, 13.4f), V(12f, 13.6f));
                _p.CubicTo(V(9.4f, 13.4f), V(7.4f, 10.6f), V(7.4f, 6.2f));
                _p.Fill(c);
                _p.FillRect(new Rect(11.3f, 13.2f, 1.4f, 6.4f), c);
                _p.FillEllipse(new Rect(7f, 18.8f, 10f, 3f), c);
                break;
            case 2:
                _p.BeginPath();
                _p.LineTo(4f, 8.2f);
                _p.LineTo(20f, 8.2f);
                _p.CubicTo(V(20f, 12.4f), V(16.4f, 14.8f), V(12f, 14.8f));
                _p.CubicTo(V(7.6f, 14.8f), V(4f, 12.4f), V(4f, 8.2f));
                _p.Fill(c);
                _p.StrokeCircle(V(3.6f, 10.2f), 1.7f, 1.3f, c);
                _p.StrokeCircle(V(20.4f, 10.2f), 1.7f, 1.3f, c);
                _p.FillRect(new Rect(10.2f, 14.4f, 3.6f, 2.4f), c);
                _p.FillRoundedRect(new Rect(8.2f, 16.6f, 7.6f, 1.9f), 0.6f, c);
                _p.FillRoundedRect(new Rect(6.4f, 18.9f, 11.2f, 2.8f), 1f, c);
                break;
            default:
                _p.Line(V(8f, 5.6f), V(11.2f, 11.6f), 2.4f, c, roundCaps: false);
                _p.Line(V(16f, 5.6f), V(12.8f, 11.6f), 2.4f, c, roundCaps: false);
                _p.FillCircle(V(12f, 16f), 5.4f, c);
                break;
        }

        switch (topper)
        {
            case 0:
            {
                var center = V(12f, 3.3f);
                for (var i = 0; i < 10; i++)
                {
                    var a = Rad(-90f + 36f * i);
                    var r = i % 2 == 0 ? 2.9f : 1.25f;
                    _points[i] = center + V(MathF.Cos(a), MathF.Sin(a)) * r;
                }

                _p.BeginPath();
                _p.RoundedPolygon(_points.AsSpan(0, 10), 0.3f);
                _p.FillFrom(center, c);
                break;
            }
            case 1:
                _p.FillCircle(V(12f, 3.4f), 2.1f, c);
                break;
            default:
                _points[0] = V(8.6f, 5.2f);
                _points[1] = V(8.6f, 1.8f);
                _points[2] = V(10.3f, 3.3f);
                _points[3] = V(12f, 1f);
                _points[4] = V(13.7f, 3.3f);
                _points[5] = V(15.4f, 1.8f);
                _points[6] = V(15.4f, 5.2f);
                _p.BeginPath();
                _p.RoundedPolygon(_points.AsSpan(0, 7), 0.3f);
                _p.FillFrom(V(12f, 4.2f), c);
                break;
        }
    }

    /// <summary>A padlock: shackle, outlined body and keyhole.</summary>
    private void Lock(UiColor c)
    {
        _p.BeginPath();
        _p.LineTo(7.9f, 11f);
        _p.Arc(V(12f, 7.6f), 4.1f, MathF.PI, MathF.PI);
        _p.LineTo(16.1f, 11f);
        _p.Stroke(2.2f, c, closed: false, roundCaps: false);
        _p.StrokeRoundedRect(new Rect(4.6f, 10.4f, 14.8f, 11.2f), 2.4f, 2.2f, c);
        _p.FillCircle(V(12f, 15f), 1.7f, c);
        _p.Line(V(12f, 15.5f), V(12f, 18.2f), 1.8f, c);
    }

    private void Arrow(UiColor c, bool left)
    {
        var m = left ? 1f : -1f;
        Vector2 X(float x, float y) => V(12f - (12f - x) * m, y);

        _p.Line(X(19.5f, 12f), X(5.5f, 12f), 2.4f, c);
        _p.BeginPath();
        _p.LineTo(X(11.5f, 5.8f));
        _p.LineTo(X(5.2f, 12f));
        _p.LineTo(X(11.5f, 18.2f));
        _p.Stroke(2.4f, c, closed: false, roundCaps: true);
    }

    /// <summary>A bold chevron pointing left.</summary>
    private void Back(UiColor c)
    {
        _p.BeginPath();
        _p.LineTo(15.2f, 4.6f);
        _p.LineTo(7.8f, 12f);
        _p.LineTo(15.2f, 19.4f);
        _p.Stroke(2.9f, c, closed: false, roundCaps: true);
    }

    /// <summary>A circular arrow turning clockwise.</summary>
    private void Replay(UiColor c)
    {
        var center = V(12f, 12.4f);
        const float r = 7.6f;
        var end = Rad(-62f);
        _p.StrokeArc(center, r, end - Rad(278f), Rad(278f), 2.4f, c, roundCaps: true);

        // Arrowhead at the arc's end, pointing along the clockwise direction.
        var radial = V(MathF.Cos(end), MathF.Sin(end));
        var tangent = V(-MathF.Sin(end), MathF.Cos(end));
        var at = center + radial * r;
        _points[0] = at + tangent * 3.6f;
        _points[1] = at + radial * 3.4f - tangent * 1.2f;
        _points[2] = at - radial * 3.4f - tangent * 1.2f;
        _p.BeginPath();
        _p.RoundedPolygon(_points.AsSpan(0, 3), 0.6f);
        _p.Fill(c);
    }

    /// <summary>A gear: a thick ring with eight teeth.</summary>
    private void Gear(UiColor c)
    {
        var center = V(12f, 12f);
        _p.StrokeCircle(center, 5.6f, 3.4f, c);
        for (var i = 0; i < 8; i++)
        {
            Rotated(22.5f + 45f * i, center);
            _p.FillRoundedRect(new Rect(12f + 6.6f, 12f - 1.9f, 3f, 3.8f), 0.8f, c);
        }

        Unrotated();
    }

    /// <summary>Three rising bars on a baseline.</summary>
    private void Bars(UiColor c)
    {
        _p.FillRoundedRect(new Rect(3.6f, 11.6f, 4.4f, 8.4f), 1.3f, c);
        _p.FillRoundedRect(new Rect(9.8f, 4f, 4.4f, 16f), 1.3f, c);
        _p.FillRoundedRect(new Rect(16f, 8f, 4.4f, 12f), 1.3f, c);
        _p.Line(V(2.6f, 21.6f), V(21.4f, 21.6f), 1.6f, c);
    }

    /// <summary>A month page: outlined sheet, solid header, binder rings and a grid of days.</summary>
    private void Calendar(UiColor c)
    {
        var sheet = new Rect(3f, 4.6f, 18f, 16.6f);
        _p.StrokeRoundedRect(sheet, 2.6f, 2f, c);
        _p.BeginPath();
        _p.RoundedRect(new Rect(sheet.X, sheet.Y, sheet.Width, 6.6f), 2.6f);
        _p.ClipHalfPlane(V(0f, 1f), sheet.Y + 5.2f);
        _p.Fill(c);
        _p.Line(V(8f, 2.6f), V(8f, 6.2f), 2f, c);
        _p.Line(V(16f, 2.6f), V(16f, 6.2f), 2f, c);
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                _p.FillRoundedRect(new Rect(6.4f + col * 4.4f, 12.4f + row * 3.9f, 2.4f, 2.4f), 0.5f, c);
            }
        }
    }

    /// <summary>A compass: a ring with a needle.</summary>
    private void Compass(UiColor c)
    {
        var center = V(12f, 12f);
        _p.StrokeCircle(center, 9.2f, 2f, c);
        _points[0] = V(16.6f, 7.4f);
        _points[1] = V(13.6f, 13.6f);
        _points[2] = V(7.4f, 16.6f);
        _points[3] = V(10.4f, 10.4f);
        _p.BeginPath();
        _p.RoundedPolygon(_points.AsSpan(0, 4), 0.5f);
        _p.Fill(c);
    }

    /// <summary>A folded map of three panels with a dotted route ending in a pin.</summary>
    private void FoldedMap(UiColor c)
    {
        _points[0] = V(2.6f, 6.2f);
        _points[1] = V(8.4f, 4f);
        _points[2] = V(15.6f, 6.2f);
        _points[3] = V(21.4f, 4f);
        _points[4] = V(21.4f, 17.8f);
        _points[5] = V(15.6f, 20f);
        _points[6] = V(8.4f, 17.8f);
        _points[7] = V(2.6f, 20f);
        _p.BeginPath();
        _p.RoundedPolygon(_points.AsSpan(0, 8), 0.8f);
        _p.Stroke(1.9f, c, closed: true, roundCaps: true);
        _p.Line(V(8.4f, 4.4f), V(8.4f, 17.4f), 1.4f, c);
        _p.Line(V(15.6f, 6.6f), V(15.6f, 19.6f), 1.4f, c);
        _p.FillCircle(V(5.4f, 16f), 1f, c);
        _p.FillCircle(V(11.8f, 14.2f), 1f, c);
        _p.FillCircle(V(18.4f, 10.4f), 2f, c);
    }

    /// <summary>A question mark in a ring.</summary>
    private void QuestionMark(UiColor c)
    {
        _p.StrokeCircle(V(12f, 12f), 9.2f, 2f, c);
        var hook = V(12f, 9.4f);
        const float r = 3f;
        _p.BeginPath();
        _p.Arc(hook, r, MathF.PI, Rad(215f));
        _p.LineTo(12f, 13.6f);
        _p.LineTo(12f, 14.4f);
        _p.Stroke(2.2f, c, closed: false, roundCaps: true);
        _p.FillCircle(V(12f, 17.6f), 1.4f, c);
    }

    /// <summary>A bold question mark on its own (a question asked before acting).</summary>
    private void Question(UiColor c)
    {
        const float r = 5f;
        _p.BeginPath();
        _p.Arc(V(12f, 8.2f), r, MathF.PI, Rad(220f));
        _p.LineTo(12f, 13.4f);
        _p.LineTo(12f, 15f);
        _p.Stroke(3.2f, c, closed: false, roundCaps: true);
        _p.FillCircle(V(12f, 20.2f), 1.9f, c);
    }

    /// <summary>A rounded warning triangle with an exclamation mark (an action that loses something).</summary>
    private void Warning(UiColor c)
    {
        _points[0] = V(12f, 2.6f);
        _points[1] = V(22.4f, 20.6f);
        _points[2] = V(1.6f, 20.6f);
        _p.BeginPath();
        _p.RoundedPolygon(_points.AsSpan(0, 3), 2.2f);
        _p.Stroke(2.2f, c, closed: true, roundCaps: true);
        _p.Line(V(12f, 9f), V(12f, 14f), 2.6f, c);
        _p.FillCircle(V(12f, 17.4f), 1.5f, c);
    }

    /// <summary>A screen with a play triangle on it (a video to watch).</summary>
    private void Video(UiColor c)
    {
        _p.StrokeRoundedRect(new Rect(1.8f, 4.4f, 20.4f, 15.2f), 3.2f, 2f, c);
        _points[0] = V(9.6f, 8.4f);
        _points[1] = V(15.8f, 12f);
        _points[2] = V(9.6f, 15.6f);
        _p.BeginPath();
        _p.RoundedPolygon(_points.AsSpan(0, 3), 1f);
        _p.Fill(c);
    }

    /// <summary>A loudspeaker with two sound waves.</summary>
    private void Speaker(UiColor c)
    {
        _points[0] = V(2.8f, 9f);
        _points[1] = V(7f, 9f);
        _points[2] = V(12.4f, 4.4f);
        _points[3] = V(12.4f, 19.6f);
        _points[4] = V(7f, 15f);
        _points[5] = V(2.8f, 15f);
        _p.BeginPath();
        _p.RoundedPolygon(_points.AsSpan(0, 6), 0.8f);
        _p.FillFrom(V(8f, 12f), c);
        var center = V(12.6f, 12f);
        _p.StrokeArc(center, 4f, Rad(-45f), Rad(90f), 2f, c);
        _p.StrokeArc(center, 7.8f, Rad(-50f), Rad(100f), 2f, c);
    }

    /// <summary>Two beamed eighth notes.</summary>
    private void Notes(UiColor c)
    {
        Rotated(-22f, V(6.6f, 18f));
        _p.FillEllipse(new Rect(3.4f, 15.7f, 6.4f, 4.6f), c);
        Rotated(-22f, V(16.6f, 16f));
        _p.FillEllipse(new Rect(13.4f, 13.7f, 6.4f, 4.6f), c);
        Unrotated();
        _p.FillRect(new Rect(7.9f, 5.6f, 2f, 12.2f), c);
        _p.FillRect(new Rect(17.9f, 3.6f, 2f, 12.2f), c);
        _points[0] = V(7.9f, 4.4f);
        _points[1] = V(19.9f, 2.2f);
        _points[2] = V(19.9f, 5.6f);
        _points[3] = V(7.9f, 7.8f);
        _p.FillPolygon(_points.AsSpan(0, 4), c);
    }

    /// <summary>A phone outline with shake marks on both sides.</summary>
    private void Vibration(UiColor c)
    {
        _p.StrokeRoundedRect(new Rect(7.6f, 3f, 8.8f, 18f), 2f, 2f, c);
        _p.Line(V(10.8f, 17.6f), V(13.2f, 17.6f), 1.5f, c);
        _p.Line(V(4.4f, 8.4f), V(4.4f, 15.6f), 1.8f, c);
        _p.Line(V(1.6f, 10.2f), V(1.6f, 13.8f), 1.8f, c);
        _p.Line(V(19.6f, 8.4f), V(19.6f, 15.6f), 1.8f, c);
        _p.Line(V(22.4f, 10.2f), V(22.4f, 13.8f), 1.8f, c);
    }

    private void Check(UiColor c)
    {
        _p.BeginPath();
        _p.LineTo(4.4f, 12.6f);
        _p.LineTo(9.4f, 17.6f);
        _p.LineTo(19.8f, 6.8f);
        _p.Stroke(2.9f, c, closed: false, roundCaps: true);
    }

    private void Close(UiColor c)
    {
        _p.Line(V(6.2f, 6.2f), V(17.8f, 17.8f), 2.7f, c);
        _p.Line(V(17.8f, 6.2f), V(6.2f, 17.8f), 2.7f, c);
    }

    /// <summary>One stroke rising across the square: the mark of an erased cell.</summary>
    private void Strike(UiColor c) => _p.Line(V(3.5f, 20.5f), V(20.5f, 3.5f), 2.2f, c);

    /// <summary>Light and dark: a ring with its right half filled.</summary>
    private void HalfDisc(UiColor c)
    {
        var center = V(12f, 12f);
        _p.StrokeCircle(center, 8.6f, 2.2f, c);
        _p.BeginPath();
        _p.Arc(center, 8.6f, Rad(-90f), Rad(180f));
        _p.Fill(c);
    }

    /// <summary>A slanted hash sign: the mark of a board code.</summary>
    private void Hash(UiColor c)
    {
        _p.Line(V(9.8f, 3.8f), V(7.6f, 20.2f), 2.5f, c);
        _p.Line(V(16.4f, 3.8f), V(14.2f, 20.2f), 2.5f, c);
        _p.Line(V(4.2f, 8.9f), V(20.2f, 8.9f), 2.5f, c);
        _p.Line(V(3.8f, 15.1f), V(19.8f, 15.1f), 2.5f, c);
    }

    /// <summary>A rounded triangle pointing right.</summary>
    private void Play(UiColor c)
    {
        _points[0] = V(7.4f, 4.2f);
        _points[1] = V(20f, 12f);
        _points[2] = V(7.4f, 19.8f);
        _p.BeginPath();
        _p.RoundedPolygon(_points.AsSpan(0, 3), 1.8f);
        _p.Fill(c);
    }

    /// <summary>A five-pointed star with softened points.</summary>
    private void Star(UiColor c)
    {
        var center = V(12f, 12.8f);
        for (var i = 0; i < 10; i++)
        {
            var a = Rad(-90f + 36f * i);
            var r = i % 2 == 0 ? 10.6f : 4.5f;
            _points[i] = center + V(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        _p.BeginPath();
        _p.RoundedPolygon(_points.AsSpan(0, 10), 1f);
        _p.FillFrom(center, c);
    }

    /// <summary>A small badge with the letters A and D.</summary>
    private void AdBadge(UiColor c)
    {
        _p.StrokeRoundedRect(new Rect(1.6f, 5f, 20.8f, 14f), 3f, 1.7f, c);
        _p.BeginPath();
        _p.LineTo(5.6f, 15.6f);
        _p.LineTo(8.6f, 8.4f);
        _p.LineTo(11.6f, 15.6f);
        _p.Stroke(1.9f, c, closed: false, roundCaps: true);
        _p.Line(V(6.8f, 13f), V(10.4f, 13f), 1.7f, c, roundCaps: false);
        _p.BeginPath();
        _p.LineTo(14f, 8.4f);
        _p.LineTo(15.6f, 8.4f);
        _p.Arc(V(15.6f, 12f), 3.6f, Rad(-90f), MathF.PI);
        _p.LineTo(14f, 15.6f);
        _p.Stroke(1.9f, c, closed: true, roundCaps: false);
    }

    // ---- daily bonus rewards: the size of a reward in bulbs, then a chest ------------------------

    /// <summary>The bulb's glass and screw base without rays, scaled by <paramref name="k"/> and centred on <paramref name="at"/>.</summary>
    private void SmallBulb(UiColor c, Vector2 at, float k)
    {
        _p.Transform = Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(at - V(12f, 13.5f) * k) * _base;
        _p.BeginPath();
        _p.Arc(V(12f, 10.2f), 5.6f, Rad(140f), Rad(260f));
        _p.LineTo(14.3f, 17f);
        _p.LineTo(9.7f, 17f);
        _p.Fill(c);
        _p.Line(V(9.6f, 19.1f), V(14.4f, 19.1f), 1.7f, c);
        _p.Line(V(10.7f, 21.6f), V(13.3f, 21.6f), 1.7f, c);
        Unrotated();
    }

    /// <summary>Two bulbs side by side under a spark.</summary>
    private void BulbPair(UiColor c)
    {
        SmallBulb(c, V(6.8f, 13.4f), 0.82f);
        SmallBulb(c, V(17.2f, 13.4f), 0.82f);
        _p.Line(V(12f, 1.4f), V(12f, 3.6f), 1.5f, c);
    }

    /// <summary>Three bulbs stacked in a pyramid.</summary>
    private void BulbTrio(UiColor c)
    {
        SmallBulb(c, V(12f, 7.4f), 0.62f);
        SmallBulb(c, V(5.2f, 16.2f), 0.62f);
        SmallBulb(c, V(18.8f, 16.2f), 0.62f);
    }

    /// <summary>A treasure chest: domed lid, outlined body with a strap, a lock on the seam and a glint above.</summary>
    private void Chest(UiColor c)
    {
        _p.BeginPath();
        _p.LineTo(2.6f, 11.6f);
        _p.LineTo(2.6f, 9.6f);
        _p.CubicTo(V(2.6f, 6.9f), V(4.8f, 5.4f), V(7.6f, 5.4f));
        _p.LineTo(16.4f, 5.4f);
        _p.CubicTo(V(19.2f, 5.4f), V(21.4f, 6.9f), V(21.4f, 9.6f));
        _p.LineTo(21.4f, 11.6f);
        _p.Fill(c);
        _p.StrokeRoundedRect(new Rect(3.4f, 13f, 17.2f, 8.4f), 1.6f, 1.9f, c);
        _p.FillRect(new Rect(11f, 13f, 2f, 8.4f), c);
        _p.FillRoundedRect(new Rect(9.6f, 10.6f, 4.8f, 4.6f), 1.2f, c);
        _p.Line(V(12f, 0.9f), V(12f, 3.1f), 1.5f, c);
        _p.Line(V(5.2f, 1.8f), V(6.6f, 3.6f), 1.5f, c);
        _p.Line(V(18.8f, 1.8f), V(17.4f, 3.6f), 1.5f, c);
    }

    /// <summary>A stopwatch: a ring with a crown and two hands.</summary>
    private void Stopwatch(UiColor c)
    {
        var center = V(12f, 13.6f);
        _p.StrokeCircle(center, 7.8f, 2.2f, c);
        _p.FillRoundedRect(new Rect(9.6f, 1.6f, 4.8f, 2.2f), 0.8f, c);
        _p.FillRect(new Rect(11f, 3.4f, 2f, 2.6f), c);
        _p.Line(V(18.2f, 5.8f), V(19.8f, 7.4f), 2f, c);
        _p.Line(center, V(12f, 8.8f), 2f, c);
        _p.Line(center, V(15.2f, 15.4f), 2f, c);
    }

    /// <summary>A flame: an outlined outer tongue with a flick on its left, and a solid inner one.</summary>
    private void Flame(UiColor c)
    {
        _p.BeginPath();
        _p.LineTo(12.4f, 2.4f);
        _p.CubicTo(V(16.8f, 6.6f), V(19.6f, 10.4f), V(19.6f, 14.6f));
        _p.CubicTo(V(19.6f, 18.9f), V(16.3f, 21.6f), V(12f, 21.6f));
        _p.CubicTo(V(7.7f, 21.6f), V(4.4f, 18.9f), V(4.4f, 14.6f));
        _p.CubicTo(V(4.4f, 11.6f), V(6f, 9.4f), V(7.8f, 7.8f));
        _p.CubicTo(V(8f, 10.2f), V(9f, 11.7f), V(10.4f, 12.4f));
        _p.CubicTo(V(10f, 8.6f), V(10.8f, 5.2f), V(12.4f, 2.4f));
        _p.Stroke(2f, c, closed: true, roundCaps: false);
        _p.BeginPath();
        _p.LineTo(12.2f, 11.4f);
        _p.CubicTo(V(14.6f, 13.6f), V(15.8f, 15.4f), V(15.8f, 17.2f));
        _p.CubicTo(V(15.8f, 19f), V(14.2f, 19.8f), V(12f, 19.8f));
        _p.CubicTo(V(9.8f, 19.8f), V(8.2f, 19f), V(8.2f, 17.2f));
        _p.CubicTo(V(8.2f, 15f), V(10.2f, 13.4f), V(12.2f, 11.4f));
        _p.Fill(c);
    }

    /// <summary>
    /// A hand pointing up with its index finger, the fingertip at (9, 1.4): the silhouette filled,
    /// or its outline (the tutorial draws a light silhouette under a dark outline).
    /// </summary>
    private void Hand(UiColor c, bool outline)
    {
        _p.BeginPath();
        // Index finger, from the crotch of the thumb up over the fingertip and down to the knuckles.
        _p.LineTo(7.2f, 14f);
        _p.LineTo(7.2f, 3.2f);
        _p.Arc(V(9f, 3.2f), 1.8f, MathF.PI, MathF.PI);
        _p.LineTo(10.8f, 10f);
        // Middle and ring fingers curled: two knuckle bumps.
        _p.Arc(V(12.6f, 10f), 1.8f, MathF.PI, MathF.PI);
        _p.Arc(V(16.2f, 10.6f), 1.8f, MathF.PI, MathF.PI);
        // Palm edge, heel of the hand and wrist.
        _p.LineTo(18f, 16f);
        _p.CubicTo(V(18f, 19.4f), V(16.6f, 21.6f), V(14.6f, 21.6f));
        _p.LineTo(10.4f, 21.6f);
        // The thumb, resting against the palm and pointing up and left.
        _p.CubicTo(V(8f, 21.6f), V(6.2f, 19.6f), V(4.8f, 17f));
        _p.LineTo(3.4f, 14.6f);
        _p.Arc(V(4.6f, 13.6f), 1.55f, Rad(140f), Rad(175f));
        _p.LineTo(7.2f, 14f);
        if (outline)
        {
            _p.Stroke(1.5f, c, closed: true, roundCaps: false);
        }
        else
        {
            _p.FillFrom(V(8.5f, 15.5f), c);
        }
    }
}
