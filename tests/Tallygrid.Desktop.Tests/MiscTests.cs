using Raylib_cs;
using Tallygrid.Desktop.Input;
using Tallygrid.Desktop.Rendering;
using Tallygrid.Engine.Input;

namespace Tallygrid.Desktop.Tests;

public class FontCodepointTests
{
    [Fact]
    public void The_atlases_cover_the_latin_languages_and_every_rune_of_the_given_texts()
    {
        var codepoints = FontSet.Codepoints("Ωmega \U0001D11E\tnew\nline");

        foreach (var c in "AZaz09 ~éèêëàâäçñßüöőœŒłŁčšžÅåØøÆæ¿¡«»€–—…’“”")
        {
            Assert.Contains((int)c, codepoints);
        }

        Assert.Contains(0x03A9, codepoints);  // from the text
        Assert.Contains(0x1D11E, codepoints); // beyond the basic plane, as one rune
        Assert.DoesNotContain('\t', codepoints);
        Assert.DoesNotContain('\n', codepoints);
        Assert.DoesNotContain(0xD834, codepoints); // no half of a surrogate pair
        Assert.Equal(codepoints.Order().Distinct(), codepoints);
    }
}

public class KeyMappingTests
{
    [Theory]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.D0)]
    [InlineData(KeyboardKey.Nine, Key.D9)]
    [InlineData(KeyboardKey.Kp5, Key.D5)]
    [InlineData(KeyboardKey.F1, Key.None)]
    [InlineData(KeyboardKey.LeftShift, Key.None)]
    public void Window_keys_map_to_game_keys(KeyboardKey raylibKey, Key expected) =>
        Assert.Equal(expected, RaylibInput.MapKey(raylibKey));

    /// <summary>The text field's editing keys: Ctrl+A, Ctrl+V, and Shift with the arrows, Home and End (plain Home and End, page keys).</summary>
    [Theory]
    [InlineData(KeyboardKey.A, true, false, Key.SelectAll)]
    [InlineData(KeyboardKey.V, true, false, Key.Paste)]
    [InlineData(KeyboardKey.Insert, false, true, Key.Paste)]
    [InlineData(KeyboardKey.Left, false, true, Key.SelectLeft)]
    [InlineData(KeyboardKey.Right, false, true, Key.SelectRight)]
    [InlineData(KeyboardKey.Home, false, true, Key.SelectHome)]
    [InlineData(KeyboardKey.End, false, true, Key.SelectEnd)]
    [InlineData(KeyboardKey.Home, false, false, Key.Home)]
    [InlineData(KeyboardKey.End, false, false, Key.End)]
    [InlineData(KeyboardKey.PageUp, false, false, Key.PageUp)]
    [InlineData(KeyboardKey.PageDown, false, false, Key.PageDown)]
    [InlineData(KeyboardKey.A, false, true, Key.A)]
    public void Keys_with_modifiers_map_to_editing_keys(KeyboardKey raylibKey, bool ctrl, bool shift, Key expected) =>
        Assert.Equal(expected, RaylibInput.MapKey(raylibKey, ctrl, shift));
}

public class ScreenShakeTests
{
    [Fact]
    public void A_shake_moves_the_picture_briefly_and_fades_out()
    {
        Assert.Equal(System.Numerics.Vector2.Zero, ScreenShake.OffsetAt(-0.01f, 96f));
        Assert.Equal(System.Numerics.Vector2.Zero, ScreenShake.OffsetAt(ScreenShake.Duration, 96f));

        float Peak(float from, float to, float dpi)
        {
            var peak = 0f;
            for (var t = from; t < to; t += 0.001f)
            {
                peak = MathF.Max(peak, ScreenShake.OffsetAt(t, dpi).Length());
            }

            return peak;
        }

        var third = ScreenShake.Duration / 3f;
        var early = Peak(0f, third, 96f);
        var late = Peak(2f * third, ScreenShake.Duration, 96f);
        Assert.InRange(early, 2f, ScreenShake.Amplitude * 1.1f);
        Assert.True(late < early / 2f, $"late {late} vs early {early}");
        Assert.Equal(2f * early, Peak(0f, third, 192f), 0.2f); // twice the pixels on a screen of twice the density
    }
}

public class IconTests
{
    [Fact]
    public void Every_icon_the_game_names_has_a_drawing()
    {
        var icons = new IconPainter(new Painter());
        var shapes = new[] { "circle", "ring" };

        Assert.Equal(
            Sample.SampleScreen.IconNames.Except(shapes).Order(StringComparer.Ordinal),
            icons.Names.Order(StringComparer.Ordinal));
        Assert.False(icons.Has("icon_unknown"));
    }
}
