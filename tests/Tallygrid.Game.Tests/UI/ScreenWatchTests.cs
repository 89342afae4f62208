using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Framework;
using Tallygrid.UI;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.UI;

public sealed class ScreenWatchTests
{
    /// <summary>Screen sizes set one per frame, written "WxH WxH ...", starting from 540 x 960.</summary>
    [Theory]
    [InlineData("540x960 540x960 540x960", 0)]
    [InlineData("960x540", 1)]          // a rotation
    [InlineData("960x540 960x540", 1)]  // stays rotated: still one change
    [InlineData("540x961", 1)]          // height only
    [InlineData("541x960", 1)]          // width only
    [InlineData("960x540 540x960", 2)]  // rotated and back
    public void Every_subscriber_is_called_once_per_change_in_order(string sizes, int changes)
    {
        using var runtime = World.Create(out var log);
        var watcher = runtime.Add<DeviceResolutionChanged>("Watcher");
        var calls = new List<string>();
        watcher.Subscribe(() => calls.Add("a"));
        watcher.Subscribe(() => calls.Add("b"));
        runtime.Tick(World.Frame);

        foreach (var size in sizes.Split(' '))
        {
            var parts = size.Split('x');
            runtime.Screen.SetSize(int.Parse(parts[0]), int.Parse(parts[1]));
            runtime.Tick(World.Frame);
        }

        Assert.Equal(Enumerable.Repeat(new[] { "a", "b" }, changes).SelectMany(x => x), calls);
        Assert.Equal((runtime.Screen.Width, runtime.Screen.Height), (watcher.currentWidth, watcher.currentHeight));
#if DEBUG
        Assert.Equal(changes, log.Messages.Count(m => m == "Device Screen Change "));
#endif
    }

    [Fact]
    public void Subscribers_may_leave_during_a_change_and_a_failing_one_does_not_silence_the_rest()
    {
        using var runtime = World.Create(out var log);
        var watcher = runtime.Add<DeviceResolutionChanged>("Watcher");
        var calls = new List<string>();
        Action? leaver = null;
        leaver = () =>
        {
            calls.Add("leaver");
            watcher.Unsubscribe(leaver!);
        };
        watcher.Subscribe(leaver);
        watcher.Subscribe(() => throw new InvalidOperationException("boom"));
        watcher.Subscribe(() => calls.Add("last"));

        runtime.Screen.SetSize(600, 900);
        runtime.Tick(World.Frame);
        runtime.Screen.SetSize(900, 600);
        runtime.Tick(World.Frame);

        Assert.Equal(new[] { "leaver", "last", "last" }, calls);
        Assert.Equal(2, log.Messages.Count(m => m.Contains("boom")));
    }

    [Fact]
    public void Removal_drops_every_subscriber_and_a_second_watcher_is_rejected()
    {
        using var runtime = World.Create(out _);
        var watcher = runtime.Add<DeviceResolutionChanged>("Watcher");
        var calls = 0;
        watcher.Subscribe(() => calls++);
        var copy = runtime.Add<DeviceResolutionChanged>("Copy");

        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Same(watcher, DeviceResolutionChanged.Instance);

        runtime.DestroyImmediate(watcher.GameObject);
        Assert.Empty(watcher.onResolutionChangedEvent);
        runtime.Screen.SetSize(600, 900);
        runtime.Tick(World.Frame);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Portrait_canvas_gets_its_defaults_on_activation_and_again_after_first_start()
    {
        using var runtime = World.Create(out _);
        runtime.Screen.SetSize(1080, 2340);
        var root = runtime.CreateObject("Canvas");
        var canvas = root.AddComponent<Canvas>(c => c.SortOrder = 5);
        var scaler = root.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = new Vector2(100f, 100f);
            s.MatchMode = ScreenMatchMode.Shrink;
        });

        root.AddComponent<CanvasPortraitGame>();

        AssertDefaults();

        // Something else changes the scaler after the screen was built: the delayed pass restores it.
        scaler.ReferenceResolution = new Vector2(100f, 100f);
        scaler.MatchMode = ScreenMatchMode.Shrink;
        runtime.Tick(World.Frame); // first start: the second pass is scheduled 0.02 s later
        Assert.Equal(new Vector2(100f, 100f), scaler.ReferenceResolution);
        runtime.Tick(0.03f);
        AssertDefaults();

        void AssertDefaults()
        {
            Assert.Equal(new Vector2(1242f, 2208f), scaler.ReferenceResolution);
            Assert.Equal(ScreenMatchMode.Expand, scaler.MatchMode);
            Assert.Equal(5, canvas.SortOrder);
            // Matched by expansion on a tall phone: the full reference width shows, the height gains room.
            Assert.Equal(1242f, canvas.Size.X, 2);
            Assert.True(canvas.Size.Y > 2208f);
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Target_frame_rate_is_set_on_first_start(int rate)
    {
        using var runtime = World.Create(out _);
        runtime.Add<GameTargetFrameRate>("FrameRate", f => f._targetFrameRate = rate);
        Assert.Equal(-1, runtime.Screen.TargetFrameRate);

        runtime.Tick(World.Frame);

        Assert.Equal(rate, runtime.Screen.TargetFrameRate);
    }
}
