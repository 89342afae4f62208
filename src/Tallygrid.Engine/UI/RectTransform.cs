using System.Numerics;

namespace Tallygrid.Engine;

/// <summary>An axis-aligned rectangle: top-left corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public bool Overlaps(Rect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;

    /// <summary>The axis-aligned bounds of this rectangle after a transform (exact without rotation).</summary>
    public Rect TransformBounds(Matrix3x2 m)
    {
        var a = Vector2.Transform(Min, m);
        var b = Vector2.Transform(Max, m);
        var c = Vector2.Transform(new Vector2(X, YMax), m);
        var d = Vector2.Transform(new Vector2(XMax, Y), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    public Rect Intersect(Rect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        var xm = Math.Min(XMax, o.XMax);
        var ym = Math.Min(YMax, o.YMax);
        return new Rect(x, y, Math.Max(0, xm - x), Math.Max(0, ym - y));
    }
}

/// <summary>
/// Placement of an object inside its parent's rectangle, in screen-like coordinates: x grows to the
/// right, y grows downwards, (0, 0) of anchors and pivot is the top-left corner.
/// The anchors mark a region of the parent's rectangle; <see cref="SizeDelta"/> is the object's size
/// minus that region's size; <see cref="AnchoredPosition"/> is the pivot's offset from the point of the
/// region that the pivot designates. Scale and rotation (degrees, clockwise) apply about the pivot.
/// Resolved values are cached and recomputed after any change in the runtime's layout.
/// </summary>
public sealed class RectTransform
{
    private readonly SceneObject _owner;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _localScale = Vector2.One;
    private float _rotation;
    private long _version = -1;
    private Rect _localRect;
    private Matrix3x2 _localToWorld;

    internal RectTransform(SceneObject owner) => _owner = owner;

    public SceneObject GameObject => _owner;

    public RectTransform? Parent => _owner.Parent?.Transform;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }

    /// <summary>Rotation about the pivot, in degrees, clockwise on screen.</summary>
    public float Rotation
    {
        get => _rotation;
        set
        {
            if (_rotation != value)
            {
                _rotation = value;
                _owner.Runtime.InvalidateLayout(shown: _owner.ActiveInHierarchy);
            }
        }
    }

    /// <summary>Root size used when there is no parent (a canvas sets it to the screen in canvas units).</summary>
    internal Vector2? RootSize { get; set; }

    /// <summary>Distance of the top-left corner from the anchor region's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - Vector2.Multiply(_sizeDelta, _pivot);
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + Vector2.Multiply(_sizeDelta, _pivot);
        }
    }

    /// <summary>Distance of the bottom-right corner from the anchor region's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + Vector2.Multiply(_sizeDelta, Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + Vector2.Multiply(_sizeDelta, _pivot);
        }
    }

    /// <summary>Stretches the object over its whole parent, with the given insets (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        _owner.Runtime.InvalidateLayout(shown: _owner.ActiveInHierarchy);
    }

    /// <summary>Anchors and pivot both at one point of the parent (0..1 each), with a fixed size and offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        _owner.Runtime.InvalidateLayout(shown: _owner.ActiveInHierarchy);
    }

    /// <summary>The rectangle in the object's own space (origin at the pivot, before scale and rotation).</summary>
    public Rect LocalRect
    {
        get
        {
            Resolve();
            return _localRect;
        }
    }

    /// <summary>Size of the resolved rectangle, in the object's own units.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>From the object's own space to screen space (the canvas's pixels).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Resolve();
            return _localToWorld;
        }
    }

    /// <summary>The screen position of the pivot.</summary>
    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, LocalToWorld);
        set
        {
            // Placing an object where it already is, up to a rounding error of the round trip
            // through its parent's transform, changes nothing: followers that place themselves
            // every frame (a focus ring) would otherwise creep by a millionth of a pixel, and ask
            // for a redraw, every frame.
            var delta = value - WorldPosition;
            if (MathF.Abs(delta.X) < 1e-3f && MathF.Abs(delta.Y) < 1e-3f)
            {
                return;
            }

            // Turn the screen delta into the parent's units.
            var parentToWorld = Parent?.LocalToWorld ?? Matrix3x2.Identity;
            Matrix3x2.Invert(parentToWorld, out var worldToParent);
            var local = Vector2.TransformNormal(delta, worldToParent);
            AnchoredPosition += local;
        }
    }

    /// <summary>The screen-space bounding box of the rectangle (exact when there is no rotation).</summary>
    public Rect WorldRect
    {
        get
        {
            var m = LocalToWorld;
            return _localRect.TransformBounds(m);
        }
    }

    /// <summary>The accumulated scale from the object's units to screen pixels (x axis).</summary>
    public float WorldScale
    {
        get
        {
            var m = LocalToWorld;
            return MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        }
    }

    /// <summary>Whether a screen point lies inside the rectangle (rotation honoured).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inverse))
        {
            return false;
        }

        return LocalRect.Contains(Vector2.Transform(screen, inverse));
    }

    /// <summary>A screen point in the object's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Matrix3x2.Invert(LocalToWorld, out var inverse);
        return Vector2.Transform(screen, inverse);
    }

    private void Resolve()
    {
        var version = _owner.Runtime.LayoutVersion;
        if (_version == version)
        {
            return;
        }

        Rect parentRect;
        Matrix3x2 parentToWorld;
        var parent = Parent;
        if (parent != null)
        {
            parentRect = parent.LocalRect;
            parentToWorld = parent.LocalToWorld;
        }
        else
        {
            var root = RootSize ?? _owner.Runtime.Screen.Size;
            parentRect = new Rect(0, 0, root.X, root.Y);
            parentToWorld = Matrix3x2.Identity;
        }

        var size = parentRect.Size;
        var aMin = parentRect.Min + Vector2.Multiply(_anchorMin, size);
        var aMax = parentRect.Min + Vector2.Multiply(_anchorMax, size);
        var mySize = aMax - aMin + _sizeDelta;
        var pivotPos = aMin + Vector2.Multiply(aMax - aMin, _pivot) + _anchoredPosition;
        if (parent == null && RootSize != null)
        {
            // A root with its own size (a canvas) starts at the screen origin.
            mySize = RootSize.Value;
            pivotPos = Vector2.Multiply(mySize, _pivot) * _localScale;
        }

        _localRect = new Rect(-_pivot.X * mySize.X, -_pivot.Y * mySize.Y, mySize.X, mySize.Y);
        var local = Matrix3x2.CreateScale(_localScale) *
                    Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f) *
                    Matrix3x2.CreateTranslation(pivotPos);
        _localToWorld = local * parentToWorld;
        _version = version;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            _owner.Runtime.InvalidateLayout(shown: _owner.ActiveInHierarchy);
        }
    }
}
