using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;

namespace Tallygrid.Benchmarks;

/// <summary>
/// One headless frame of a 500-item recycling list (cells 150 long in an 800-long viewport, each
/// view an image with a label) while it scrolls: the list moves 23 units per frame, end to end
/// and back, so every few frames cells leave at one end and enter at the other and views are
/// recycled and re-bound. Beside it, the same frame while the list stands still, and a jump to a
/// far index (every shown cell re-bound).
/// </summary>
[MemoryDiagnoser]
public class RecyclingListBenchmarks
{
    private const int Items = 500;
    private const float Step = 23f;
    private Runtime _runtime = null!;
    private RecyclingList _list = null!;
    private float _direction = 1f;
    private int _jump;

    private sealed class LabelView : RecyclingListView
    {
        public Text Label = null!;
    }

    private sealed class Source : IRecyclingListDataSource
    {
        private readonly string[] _labels;

        public Source(int count)
        {
            _labels = new string[count];
            for (var i = 0; i < count; i++)
            {
                _labels[i] = $"Item {i}";
            }

            Template = new SceneTemplate("Row", runtime =>
            {
                var row = runtime.CreateObject("Row");
                row.AddComponent<Image>();
                var label = runtime.CreateObject("Label", row);
                label.Transform.Stretch();
                var text = label.AddComponent<Text>();
                row.AddComponent<LabelView>(v => v.Label = text);
                return row;
            });
        }

        public SceneTemplate Template { get; }

        public int GetNumberOfCells(RecyclingList list) => _labels.Length;

        public float GetCellViewSize(RecyclingList list, int dataIndex) => 150f;

        public RecyclingListView GetCellView(RecyclingList list, int dataIndex, int cellIndex)
        {
            var view = (LabelView)list.GetCellView(Template);
            view.Label.Value = _labels[dataIndex];
            return view;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(log: new RecordingLog());
        _runtime.Screen.SetSize(540, 960);
        var canvas = _runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var viewport = _runtime.CreateObject("Viewport", canvas);
        viewport.Transform.Place(Vector2.Zero, new Vector2(500, 800), new Vector2(20, 80));
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        var content = _runtime.CreateObject("Content", viewport);
        viewport.AddComponent<ScrollRect>(s => s.Content = content.Transform);
        _list = viewport.AddComponent<RecyclingList>(l => l.DataSource = new Source(Items));
        _list.ReloadData();

        // One pass end to end and back, so that every view that scrolling needs exists.
        for (var i = 0; i < 2 * (int)(_list.ScrollSize / Step) + 4; i++)
        {
            ScrollingFrame();
        }

        Console.WriteLine($"// views made: {_list.TotalViews}, shown: {_list.ActiveViews.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void StillFrame() => _runtime.Tick(1 / 60f);

    [Benchmark]
    public void ScrollingFrame()
    {
        var next = _list.ScrollPosition + _direction * Step;
        if (next >= _list.ScrollSize || next <= 0f)
        {
            _direction = -_direction;
        }

        _list.ScrollPosition = next;
        _runtime.Tick(1 / 60f);
    }

    /// <summary>A jump far along the list: every shown cell gets a view bound anew.</summary>
    [Benchmark]
    public void JumpFrame()
    {
        _jump = (_jump + 97) % Items;
        _list.JumpToDataIndex(_jump, 0.5f, 0.5f);
        _runtime.Tick(1 / 60f);
    }
}
