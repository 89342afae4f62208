using System.Numerics;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;

namespace Tallygrid.Engine.Tests.UI;

/// <summary>Builds small UI scenes: a runtime of a given screen size and boxes placed by their top-left corner.</summary>
internal static class UiFixture
{
    public static Runtime NewRuntime(int width = 540, int height = 960) => NewRuntime(width, height, out _);

    public static Runtime NewRuntime(int width, int height, out RecordingLog log)
    {
        log = new RecordingLog();
        var runtime = new Runtime(log: log, random: new SystemRandom(7));
        runtime.Screen.SetSize(width, height);
        return runtime;
    }

    /// <summary>A root canvas (scale factor 1 unless a scaler is asked for).</summary>
    public static Canvas Canvas(Runtime runtime, string name = "Canvas", int sortOrder = 0, bool scaler = false)
    {
        var obj = runtime.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        if (scaler)
        {
            obj.AddComponent<CanvasScaler>();
        }

        return canvas;
    }

    /// <summary>A child with anchors and pivot at its parent's top-left, at (x, y) with the given size.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = parent.Runtime.CreateObject(name, parent);
        obj.Transform.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        return obj;
    }

    /// <summary>A box with a raycast-target image.</summary>
    public static SceneObject ImageBox(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = Box(parent, name, x, y, width, height);
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>An image box with a button that counts its clicks into <paramref name="clicks"/>.</summary>
    public static Button ButtonBox(SceneObject parent, string name, float x, float y, float width, float height,
        List<string> clicks)
    {
        var obj = ImageBox(parent, name, x, y, width, height);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
            MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    public static UiTestInput Input(this Runtime runtime) => new(runtime);
}
