using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rect = Tallygrid.Engine.Rect;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// A small vector painter over raylib's vertex batch. Shapes are built as a path in the element's
/// own units, transformed to screen pixels by <see cref="Transform"/>, and tessellated there with a
/// one-pixel alpha fringe along every edge, so edges are smooth without multisampling (which a
/// software GL, as under Xvfb, does not give). Everything is drawn as quads, as raylib draws its own
/// shapes, so the batch never changes mode; solid shapes sample a white texel of the texture given to
/// <see cref="SetShapeTexture"/> (raylib's white texture by default), so that they share a draw call
/// with the textured quads around them.
/// <para>
/// Colours are sent premultiplied by their alpha, and every texture drawn through the painter holds
/// premultiplied texels: draw with raylib's premultiplied-alpha blend mode.
/// </para>
/// <para>
/// Angles are in radians, measured on screen: 0 points right and positive angles turn clockwise
/// (y grows downwards). No allocation once the path buffers have grown.
/// </para>
/// </summary>
internal sealed class Painter
{
    /// <summary>Width of the smoothing fringe, in pixels.</summary>
    private const float Fringe = 1f;

    /// <summary>Largest distance a path may stray from a true curve, in pixels.</summary>
    private const float CurveTolerance = 0.2f;

    /// <summary>Longest miter, in half widths, before a sharp corner is cut short.</summary>
    private const float MiterLimit = 5f;

    private Matrix3x2 _transform = Matrix3x2.Identity;
    private float _pixelsPerUnit = 1f;
    private Vector2[] _local = new Vector2[256];
    private Vector2[] _scratch = new Vector2[256];
    private Vector2[] _screen = new Vector2[256];
    private Vector2[] _miter = new Vector2[256];
    private int _count;
    private uint _whiteTexture;
    private uint _shapeTexture;
    private Vector2 _shapeUv;
    private uint _runTexture;
    private bool _tracking;
    private Rect _tracked;

    /// <summary>The current colour, premultiplied by its alpha (as every vertex is).</summary>
    private Raylib_cs.Color _color;
    private byte _alpha;

    /// <summary>From the current element's units to screen pixels; set before building a path.</summary>
    public Matrix3x2 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            var det = MathF.Abs(value.M11 * value.M22 - value.M12 * value.M21);
            _pixelsPerUnit = det > 1e-12f ? MathF.Sqrt(det) : 0f;
        }
    }

    /// <summary>Screen pixels per unit of the current transform (the geometric mean of its axes).</summary>
    public float PixelsPerUnit => _pixelsPerUnit;

    /// <summary>Points in the current path.</summary>
    public int PathCount => _count;

    /// <summary>The current path's points, in element units (valid until the path changes).</summary>
    public ReadOnlySpan<Vector2> PathPoints => _local.AsSpan(0, _count);

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, _transform);

    // ---- path building (element units) ---------------------------------------------------------

    public void BeginPath() => _count = 0;

    public void LineTo(float x, float y) => LineTo(new Vector2(x, y));

    /// <summary>Adds a point; a point on top of the previous one is dropped.</summary>
    public void LineTo(Vector2 p)
    {
        if (_count > 0)
        {
            var d = p - _local[_count - 1];
            if (MathF.Abs(d.X) < 1e-5f && MathF.Abs(d.Y) < 1e-5f)
            {
                return;
            }
        }

        if (_count == _local.Length)
        {
            Grow();
        }

        _local[_count++] = p;
    }

    /// <summary>Adds the points of an elliptic arc, both ends included, with as many as the curve needs on screen.</summary>
    public void Arc(Vector2 center, float rx, float ry, float start, float sweep)
    {
        var n = SegmentsFor(MathF.Max(MathF.Abs(rx), MathF.Abs(ry)) * _pixelsPerUnit, sweep);
        for (var i = 0; i <= n; i++)
        {
            var a = start + sweep * i / n;
            LineTo(center.X + MathF.Cos(a) * rx, center.Y + MathF.Sin(a) * ry);
        }
    }

    public void Arc(Vector2 center, float r, float start, float sweep) => Arc(center, r, r, start, sweep);

    /// <summary>Adds a closed rectangle, rounded by <paramref name="radius"/> (clamped to half the shorter side), clockwise from the top-left.</summary>
    public void RoundedRect(Rect r, float radius)
    {
        radius = MathF.Min(MathF.Max(0f, radius), MathF.Min(r.Width, r.Height) / 2f);
        if (radius * _pixelsPerUnit < 0.25f)
        {
            LineTo(r.X, r.Y);
            LineTo(r.XMax, r.Y);
            LineTo(r.XMax, r.YMax);
            LineTo(r.X, r.YMax);
            return;
        }

        const float quarter = MathF.PI / 2f;
        Arc(new Vector2(r.X + radius, r.Y + radius), radius, MathF.PI, quarter);
        Arc(new Vector2(r.XMax - radius, r.Y + radius), radius, -quarter, quarter);
        Arc(new Vector2(r.XMax - radius, r.YMax - radius), radius, 0f, quarter);
        Arc(new Vector2(r.X + radius, r.YMax - radius), radius, quarter, quarter);
    }

    /// <summary>Adds a closed ellipse filling the rectangle, clockwise from the right.</summary>
    public void Ellipse(Rect r)
    {
        var rx = r.Width / 2f;
        var ry = r.Height / 2f;
        var n = SegmentsFor(MathF.Max(rx, ry) * _pixelsPerUnit, MathF.Tau);
        var c = r.Center;
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            LineTo(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry);
        }
    }

    /// <summary>Adds the points of a cubic curve from the last point (which must exist).</summary>
    public void CubicTo(Vector2 c1, Vector2 c2, Vector2 end)
    {
        var start = _local[_count - 1];
        var length = (Vector2.Distance(start, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, end)) * _pixelsPerUnit;
        var n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(length) * 1.2f), 2, 64);
        for (var i = 1; i <= n; i++)
        {
            var t = (float)i / n;
            var u = 1f - t;
            LineTo(u * u * u * start + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * end);
        }
    }

    /// <summary>Adds a closed polygon whose corners are rounded by up to <paramref name="radius"/> (convex and concave corners alike).</summary>
    public void RoundedPolygon(ReadOnlySpan<Vector2> points, float radius)
    {
        var n = points.Length;
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var a = points[i == 0 ? n - 1 : i - 1];
            var b = points[i + 1 == n ? 0 : i + 1];
            var la = Vector2.Distance(a, p);
            var lb = Vector2.Distance(b, p);
            if (radius <= 0f || la < 1e-6f || lb < 1e-6f)
            {
                LineTo(p);
                continue;
            }

            var u = (a - p) / la;
            var v = (b - p) / lb;
            var cos = Math.Clamp(Vector2.Dot(u, v), -1f, 1f);
            var theta = MathF.Acos(cos);
            if (theta < 1e-3f || theta > MathF.PI - 1e-3f)
            {
                LineTo(p);
                continue;
            }

            var tanHalf = MathF.Tan(theta / 2f);
            var d = MathF.Min(radius / tanHalf, MathF.Min(la, lb) / 2f);
            var r = d * tanHalf;
            var bisector = Vector2.Normalize(u + v);
            var center = p + bisector * (r / MathF.Sin(theta / 2f));
            var t1 = p + u * d;
            var t2 = p + v * d;
            var a1 = MathF.Atan2(t1.Y - center.Y, t1.X - center.X);
            var a2 = MathF.Atan2(t2.Y - center.Y, t2.X - center.X);
            var sweep = a2 - a1;
            while (sweep > MathF.PI)
            {
                sweep -= MathF.Tau;
            }

            while (sweep < -MathF.PI)
            {
                sweep += MathF.Tau;
            }

            Arc(center, r, a1, sweep);
        }
    }

    // ---- path clipping (element units) --------------------------------------------------------

    /// <summary>
    /// Keeps the part of the closed, convex path on the side of a line where
    /// dot(p, <paramref name="normal"/>) &lt;= <paramref name="limit"/>.
    /// </summary>
    public void ClipHalfPlane(Vector2 normal, float limit)
    {
        if (_count < 3)
        {
            return;
        }

        EnsureScratch(_count * 2 + 2);
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var a = _local[i];
            var b = _local[(i + 1) % _count];
            var da = Vector2.Dot(a, normal) - limit;
            var db = Vector2.Dot(b, normal) - limit;
            if (da <= 0f)
            {
                _scratch[n++] = a;
            }

            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                _scratch[n++] = a + (b - a) * (da / (da - db));
            }
        }

        Array.Copy(_scratch, _local, n);
        _count = n;
    }

    /// <summary>
    /// Keeps the angular sector of the closed path seen from <paramref name="center"/>, from
    /// <paramref name="start"/> over <paramref name="sweep"/> (negative: anticlockwise). The path
    /// must be convex around the centre. With <paramref name="asWedge"/> the result is a closed
    /// wedge starting at the centre (for fills); otherwise an open run along the boundary (for strokes).
    /// </summary>
    public void ClipSector(Vector2 center, float start, float sweep, bool asWedge)
    {
        if (_count < 3 || MathF.Abs(sweep) >= MathF.Tau - 1e-4f)
        {
            return;
        }

        var dir = sweep >= 0f ? 1f : -1f;
        var span = MathF.Abs(sweep);

        // The path's own turning direction, in the same angle sense.
        var area = SignedArea(_local, _count);
        var step = (area >= 0f) == (dir > 0f) ? 1 : -1;

        // The first vertex past the start ray in the sweep's direction.
        var first = 0;
        var best = float.MaxValue;
        for (var i = 0; i < _count; i++)
        {
            var rel = RelativeAngle(_local[i] - center, start, dir);
            if (rel < best)
            {
                best = rel;
                first = i;
            }
        }

        EnsureScratch(_count + 4);
        var n = 0;
        if (asWedge)
        {
            _scratch[n++] = center;
        }

        _scratch[n++] = RayHit(center, start);
        for (var k = 0; k < _count; k++)
        {
            var i = ((first + k * step) % _count + _count) % _count;
            var rel = RelativeAngle(_local[i] - center, start, dir);
            if (rel >= span || (k > 0 && rel < 1e-5f))
            {
                break;
            }

            if (rel > 1e-5f)
            {
                _scratch[n++] = _local[i];
            }
        }

        _scratch[n++] = RayHit(center, start + sweep);
        Array.Copy(_scratch, _local, n);
        _count = n;
    }

    // ---- drawing ------------------------------------------------------------------------------

    /// <summary>Fills the current path (closed; convex, or star-shaped around its first point).</summary>
    public void Fill(Engine.Color color) => FillCore(color, null);

    /// <summary>Fills the current path (closed, star-shaped around <paramref name="center"/>, which is in element units).</summary>
    public void FillFrom(Vector2 center, Engine.Color color) => FillCore(color, center);

    private void FillCore(Engine.Color color, Vector2? center)
    {
        if (_count < 3 || color.a <= 0f || _pixelsPerUnit <= 0f)
        {
            return;
        }

        var n = ToScreenPath(closed: true);
        if (n < 3)
        {
            return;
        }

        SetColor(color);
        var sign = SignedArea(_screen, n) >= 0f ? 1f : -1f;
        ComputeMiters(n, closed: true, sign);
        var half = Fringe / 2f;
        EnsureScratch(n + 1);
        var inner = _scratch;
        for (var i = 0; i < n; i++)
        {
            inner[i] = _screen[i] - _miter[i] * half;
        }

        // Core: a fan over the points moved half a fringe inwards, two triangles to a quad. From
        // the given centre the fan closes on itself; from the first point it needs no closing.
        Vector2 origin;
        int first, last;
        if (center is { } c0)
        {
            origin = Vector2.Transform(c0, _transform);
            inner[n] = inner[0];
            first = 0;
            last = n;
        }
        else
        {
            origin = inner[0];
            first = 1;
            last = n - 1;
        }

        Begin(2 * (last - first + 2) + 4 * n);
        SetAlpha(_alpha);
        for (var i = first; i < last; i += 2)
        {
            V(origin);
            V(inner[i]);
            V(inner[i + 1]);
            V(inner[Math.Min(i + 2, last)]);
        }

        // Fringe: from full colour half a fringe inside to transparent half a fringe outside.
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            FringeQuad(inner[i], _screen[i] + _miter[i] * half, _screen[j] + _miter[j] * half, inner[j]);
        }

        End();
    }

    /// <summary>Strokes the current path with a line <paramref name="width"/> units wide, centred on the path.</summary>
    public void Stroke(float width, Engine.Color color, bool closed, bool roundCaps)
    {
        if (_count < 2 || color.a <= 0f || _pixelsPerUnit <= 0f || width <= 0f)
        {
            return;
        }

        var n = ToScreenPath(closed);
        if (n < 2)
        {
            return;
        }

        // A line thinner than a pixel is drawn one pixel wide and fainter.
        var w = width * _pixelsPerUnit;
        if (w < Fringe)
        {
            color = color.WithAlpha(color.a * w / Fringe);
            w = Fringe;
        }

        SetColor(color);
        var sign = closed && SignedArea(_screen, n) < 0f ? -1f : 1f;
        ComputeMiters(n, closed, sign);
        var core = w / 2f - Fringe / 2f;
        var outer = w / 2f + Fringe / 2f;
        var segments = closed ? n : n - 1;
        var capSegments = roundCaps && !closed ? SegmentsFor(outer, MathF.PI) : 0;
        Begin(segments * 12 + (closed ? 0 : 2 * (capSegments * 8 + 8)));

        for (var s = 0; s < segments; s++)
        {
            var i = s;
            var j = s + 1 == n ? 0 : s + 1;
            var pi = _screen[i];
            var pj = _screen[j];
            var mi = _miter[i];
            var mj = _miter[j];
            FringeQuad(pi + mi * core, pi + mi * outer, pj + mj * outer, pj + mj * core);
            if (core > 0f)
            {
                SetAlpha(_alpha);
                V(pi + mi * core);
                V(pi - mi * core);
                V(pj - mj * core);
                V(pj + mj * core);
            }

            FringeQuad(pi - mi * core, pi - mi * outer, pj - mj * outer, pj - mj * core);
        }

        if (!closed)
        {
            Cap(_screen[0], Vector2.Normalize(_screen[0] - _screen[1]), core, outer, roundCaps, capSegments);
            Cap(_screen[n - 1], Vector2.Normalize(_screen[n - 1] - _screen[n - 2]), core, outer, roundCaps, capSegments);
        }

        End();
    }

    /// <summary>Draws one textured quad straight in screen pixels (the transform is not used).</summary>
    public void ScreenQuad(uint textureId, Rect dest, Rect uv, Engine.Color color)
    {
        if (color.a <= 0f)
        {
            return;
        }

        SetColor(color);
        UseTexture(textureId);
        NativeRlgl.Color4ub(_color.R, _color.G, _color.B, _alpha);
        NativeRlgl.TexCoord2f(uv.X, uv.Y);
        NativeRlgl.Vertex2f(dest.X, dest.Y);
        NativeRlgl.TexCoord2f(uv.X, uv.YMax);
        NativeRlgl.Vertex2f(dest.X, dest.YMax);
        NativeRlgl.TexCoord2f(uv.XMax, uv.YMax);
        NativeRlgl.Vertex2f(dest.XMax, dest.YMax);
        NativeRlgl.TexCoord2f(uv.XMax, uv.Y);
        NativeRlgl.Vertex2f(dest.XMax, dest.Y);
    }

    /// <summary>
    /// Paints a rectangle of whole screen pixels (the transform is not used) with a colour from the
    /// shape texel: with an opaque colour, what clearing it would leave. A partial clear (one cut by the scissor)
    /// is made by the GL driver from a quad with shaders of its own, which a software driver must
    /// build first (tens of milliseconds without its shader cache); this quad is one more of the
    /// shapes drawn around it.
    /// </summary>
    public void FillPixels(Rect pixels, Raylib_cs.Color color)
    {
        _color = color;
        _alpha = color.A;
        Begin(4);
        SetAlpha(_alpha);
        NativeRlgl.Vertex2f(pixels.X, pixels.Y);
        NativeRlgl.Vertex2f(pixels.X, pixels.YMax);
        NativeRlgl.Vertex2f(pixels.XMax, pixels.YMax);
        NativeRlgl.Vertex2f(pixels.XMax, pixels.Y);
        End();
    }

    /// <summary>
    /// Ends the painter's open run of quads. Call it before anything else talks to raylib: a
    /// scissor or blend change, drawing into a render texture, the end of the frame.
    /// </summary>
    public void Close()
    {
        if (_runTexture != 0)
        {
            Raylib_cs.Rlgl.End();
            _runTexture = 0;
        }
    }

    /// <summary>Starts a run of textured quads from one texture; end it with <see cref="EndTextured"/>.</summary>
    public void BeginTextured(uint textureId, int quads)
    {
        Raylib_cs.Rlgl.CheckRenderBatchLimit(quads * 4);
        UseTexture(textureId);
    }

    /// <summary>
    /// The texture shapes are drawn from and a solid white texel in it. Drawing shapes from the same
    /// texture as the quads around them keeps everything in one draw call. By default raylib's
    /// 1 x 1 white texture.
    /// </summary>
    public void SetShapeTexture(uint textureId, Vector2 whiteUv)
    {
        _shapeTexture = textureId;
        _shapeUv = whiteUv;
    }

    /// <summary>One quad of a textured run, in element units, in the colour set by <see cref="TexturedColor"/>.</summary>
    public void TexturedRunQuad(Rect dest, Rect uv)
    {
        TexturedVertex(dest.X, dest.Y, uv.X, uv.Y);
        TexturedVertex(dest.X, dest.YMax, uv.X, uv.YMax);
        TexturedVertex(dest.XMax, dest.YMax, uv.XMax, uv.YMax);
        TexturedVertex(dest.XMax, dest.Y, uv.XMax, uv.Y);
    }

    public void TexturedColor(Engine.Color color)
    {
        SetColor(color);
        NativeRlgl.Color4ub(_color.R, _color.G, _color.B, _alpha);
    }

    public void EndTextured()
    {
    }

    // ---- conveniences -------------------------------------------------------------------------

    public void FillRect(Rect r, Engine.Color color) => FillRoundedRect(r, 0f, color);

    public void FillRoundedRect(Rect r, float radius, Engine.Color color)
    {
        BeginPath();
        RoundedRect(r, radius);
        Fill(color);
    }

    /// <summary>Outlines a rounded rectangle with the line inside its edge.</summary>
    public void StrokeRoundedRect(Rect r, float radius, float width, Engine.Color color)
    {
        var h = width / 2f;
        BeginPath();
        RoundedRect(new Rect(r.X + h, r.Y + h, r.Width - width, r.Height - width), radius - h);
        Stroke(width, color, closed: true, roundCaps: false);
    }

    public void FillEllipse(Rect r, Engine.Color color)
    {
        BeginPath();
        Ellipse(r);
        Fill(color);
    }

    public void FillCircle(Vector2 center, float radius, Engine.Color color) =>
        FillEllipse(new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f), color);

    /// <summary>A circle outline with the line centred on <paramref name="radius"/>.</summary>
    public void StrokeCircle(Vector2 center, float radius, float width, Engine.Color color)
    {
        BeginPath();
        Ellipse(new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f));
        Stroke(width, color, closed: true, roundCaps: false);
    }

    public void Line(Vector2 a, Vector2 b, float width, Engine.Color color, bool roundCaps = true)
    {
        BeginPath();
        LineTo(a);
        LineTo(b);
        Stroke(width, color, closed: false, roundCaps);
    }

    public void StrokeArc(Vector2 center, float radius, float start, float sweep, float width, Engine.Color color, bool roundCaps = true)
    {
        BeginPath();
        Arc(center, radius, start, sweep);
        Stroke(width, color, closed: false, roundCaps);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Engine.Color color)
    {
        BeginPath();
        foreach (var p in points)
        {
            LineTo(p);
        }

        Fill(color);
    }

    // ---- internals ----------------------------------------------------------------------------

    /// <summary>Segments for an arc of a radius in pixels, so that it strays at most the tolerance.</summary>
    private static int SegmentsFor(float radiusPixels, float sweep)
    {
        if (radiusPixels <= CurveTolerance)
        {
            return 2;
        }

        var step = 2f * MathF.Acos(1f - CurveTolerance / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / step), 2, 180);
    }

    private static float SignedArea(Vector2[] p, int n)
    {
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[i + 1 == n ? 0 : i + 1];
            sum += a.X * b.Y - b.X * a.Y;
        }

        return sum / 2f;
    }

    /// <summary>Angle of <paramref name="v"/> past <paramref name="start"/> in the direction <paramref name="dir"/>, in [0, 2 pi).</summary>
    private static float RelativeAngle(Vector2 v, float start, float dir)
    {
        var a = (MathF.Atan2(v.Y, v.X) - start) * dir;
        a %= MathF.Tau;
        return a < 0f ? a + MathF.Tau : a;
    }

    /// <summary>Where a ray from the centre at an angle leaves the current path (the nearest crossing).</summary>
    private Vector2 RayHit(Vector2 center, float angle)
    {
        var u = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var best = float.MaxValue;
        for (var i = 0; i < _count; i++)
        {
            var a = _local[i];
            var b = _local[i + 1 == _count ? 0 : i + 1];
            var e = b - a;
            var denom = u.X * e.Y - u.Y * e.X;
            if (MathF.Abs(denom) < 1e-9f)
            {
                continue;
            }

            var d = a - center;
            var t = (d.X * e.Y - d.Y * e.X) / denom;
            var s = (d.X * u.Y - d.Y * u.X) / denom;
            if (t >= 0f && s >= -1e-4f && s <= 1f + 1e-4f && t < best)
            {
                best = t;
            }
        }

        return best == float.MaxValue ? center : center + u * best;
    }

    /// <summary>Transforms the path to screen pixels, dropping points closer than a hundredth of a pixel; returns the count.</summary>
    private int ToScreenPath(bool closed)
    {
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = Vector2.Transform(_local[i], _transform);
            if (n > 0 && Vector2.DistanceSquared(p, _screen[n - 1]) < 1e-4f)
            {
                continue;
            }

            _screen[n++] = p;
        }

        if (closed && n > 1 && Vector2.DistanceSquared(_screen[0], _screen[n - 1]) < 1e-4f)
        {
            n--;
        }

        return n;
    }

    /// <summary>
    /// The miter vector at each point: the outward normal for closed paths (left of travel for open
    /// ones, with <paramref name="sign"/> 1), scaled so that moving by it shifts both edges by one.
    /// </summary>
    private void ComputeMiters(int n, bool closed, float sign)
    {
        for (var i = 0; i < n; i++)
        {
            Vector2 n0, n1;
            var hasPrev = closed || i > 0;
            var hasNext = closed || i < n - 1;
            if (hasPrev)
            {
                n0 = EdgeNormal(_screen[i == 0 ? n - 1 : i - 1], _screen[i], sign);
            }
            else
            {
                n0 = EdgeNormal(_screen[i], _screen[i + 1], sign);
            }

            n1 = hasNext ? EdgeNormal(_screen[i], _screen[i + 1 == n ? 0 : i + 1], sign) : n0;
            var m = (n0 + n1) * 0.5f;
            var d2 = m.LengthSquared();
            if (d2 > 1e-6f)
            {
                m /= d2;
                var len = m.Length();
                if (len > MiterLimit)
                {
                    m *= MiterLimit / len;
                }
            }
            else
            {
                m = n0;
            }

            _miter[i] = m;
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-6f)
        {
            return Vector2.Zero;
        }

        return new Vector2(d.Y, -d.X) * (sign / len);
    }

    private void Cap(Vector2 p, Vector2 outward, float core, float outer, bool round, int segments)
    {
        var normal = new Vector2(-outward.Y, outward.X);
        if (!round)
        {
            var back = outward * Fringe;
            FringeQuad(p + normal * core, p + normal * outer + back, p - normal * outer + back, p - normal * core);
            return;
        }

        // A half disc from one side of the line, through the outward direction, to the other side.
        var prevCore = p + normal * core;
        var prevOuter = p + normal * outer;
        for (var k = 1; k <= segments; k++)
        {
            var t = MathF.PI * k / segments;
            var u = normal * MathF.Cos(t) + outward * MathF.Sin(t);
            var c = p + u * core;
            var o = p + u * outer;
            if (core > 0f)
            {
                SetAlpha(_alpha);
                V(p);
                V(prevCore);
                V(c);
                V(c);
            }

            FringeQuad(prevCore, prevOuter, o, c);
            prevCore = c;
            prevOuter = o;
        }
    }

    /// <summary>A quad from full colour (a, d) to transparent (b, c).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void FringeQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        SetAlpha(_alpha);
        V(a);
        SetAlpha(0);
        V(b);
        V(c);
        SetAlpha(_alpha);
        V(d);
    }

    private void Begin(int vertices)
    {
        Raylib_cs.Rlgl.CheckRenderBatchLimit(vertices);
        if (_whiteTexture == 0)
        {
            _whiteTexture = Raylib_cs.Rlgl.GetTextureIdDefault();
        }

        if (_shapeTexture != 0)
        {
            UseTexture(_shapeTexture);
            NativeRlgl.TexCoord2f(_shapeUv.X, _shapeUv.Y);
        }
        else
        {
            UseTexture(_whiteTexture);
            NativeRlgl.TexCoord2f(0.5f, 0.5f);
        }

        _currentAlpha = -1;
    }

    private static void End()
    {
    }

    /// <summary>
    /// Makes the open run of quads draw from <paramref name="textureId"/>, opening one if needed.
    /// The run stays open across shapes and quads (raylib ends a full batch between quads by
    /// itself), so consecutive drawing costs no calls beyond the vertices.
    /// </summary>
    private void UseTexture(uint textureId)
    {
        if (_runTexture == textureId)
        {
            return;
        }

        if (_runTexture == 0)
        {
            Raylib_cs.Rlgl.Begin(DrawMode.Quads);
        }

        Raylib_cs.Rlgl.SetTexture(textureId);
        _runTexture = textureId;
    }

    private int _currentAlpha = -1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetAlpha(byte a)
    {
        if (_currentAlpha != a)
        {
            _currentAlpha = a;
            if (a == 0)
            {
                NativeRlgl.Color4ub(0, 0, 0, 0);
            }
            else
            {
                NativeRlgl.Color4ub(_color.R, _color.G, _color.B, a);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void V(Vector2 p) => NativeRlgl.Vertex2f(p.X, p.Y);

    /// <summary>Starts keeping the screen bounds of the textured quads drawn (text), until <see cref="TrackedBounds"/>.</summary>
    public void TrackBounds()
    {
        _tracking = true;
        _tracked = new Rect(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    }

    /// <summary>The bounds of the textured quads drawn since <see cref="TrackBounds"/> (empty when none), and stops keeping them.</summary>
    public Rect TrackedBounds()
    {
        _tracking = false;
        var t = _tracked;
        return t.X > t.Width ? default : new Rect(t.X, t.Y, t.Width - t.X, t.Height - t.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TexturedVertex(float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), _transform);
        if (_tracking)
        {
            // Kept as min x, min y, max x, max y while tracking.
            _tracked = new Rect(MathF.Min(_tracked.X, p.X), MathF.Min(_tracked.Y, p.Y), MathF.Max(_tracked.Width, p.X), MathF.Max(_tracked.Height, p.Y));
        }

        NativeRlgl.TexCoord2f(u, v);
        NativeRlgl.Vertex2f(p.X, p.Y);
    }

    private void SetColor(Engine.Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        _color = new Raylib_cs.Color(ToByte(c.r * a), ToByte(c.g * a), ToByte(c.b * a), ToByte(a));
        _alpha = _color.A;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A colour of the game as raylib takes it (straight alpha), for calls outside the painter such as clearing the window.</summary>
    internal static Raylib_cs.Color ToRaylib(Engine.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private void Grow()
    {
        var size = _local.Length * 2;
        Array.Resize(ref _local, size);
        Array.Resize(ref _screen, size);
        Array.Resize(ref _miter, size);
        if (_scratch.Length < size)
        {
            Array.Resize(ref _scratch, size);
        }
    }

    private void EnsureScratch(int size)
    {
        while (_local.Length < size)
        {
            Grow();
        }

        if (_scratch.Length < size)
        {
            Array.Resize(ref _scratch, Math.Max(size, _scratch.Length * 2));
        }
    }
}
