using System.Numerics;
using Kro_Popup;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Framework;

namespace Tallygrid.Game.Tests.Popup;

/// <summary>A popup that notes the data it is shown and hidden with.</summary>
internal sealed class RecordingPopup : KroPopup
{
    public List<string> Calls { get; } = new();

    public override void Show(object? data)
    {
        Calls.Add($"Show({data ?? "null"})");
        base.Show(data);
    }

    public override void Hide(object? data)
    {
        Calls.Add($"Hide({data ?? "null"})");
        base.Hide(data);
    }
}

/// <summary>
/// A runtime (540 x 960, canvas scale 1) with a popup container and one hidden popup object per id
/// on a canvas. Each popup's hide is wired to a plain deactivation. <see cref="Journal"/> notes the
/// popups' show and hide callbacks ("show A", "hide A") and the container's ("pushed", "popped").
/// </summary>
internal sealed class PopupRig
{
    private PopupRig(Runtime runtime, RecordingLog log, KroPopupContainer container, SceneObject canvas)
    {
        Runtime = runtime;
        Log = log;
        Container = container;
        Canvas = canvas;
        Input = new UiTestInput(runtime);
        container._onShowPopupEvent.AddListener(() => Journal.Add("pushed"));
        container._onHidePopupEvent.AddListener(() => Journal.Add("popped"));
    }

    public Runtime Runtime { get; }

    public RecordingLog Log { get; }

    public KroPopupContainer Container { get; }

    public SceneObject Canvas { get; }

    public UiTestInput Input { get; }

    public Dictionary<string, RecordingPopup> Popups { get; } = new();

    public List<string> Journal { get; } = new();

    public string[] Stack => Container.popupsActive.Select(p => p.popupId).ToArray();

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public static PopupRig Create(params string[] ids)
    {
        var runtime = World.Create(out var log);
        var container = runtime.Add<KroPopupContainer>("PopupContainer");
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rig = new PopupRig(runtime, log, container, canvas);
        foreach (var id in ids)
        {
            rig.AddPopup(id);
        }

        runtime.Tick(World.Frame);
        return rig;
    }

    public RecordingPopup AddPopup(string id)
    {
        var obj = Runtime.CreateObject("Popup " + id, Canvas, active: false);
        obj.Transform.Stretch();
        var popup = obj.AddComponent<RecordingPopup>();
        popup.popupId = id;
        popup.onShowEvent.AddListener(() => Journal.Add("show " + id));
        popup.onHideEvent.AddListener(() =>
        {
            Journal.Add("hide " + id);
            obj.SetActive(false);
        });
        Container.popupsChild.Add(popup);
        Popups[id] = popup;
        return popup;
    }

    /// <summary>A 100 x 100 image at (x, y) under <paramref name="parent"/>, a target for taps.</summary>
    public SceneObject Control(SceneObject parent, string name, float x, float y)
    {
        var obj = Runtime.CreateObject(name, parent);
        obj.Transform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(x, y));
        obj.AddComponent<Image>();
        return obj;
    }
}
