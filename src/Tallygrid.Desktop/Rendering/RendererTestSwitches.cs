namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// Switches of the renderer for the tests that run the real program, read from the environment
/// (never set in play):
/// <list type="bullet">
/// <item><c>TALLYGRID_TEST_CHECK_DAMAGE=1</c>: every frame drawn in its damaged rectangles only is
/// drawn whole as well and the two are compared; the log says how many frames differed, how many
/// were drawn over the layer below a popup's fading backdrop (and differed), and whether that layer
/// was still held at the end.</item>
/// <item><c>TALLYGRID_TEST_DROP_DAMAGE=1</c>: one damaged rectangle of every partial frame, and of
/// every partial update of the layer below a fading backdrop, is left undrawn (a fault the
/// comparison must see).</item>
/// <item><c>TALLYGRID_TEST_WHOLE_FRAMES=1</c>: every frame is drawn whole straight onto the window,
/// with no retained frame (to measure what drawing only the damage saves).</item>
/// <item><c>TALLYGRID_TEST_WHITE_TEXTURE=1</c>: shapes not drawn from the UI atlas take raylib's white
/// texture instead of a glyph atlas's solid patch (the pixels must be the same).</item>
/// <item><c>TALLYGRID_TEST_LEVELWISE_GLYPHS=1</c>: the glyph atlases go up through raylib, level by
/// level, as where GL has no storage made whole at once (the pictures must be the same).</item>
/// </list>
/// </summary>
internal static class RendererTestSwitches
{
    public const string CheckDamage = "TALLYGRID_TEST_CHECK_DAMAGE";
    public const string DropDamage = "TALLYGRID_TEST_DROP_DAMAGE";
    public const string WholeFrames = "TALLYGRID_TEST_WHOLE_FRAMES";
    public const string WhiteTexture = "TALLYGRID_TEST_WHITE_TEXTURE";
    public const string LevelwiseGlyphs = "TALLYGRID_TEST_LEVELWISE_GLYPHS";

    /// <summary>Whether the glyph atlases go up level by level through raylib (none in play).</summary>
    public static bool GlyphsLevelByLevel => Environment.GetEnvironmentVariable(LevelwiseGlyphs) == "1";

    /// <summary>Sets the switches the environment names on <paramref name="renderer"/> (none in play).</summary>
    public static void Apply(UiRenderer renderer)
    {
        renderer.CheckDamage = Environment.GetEnvironmentVariable(CheckDamage) == "1";
        renderer.DropDamage = Environment.GetEnvironmentVariable(DropDamage) == "1";
        renderer.UseDamage = Environment.GetEnvironmentVariable(WholeFrames) != "1";
        renderer.ShapesFromGlyphs = Environment.GetEnvironmentVariable(WhiteTexture) != "1";
    }
}
