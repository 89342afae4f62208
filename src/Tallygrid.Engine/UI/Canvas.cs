using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>
/// Root of a drawn UI tree. The canvas covers the screen; its layout units are screen pixels
/// divided by <see cref="ScaleFactor"/>, which a <see cref="CanvasScaler"/> on the same object sets.
/// <para>
/// A canvas is meant to sit on a root object: while active it sets that object's rectangle to the
/// screen size in canvas units, starting at the screen's top-left corner, with a local scale of
/// <see cref="ScaleFactor"/>, and follows screen resizes. Canvases draw (and are hit) in ascending
/// <see cref="SortOrder"/>, ties in tree order. A canvas below another canvas is part of that
/// canvas's tree: it draws in tree order and its own sort order and scale are not used.
/// </para>
/// </summary>
public sealed class Canvas : SceneComponent
{
    private float _scaleFactor = 1f;
    private long _sequence;
    private Runtime? _subscribed;

    private int _sortOrder;

    public int SortOrder { get => _sortOrder; set => SetVisual(ref _sortOrder, value); }

    /// <summary>Screen pixels per layout unit; positive (smaller values are taken as a tiny positive number).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            var v = float.IsFinite(value) ? Math.Max(value, 1e-4f) : 1f;
            if (v == _scaleFactor)
            {
                return;
            }

            _scaleFactor = v;
            ApplyRootSize();
            RequestRedraw();
        }
    }

    /// <summary>The canvas's size in canvas units (the screen size divided by the scale factor).</summary>
    public Vector2 Size => Transform.Size;

    /// <summary>Whether this canvas draws as a canvas of its own (no enabled canvas above it).</summary>
    public bool IsTopLevel
    {
        get
        {
            for (var o = GameObject.Parent; o != null; o = o.Parent)
            {
                if (UiHierarchy.FindEnabled<Canvas>(o) != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected internal override void OnEnable()
    {
        var registry = Registry.For(Runtime);
        _sequence = ++registry.NextSequence;
        registry.Live.Add(this);
        _subscribed = Runtime;
        Runtime.Screen.Resized += ApplyRootSize;
        ApplyRootSize();
    }

    protected internal override void OnDisable()
    {
        Registry.For(Runtime).Live.Remove(this);
        if (_subscribed != null)
        {
            _subscribed.Screen.Resized -= ApplyRootSize;
            _subscribed = null;
        }
    }

    /// <summary>Makes the root rectangle the screen in canvas units (see the class summary).</summary>
    internal void ApplyRootSize()
    {
        if (GameObject == null || GameObject.Parent != null)
        {
            return;
        }

        var t = Transform;
        t.RootSize = Runtime.Screen.Size / _scaleFactor;
        t.LocalScale = new Vector2(_scaleFactor, _scaleFactor);
        Runtime.InvalidateLayout();
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the active top-level canvases of the
    /// runtime in drawing order: ascending sort order, ties in tree order. Hit testing walks them
    /// backwards. Does not allocate once the list has grown.
    /// </summary>
    public static void GetCanvasesInDrawOrder(Runtime runtime, List<Canvas> into)
    {
        into.Clear();
        var live = Registry.For(runtime).Live;
        for (var i = 0; i < live.Count; i++)
        {
            var canvas = live[i];
            if (!canvas.IsTopLevel)
            {
                continue;
            }

            // Insertion sort: there are only a handful of canvases.
            var at = into.Count;
            into.Add(canvas);
            while (at > 0 && Compare(into[at - 1], canvas) > 0)
            {
                into[at] = into[at - 1];
                at--;
            }

            into[at] = canvas;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder)
        {
            return a.SortOrder.CompareTo(b.SortOrder);
        }

        var tree = TreeOrder.Compare(a.GameObject, b.GameObject);
        return tree != 0 ? tree : a._sequence.CompareTo(b._sequence);
    }

    private sealed class Registry
    {
        public readonly List<Canvas> Live = new();
        public long NextSequence;

        public static Registry For(Runtime runtime) => runtime.GetOrCreateState<Registry>();
    }
}

/// <summary>Depth-first order of objects in the scene: roots in order, a parent before its children.</summary>
internal static class TreeOrder
{
    /// <summary>Negative when <paramref name="a"/> comes first in a depth-first walk, 0 for the same object.</summary>
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (a == b)
        {
            return 0;
        }

        var da = Depth(a);
        var db = Depth(b);
        var x = a;
        var y = b;
        while (da > db)
        {
            x = x.Parent!;
            da--;
        }

        while (db > da)
        {
            y = y.Parent!;
            db--;
        }

        if (x == y)
        {
            // One is an ancestor of the other: the ancestor comes first.
            return Depth(a) < Depth(b) ? -1 : 1;
        }

        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(SceneObject o)
    {
        var d = 0;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            d++;
        }

        return d;
    }
}
