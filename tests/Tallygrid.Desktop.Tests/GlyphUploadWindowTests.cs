using Tallygrid.Desktop.Rendering;
using Xunit.Abstractions;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The glyph atlases go up into texture storage made whole at once; the text they draw is the same,
/// pixel for pixel, as from atlases uploaded level by level through raylib, at every atlas size
/// (the large window draws its digits from the largest atlases, the small one its labels from the smaller).
/// Both runs step the same frame time, so that their pictures are of the same moment of the game.
/// </summary>
public sealed class GlyphUploadWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly ShotFolder _folder = new("glyph-upload");

    public void Dispose() => _folder.Dispose();

    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("1080x1920")]
    public void Text_from_atlases_made_whole_is_the_same_as_from_atlases_uploaded_level_by_level(string size)
    {
        string Shot(bool levelByLevel)
        {
            var shot = _folder.Shot($"{size}-{(levelByLevel ? "levels" : "whole")}");
            var environment = levelByLevel ? new Dictionary<string, string> { [RendererTestSwitches.LevelwiseGlyphs] = "1" } : null;
            var run = ProgramRunner.Run(_folder.Path, output, environment, "--play", "Casual", "--seed", "7", "--size", size,
                "--frames", "30", "--fixed-dt", "0.02", "--screenshot", shot);
            Assert.Equal(0, run.ExitCode);
            return shot;
        }

        var levels = Picture.Load(Shot(levelByLevel: true));
        var whole = Picture.Load(Shot(levelByLevel: false));

        Assert.True(whole.DistinctColors() > 20, "the board's text is drawn");
        Assert.Equal(0, whole.DifferingShare(levels, new PixelRect(0, 0, levels.Width, levels.Height)));
    }
}
