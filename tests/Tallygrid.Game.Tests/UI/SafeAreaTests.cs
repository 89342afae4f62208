using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Framework;
using Tallygrid.UI;
using Tallygrid.Utility;

namespace Tallygrid.Game.Tests.UI;

public sealed class SafeAreaTests
{
    /// <summary>
    /// A screen of the given size, a scaler with a reference height, and a content rectangle
    /// stretched over a 1242 x reference-height panel with 15-unit side insets.
    /// </summary>
    private sealed class Rig
    {
        public Rig(int width, int height, float dpi = 400f, float referenceHeight = 2208f, Action<SafeAreaRectTransform>? init = null)
        {
            Runtime = World.Create(out var log);
            Log = log;
            Runtime.Screen.SetSize(width, height);
            Runtime.Screen.Dpi = dpi;
            Scaler = Runtime.Add<CanvasScaler>("Canvas", s => s.ReferenceResolution = new Vector2(1242f, referenceHeight));
            var panel = Runtime.CreateObject("Panel");
            panel.Transform.Place(Vector2.Zero, new Vector2(1242f, referenceHeight));
            Content = Runtime.CreateObject("SafeArea", panel).Transform;
            Content.Stretch(left: 15f, right: 15f);
            SafeArea = Runtime.Add<SafeAreaRectTransform>("SafeAreaHost", s =>
            {
                s.canvasScaler = Scaler;
                s.safeAreaTransform = Content;
                init?.Invoke(s);
            });
        }

        public Runtime Runtime { get; }

        public RecordingLog Log { get; }

        public CanvasScaler Scaler { get; }

        public RectTransform Content { get; }

        public SafeAreaRectTransform SafeArea { get; }

        public void AssertSidesKept()
        {
            Assert.Equal(15f, Content.OffsetMin.X, 3);
            Assert.Equal(-15f, Content.OffsetMax.X, 3);
        }
    }

    [Theory]
    [InlineData(1080, 2340, 400f, false)] // about 6.4 inches: a phone
    [InlineData(1536, 2048, 264f, true)]  // about 9.7 inches
    [InlineData(420, 560, 100f, true)]    // exactly 7 inches counts as a tablet
    [InlineData(419, 559, 100f, false)]   // just under 7 inches
    [InlineData(1536, 2048, 0f, false)]   // an unknown density is taken as a phone
    public void Tablet_rule_uses_the_diagonal_in_inches(int width, int height, float dpi, bool tablet)
    {
        var rig = new Rig(width, height, dpi);

        Assert.Equal(tablet, rig.SafeArea.IsTablet());
    }

    [Theory]
    // screen height, reference height, safe top edge (px), expected top units
    [InlineData(1104, 2208f, 210f, 0f)]      // 420 units: dropped
    [InlineData(1104, 2208f, 209.5f, 419f)]  // 419 units: kept
    [InlineData(22080, 2208f, 4199f, 419.9f)] // 419.9 units: kept
    [InlineData(2208, 2208f, 1000f, 0f)]
    public void Top_strip_of_420_units_or_more_is_ignored(int height, float referenceHeight, float safeTop, float expectedUnits)
    {
        var rig = new Rig(1000, height, referenceHeight: referenceHeight);
        rig.Runtime.Screen.SafeArea = new Rect(0, safeTop, 1000, height - safeTop);

        rig.SafeArea.ApplyVerticalSafeArea();

        Assert.Equal(expectedUnits, rig.SafeArea.topUnits, 3);
        Assert.Equal(0f, rig.SafeArea.bottomUnits, 3);
        Assert.Equal(-20f - expectedUnits, rig.SafeArea.TopOffset, 3);
    }

    [Fact]
    public void Full_safe_area_gives_exactly_the_paddings()
    {
        var rig = new Rig(1080, 2340);

        rig.Runtime.Tick(World.Frame);

        Assert.Equal(0f, rig.SafeArea.topUnits);
        Assert.Equal(0f, rig.SafeArea.bottomUnits);
        Assert.Equal(-20f, rig.SafeArea.TopOffset, 4);
        Assert.Equal(0f, rig.SafeArea.BottomOffset, 4);

        // y down: the top edge sits 20 units below the panel's top, the bottom edge on the panel's bottom.
        var rect = rig.Content.WorldRect;
        Assert.Equal(20f, rect.Y, 3);
        Assert.Equal(2208f, rect.YMax, 3);
        rig.AssertSidesKept();
    }

    [Fact]
    public void Notch_and_home_bar_inset_the_matching_edges()
    {
        // 100 px unsafe at the top, 60 px at the bottom of a 2340 px screen; R = 2208.
        var rig = new Rig(1080, 2340, init: s => s.bottomPadding = 10f);
        rig.Runtime.Screen.SafeArea = new Rect(0, 100, 1080, 2340 - 100 - 60);

        rig.Runtime.Tick(World.Frame);

        var top = 100f * 2208f / 2340f;
        var bottom = 60f * 2208f / 2340f;
        Assert.Equal(top, rig.SafeArea.topUnits, 3);
        Assert.Equal(bottom, rig.SafeArea.bottomUnits, 3);
        var rect = rig.Content.WorldRect;
        Assert.Equal(20f + top, rect.Y, 3);
        Assert.Equal(2208f - 10f - bottom, rect.YMax, 3);
        rig.AssertSidesKept();
    }

    [Theory]
    // width, height, dpi, banner on top, expected top offset, expected bottom offset
    [InlineData(1080, 2340, 400f, false, -20f, 160f)] // phone, banner at the bottom
    [InlineData(1080, 2340, 400f, true, -180f, 0f)]   // phone, banner at the top: room inward from the top
    [InlineData(1536, 2048, 264f, false, -20f, 180f)] // tablet
    [InlineData(1536, 2048, 264f, true, -200f, 0f)]
    public void Banner_room_depends_on_the_device_and_the_banner_side(int width, int height, float dpi, bool top,
        float expectedTop, float expectedBottom)
    {
        var rig = new Rig(width, height, dpi, init: s =>
        {
            s.visibleBanner = true;
            s.isBannerTop = top;
        });

        rig.Runtime.Tick(World.Frame);

        Assert.Equal(expectedTop, rig.SafeArea.TopOffset, 3);
        Assert.Equal(expectedBottom, rig.SafeArea.BottomOffset, 3);
        var rect = rig.Content.WorldRect;
        Assert.Equal(-expectedTop, rect.Y, 3);
        Assert.Equal(2208f - expectedBottom, rect.YMax, 3);
    }

    [Fact]
    public void Without_a_scaler_nothing_is_computed_and_without_a_rectangle_only_the_units()
    {
        var rig = new Rig(1080, 2340, init: s => s.canvasScaler = null);
        rig.Runtime.Screen.SafeArea = new Rect(0, 100, 1080, 2180);
        var before = (rig.Content.OffsetMin, rig.Content.OffsetMax);

        rig.Runtime.Tick(World.Frame);

        Assert.Equal(0f, rig.SafeArea.topUnits);
        Assert.Equal(before, (rig.Content.OffsetMin, rig.Content.OffsetMax));

        rig.SafeArea.canvasScaler = rig.Scaler;
        rig.SafeArea.safeAreaTransform = null;
        rig.SafeArea.ApplyVerticalSafeArea();

        Assert.Equal(100f * 2208f / 2340f, rig.SafeArea.topUnits, 3);
        Assert.Equal(before, (rig.Content.OffsetMin, rig.Content.OffsetMax));
    }

    [Fact]
    public void A_screen_change_applies_the_safe_area_again_until_the_scaler_is_gone()
    {
        var rig = new Rig(1080, 2340);
        rig.Runtime.Add<DeviceResolutionChanged>("Watcher");
        rig.Runtime.Tick(World.Frame);
        Assert.Equal(-20f, rig.SafeArea.TopOffset, 3);

        rig.Runtime.Screen.SetSize(1080, 2400);
        rig.Runtime.Screen.SafeArea = new Rect(0, 120, 1080, 2280);
        rig.Runtime.Tick(World.Frame);

        var top = 120f * 2208f / 2400f;
        Assert.Equal(-20f - top, rig.SafeArea.TopOffset, 3);

        // The scene with the scaler is gone: the old subscription stays and does nothing.
        rig.Runtime.DestroyImmediate(rig.Scaler.GameObject);
        rig.Runtime.Screen.SetSize(1080, 2340);
        rig.Runtime.Screen.SafeArea = new Rect(0, 0, 1080, 2340);
        rig.Runtime.Tick(World.Frame);

        Assert.Equal(-20f - top, rig.SafeArea.TopOffset, 3);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
