/*
 * Measures frames and hit tests on a scene that Setup builds once and the benchmarks then share.
 * Setup creates the objects through the small helpers at the end of the class, runs two frames,
 * picks one point on a cell and one on the background, and checks what each point hits before
 * anything is timed. The benchmarks tick that runtime, alone or with a raycast or a tap, except
 * for ReadAllTextLayouts, which only reads the labels collected during Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;

namespace Tallygrid.Benchmarks;

/// <summary>
/// One headless frame of a play-like screen of about 150 UI elements: a scaled canvas, a header with
/// labels and hearts, a 10 x 10 grid of cell buttons with digit labels laid out by a grid layout
/// group, target strips, tool buttons and a scrolling list behind a mask. A frame is a
/// <see cref="Runtime.Tick"/> plus a full hit test: at a cell (found early in the reverse walk) and
/// at an empty spot of the background (the whole tree is walked).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private Runtime _runtime = null!;
    private EventSystem _events = null!;
    private Vector2 _cellPoint;
    private Vector2 _backgroundPoint;
    /// <summary>
    /// Filled by LabelOn while Setup builds the screen: 2 in the header, 20 in cells, 10 column
    /// targets and 6 list rows, 38 in all.
    /// </summary>
    private readonly List<Text> _labels = new();
    private int _elements;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(log: new Tallygrid.Engine.Platform.RecordingLog());
        _runtime.Screen.SetSize(540, 960);
        _events = EventSystem.For(_runtime);

        var root = _runtime.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        // Anchored from corner to corner with no extra size, so it covers the canvas. Being
        // created first puts it behind its siblings, so the reverse walk of a hit test reaches it
        // last.
        Add(root, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();

        var header = Place(root, "Header", new Vector2(0, 0), new Vector2(1242, 220), new Vector2(0, 40));
        header.AddComponent<Image>();
        LabelOn(Place(header, "Mode", Vector2.Zero, new Vector2(400, 100), new Vector2(40, 20)), "Expert");
        LabelOn(Place(header, "Timer", Vector2.Zero, new Vector2(300, 100), new Vector2(900, 20)), "03:27");
        for (var i = 0; i < 3; i++)
        {
            Place(header, $"Heart{i}", Vector2.Zero, new Vector2(60, 60), new Vector2(480 + i * 80, 40)).AddComponent<Image>();
        }

        var board = Place(root, "Board", Vector2.Zero, new Vector2(1100, 1100), new Vector2(120, 420));
        board.AddComponent<Image>();
        // Ten columns of 104 with nine gaps of 6 take 1094 of the board's 1100 units. The column
        // targets further down repeat this pitch of 110 and the board's left edge of 120, so
        // change them together.
        var grid = board.AddComponent<GridLayoutGroup>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 10;
            g.CellSize = new Vector2(104, 104);
            g.Spacing = new Vector2(6, 6);
        });
        for (var i = 0; i < 100; i++)
        {
            var cell = _runtime.CreateObject($"Cell{i}", board);
            cell.AddComponent<Image>(img => img.CornerRadius = 12);
            cell.AddComponent<Button>();
            // Gives 20 of the 100 cells a digit from 1 to 9; cell 55, for example, shows 55 % 9 +
            // 1 = 2.
            if (i % 5 == 0)
            {
                Label(cell, (i % 9 + 1).ToString());
            }
        }

        for (var i = 0; i < 10; i++)
        {
            LabelOn(Place(root, $"ColTarget{i}", Vector2.Zero, new Vector2(104, 80), new Vector2(120 + i * 110, 330)), $"{i * 7}");
        }

        var tools = Place(root, "Tools", Vector2.Zero, new Vector2(1242, 200), new Vector2(0, 1600));
        for (var i = 0; i < 3; i++)
        {
            var tool = Place(tools, $"Tool{i}", Vector2.Zero, new Vector2(240, 160), new Vector2(100 + i * 380, 20));
            tool.AddComponent<Image>();
            tool.AddComponent<Button>();
        }

        var viewport = Place(root, "List", Vector2.Zero, new Vector2(1242, 300), new Vector2(0, 1850));
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        // Six rows of 200 fill the 1200 units, four times the viewport's height, so most of the
        // list lies outside the mask.
        var content = Place(viewport, "Content", Vector2.Zero, new Vector2(1242, 1200), Vector2.Zero);
        viewport.AddComponent<ScrollRect>(s => s.Content = content.Transform);
        for (var i = 0; i < 6; i++)
        {
            LabelOn(Place(content, $"Row{i}", Vector2.Zero, new Vector2(1242, 200), new Vector2(0, i * 200)), $"Row {i}");
        }

        // These frames have to run before Centre below, which reads the transforms of cells that
        // the grid layout places.
        _runtime.Tick(1 / 60f);
        _runtime.Tick(1 / 60f);
        // Index 55 is Cell55 only while the board has no children other than the cells, in the
        // order they were created.
        _cellPoint = Centre(board.Children[55]);
        _backgroundPoint = new Vector2(5, 300);
        // Stops the run if either point hits something else, as the two hit-test figures would
        // then describe other walks. Cell55 carries a label stretched over it, so the hit must
        // still resolve to the cell's name.
        if (_events.RaycastObject(_cellPoint)?.Name != "Cell55" || _events.RaycastObject(_backgroundPoint)?.Name != "Background")
        {
            throw new InvalidOperationException("benchmark screen is not laid out as expected");
        }

        _ = grid;
        // Count includes the canvas itself, hence the minus one: background 1, header 6, board
        // 121, targets 10, tools 4 and list 8 make 150.
        _elements = Count(root) - 1;
        Console.WriteLine($"// UI elements below the canvas: {_elements}");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void TickOnly() => _runtime.Tick(1 / 60f);

    /// <summary>
    /// The hit is returned so that BenchmarkDotNet consumes it and the raycast cannot be optimised
    /// away.
    /// </summary>
    [Benchmark]
    public Graphic? TickAndHitTestCell()
    {
        _runtime.Tick(1 / 60f);
        return _events.Raycast(_cellPoint);
    }

    [Benchmark]
    public Graphic? TickAndHitTestBackground()
    {
        _runtime.Tick(1 / 60f);
        return _events.Raycast(_backgroundPoint);
    }

    /// <summary>A tap on a cell delivered through the event system (press and release in one frame).</summary>
    [Benchmark]
    public void TickWithTap()
    {
        _events.PushPointerDown(_cellPoint);
        _events.PushPointerUp(_cellPoint);
        _runtime.Tick(1 / 60f);
    }

    /// <summary>What a renderer reads per frame from the labels: their cached layouts.</summary>
    [Benchmark]
    public float ReadAllTextLayouts()
    {
        // No tick runs here, so the labels stay unchanged between calls; the sum is returned to
        // keep the reads alive.
        var sum = 0f;
        foreach (var label in _labels)
        {
            sum += label.Layout.Width;
        }

        return sum;
    }

    /// <summary>
    /// Takes separate minimum and maximum anchors, which a stretched element needs; Place serves
    /// elements with a single anchor.
    /// </summary>
    private static SceneObject Add(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var obj = parent.Runtime.CreateObject(name, parent);
        obj.Transform.AnchorMin = anchorMin;
        obj.Transform.AnchorMax = anchorMax;
        obj.Transform.AnchoredPosition = pos;
        obj.Transform.SizeDelta = size;
        return obj;
    }

    private static SceneObject Place(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = parent.Runtime.CreateObject(name, parent);
        obj.Transform.Place(anchor, size, position);
        return obj;
    }

    /// <summary>
    /// Puts the text on a stretched child of its own, whereas LabelOn adds it to the given object
    /// and creates no new one.
    /// </summary>
    private void Label(SceneObject parent, string value)
    {
        var obj = parent.Runtime.CreateObject("Label", parent);
        obj.Transform.Stretch();
        LabelOn(obj, value);
    }

    private void LabelOn(SceneObject obj, string value) =>
        _labels.Add(obj.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.AutoSize = true;
        }));

    /// <summary>
    /// Maps the middle of the local rectangle through LocalToWorld, which gives a point in the
    /// space the raycasts are called with.
    /// </summary>
    private static Vector2 Centre(SceneObject obj) => Vector2.Transform(obj.Transform.LocalRect.Center, obj.Transform.LocalToWorld);

    /// <summary>
    /// Counts the object itself plus its whole subtree, so a leaf gives 1 and the tools panel with
    /// its three buttons gives 4.
    /// </summary>
    private static int Count(SceneObject obj)
    {
        var n = 1;
        foreach (var child in obj.Children)
        {
            n += Count(child);
        }

        return n;
    }
}
