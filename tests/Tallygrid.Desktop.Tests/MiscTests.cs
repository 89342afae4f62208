/*
 * Checks drawing and input pieces the desktop game rests on: the characters the font atlases hold,
 * the mapping from raylib keys to game keys, the screen shake's motion, the icon set and the solid
 * patch of ink. The test classes share no state, so each can be run or changed alone. Several
 * expectations are read from the program's own Duration, Amplitude, AtlasSizes and IconNames, and
 * so follow those values when they change. The patch tests work on raw pointers: one rasterises
 * the real font files and must release the atlas, the other pins arrays of its own.
 */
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
        // The extra text mixes a Greek letter, a rune that takes two chars in UTF-16 and two
        // control characters, so one call covers what must be added and what must be left out.
        var codepoints = FontSet.Codepoints("Ωmega \U0001D11E\tnew\nline");

        foreach (var c in "AZaz09 ~éèêëàâäçñßüöőœŒłŁčšžÅåØøÆæ¿¡«»€–—…’“”")
        {
            Assert.Contains((int)c, codepoints);
        }

        Assert.Contains(0x03A9, codepoints);  // from the text
        Assert.Contains(0x1D11E, codepoints); // beyond the basic plane, as one rune
        Assert.DoesNotContain('\t', codepoints);
        Assert.DoesNotContain('\n', codepoints);
        // U+1D11E is stored as the pair D834 DD1E; finding D834 would mean the text was read char
        // by char.
        Assert.DoesNotContain(0xD834, codepoints); // no half of a surrogate pair
        // Also requires ascending order without duplicates: 65, 66, 66 would fail against 65, 66.
        Assert.Equal(codepoints.Order().Distinct(), codepoints);
    }
}

public class KeyMappingTests
{
    /// <summary>
    /// Several window keys may share one game key, as Enter and KpEnter do, and a key the game has
    /// no use for gives None rather than throwing.
    /// </summary>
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
        // The end is exclusive: at exactly Duration the picture is already back in place.
        Assert.Equal(System.Numerics.Vector2.Zero, ScreenShake.OffsetAt(ScreenShake.Duration, 96f));

        // Takes the longest offset in steps of a millisecond, so the comparisons below don't hinge
        // on where the picture happens to be at one instant.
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
        // The tolerance is in pixels: an early peak of 5 at 96 dpi allows 9.8 to 10.2 at 192.
        Assert.Equal(2f * early, Peak(0f, third, 192f), 0.2f); // twice the pixels on a screen of twice the density
    }
}

public class IconTests
{
    [Fact]
    public void Every_icon_the_game_names_has_a_drawing()
    {
        var icons = new IconPainter(new Painter());
        // These two names are in the game's list but are not expected among the painter's
        // drawings.
        var shapes = new[] { "circle", "ring" };

        // Equality works both ways: a named icon without a drawing fails, and so does a drawing
        // that no name asks for.
        Assert.Equal(
            Sample.SampleScreen.IconNames.Except(shapes).Order(StringComparer.Ordinal),
            icons.Names.Order(StringComparer.Ordinal));
        Assert.False(icons.Has("icon_unknown"));
    }
}

/// <summary>
/// The solid patch of ink that shapes are drawn from without the UI atlas: the game's own fonts
/// offer one at the sizes the first frame draws from, and a glyph without a square of full
/// coverage offers none. No window needed: rasterising touches no GL.
/// </summary>
public sealed unsafe class GlyphAtlasPatchTests
{
    /// <summary>
    /// Gives one row per font file and size; dropping the last entry leaves out the largest only
    /// while AtlasSizes ends with it.
    /// </summary>
    public static TheoryData<string, int> FirstFrameAtlases()
    {
        var data = new TheoryData<string, int>();
        foreach (var file in new[] { FontSet.RegularFile, FontSet.BoldFile })
        {
            // The largest size comes after the first frame.
            foreach (var size in FontSet.AtlasSizes[..^1])
            {
                data.Add(file, size);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(FirstFrameAtlases))]
    public void The_game_fonts_hold_a_square_of_full_coverage_at_the_sizes_of_the_first_frame(string file, int size)
    {
        var font = File.ReadAllBytes(Path.Combine(FontSet.DefaultFolder, file));
        // A failed rasterising gives null and throws here, before the try, when there is no atlas
        // to release.
        var atlas = FontFace.Rasterize(font, size, FontSet.Codepoints())!.Value;
        try
        {
            var found = FontFace.FindSolid(atlas.Image, (Raylib_cs.GlyphInfo*)atlas.Glyphs, (Raylib_cs.Rectangle*)atlas.Recs, atlas.GlyphCount);

            Assert.True(found.HasValue, $"no square of full coverage in {file} at {size} px");
            var (x, y) = found.Value;
            var pixels = (byte*)atlas.Image.Data;
            for (var dy = 0; dy < 4; dy++)
            {
                for (var dx = 0; dx < 4; dx++)
                {
                    // One byte per texel, rows Width apart: with a width of 256 and the patch at
                    // (10, 3), dx 2 and dy 1 read index 4 * 256 + 12 = 1036.
                    Assert.Equal(255, pixels[(y + dy) * atlas.Image.Width + x + dx]);
                }
            }
        }
        finally
        {
            FontFace.Release(atlas);
        }
    }

    [Fact]
    public void Glyphs_of_partial_coverage_hold_no_patch()
    {
        // Two glyphs of 6 x 6: one of soft ink, one full but for a texel in each row of 4.
        var pixels = new byte[12 * 6];
        for (var y = 0; y < 6; y++)
        {
            for (var x = 0; x < 12; x++)
            {
                // In the second glyph, columns 6 to 11, the 254 at column 8 leaves full runs of
                // only 2 and 3 texels, so every 4-wide square meets it. It also shows that nearly
                // full does not count as full.
                pixels[y * 12 + x] = x < 6 ? (byte)200 : x == 8 ? (byte)254 : (byte)255;
            }
        }

        var glyphs = new[] { new Raylib_cs.GlyphInfo { Value = '.' }, new Raylib_cs.GlyphInfo { Value = 'I' } };
        // The rectangles split the image at column 6, matching the two inks above.
        var recs = new[] { new Raylib_cs.Rectangle(0, 0, 6, 6), new Raylib_cs.Rectangle(6, 0, 6, 6) };
        // The arrays must stay pinned while FindSolid reads them through pointers, or the garbage
        // collector could move them.
        fixed (byte* data = pixels)
        fixed (Raylib_cs.GlyphInfo* g = glyphs)
        fixed (Raylib_cs.Rectangle* r = recs)
        {
            // The image only borrows the pinned array, so it must not be passed to raylib to
            // unload.
            var image = new Raylib_cs.Image { Data = data, Width = 12, Height = 6, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayscale };
            Assert.Null(FontFace.FindSolid(image, g, r, 2));
        }
    }
}
