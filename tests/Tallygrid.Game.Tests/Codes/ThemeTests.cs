/*
 * Checks the light and dark looks as colour arithmetic, as a saved setting and as the shapes drawn
 * on cells. The colour tests call ThemePalette directly, with no game running. The other two build
 * a PlayFixture, drive it with clicks and taps, and let simulated seconds pass before they read
 * the scene. The settings test runs two fixtures in turn over one preference store, so the second
 * stands for a restart.
 */
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.Storage;
using Tallygrid.Game.Cell;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Codes;

public class ThemeTests
{
    [Theory]
    [InlineData(ThemeKind.Light)]
    [InlineData(ThemeKind.Dark)]
    public void Every_text_colour_reads_on_its_background_at_4_5_to_1(ThemeKind theme)
    {
        foreach (var (name, text, background) in ThemePalette.TextPairs)
        {
            // The role steers how a colour is turned, so text must go in as ink and its background
            // as a surface; swapping them would measure a pair that is not the one being shown.
            var ratio = ThemePalette.Contrast(
                ThemePalette.Map(text, ThemePalette.Role.Ink, theme),
                ThemePalette.Map(background, ThemePalette.Role.Surface, theme));
            Assert.True(ratio >= 4.5, $"{theme}: {name} reads at {ratio:0.00}:1");
        }
    }

    [Fact]
    public void The_dark_look_turns_surfaces_dark_and_ink_light_and_keeps_opacity()
    {
        Assert.True(ThemePalette.Luminance(ThemePalette.Dark(Theme.Paper, ThemePalette.Role.Surface)) < 0.05);
        Assert.True(ThemePalette.Luminance(ThemePalette.Dark(Theme.Ink, ThemePalette.Role.Ink)) > 0.7);

        // White is the tile as a surface and the text on accent buttons as ink.
        Assert.True(ThemePalette.Luminance(ThemePalette.Dark(Color.White, ThemePalette.Role.Surface)) < 0.05);
        // The same white gives opposite results by role: dark as a surface, unchanged as ink.
        Assert.Equal(Color.White, ThemePalette.Dark(Color.White, ThemePalette.Role.Ink));
        Assert.Equal(0.35f, ThemePalette.Dark(Theme.Paper.WithAlpha(0.35f), ThemePalette.Role.Surface).a, 3);

        // A colour outside the palette (mid-tween, a newer screen's) is turned too.
        var stray = Color.FromBytes(250, 240, 200);
        Assert.True(ThemePalette.Luminance(ThemePalette.Dark(stray, ThemePalette.Role.Surface)) < 0.2);
        Assert.Equal(Theme.Ink, ThemePalette.Map(Theme.Ink, ThemePalette.Role.Ink, ThemeKind.Light));
    }

    [Fact]
    public void The_look_chosen_in_settings_is_stored_at_once_and_read_at_the_next_start()
    {
        // The store outlives both fixtures; a fresh one for the second block would lose the choice
        // made in the first.
        var store = new MemoryPreferenceStore();
        using (var f = new PlayFixture(mode: null, store))
        {
            f.Seconds(0.5f);
            f.Click(f.Scene.Home.SettingsButton.GameObject);
            f.Seconds(0.5f);
            var (choice, _, dark) = f.Scene.Settings.Theme;
            Assert.Equal(ThemeKind.Light, choice.Chosen);
            f.Click(dark.GameObject);
            Assert.Equal(ThemeKind.Dark, choice.Chosen);
            // The fallback of -1 makes a missing key fail here instead of passing for a stored
            // theme.
            Assert.Equal((int)ThemeKind.Dark, store.GetInt(GamePersistedValues.ThemeKey, -1));
            Assert.Equal(Theme.Accent, choice.faces[1].Color);
        }

        using (var f = new PlayFixture(mode: null, store))
        {
            Assert.Equal((int)ThemeKind.Dark, f.Scene.Assets.Values.Theme.value);
            f.Seconds(0.5f);
            f.Click(f.Scene.Home.SettingsButton.GameObject);
            f.Seconds(0.5f);
            Assert.Equal(ThemeKind.Dark, f.Scene.Settings.Theme.Choice.Chosen);
            f.Click(f.Scene.Settings.Theme.Light.GameObject);
            Assert.Equal((int)ThemeKind.Light, store.GetInt(GamePersistedValues.ThemeKey, -1));
        }
    }

    /// <summary>The shapes a cell shows: ring, strike, cross badge.</summary>
    private static (bool Ring, bool Strike, bool Cross) Shapes(CellObj cell)
    {
        var look = cell.GameObject.GetComponent<CellLook>()!;
        return (look.ring!.Enabled, look.strike!.Enabled, look.mark!.Enabled && look.markBadge!.Enabled);
    }

    [Fact]
    public void Every_kind_of_mark_has_its_own_shape_and_a_completed_line_shows_a_tick()
    {
        using var f = new PlayFixture("Normal");
        f.Seconds(1.1f);
        var grid = f.Grid;
        var n = grid.GetLength(0);
        var correct = Enumerable.Range(0, n).Select(j => grid[0, j]).Where(c => c.GetCellData.isCorrect).ToList();
        var fresh = grid[n - 1, 0];
        // Shapes returns plain values, so this entry keeps the look from before the taps.
        var shapes = new Dictionary<CellLookState, (bool, bool, bool)> { [CellLookState.Fresh] = Shapes(fresh) };

        // Row 0 kept whole: kept cells, and its incorrect ones erased by the sweep.
        foreach (var cell in correct)
        {
            f.Tap(cell);
        }

        f.Seconds(1f);
        shapes[CellLookState.Kept] = Shapes(correct[0]);
        // Null when row 0 holds correct cells only, in which case nothing was swept and the last
        // check is skipped.
        var swept = Enumerable.Range(0, n).Select(j => grid[0, j]).FirstOrDefault(c => !c.GetCellData.isCorrect);
        var sums = f.Scene.Play.Board._listColSumCell;
        Assert.True(sums[0].GameObject.GetComponent<SumLook>()!.tick!.Enabled, "the completed row's target shows its tick");
        Assert.False(sums[1].GameObject.GetComponent<SumLook>()!.tick!.Enabled);

        // Range takes a start and a count, so this covers rows 1 to n - 2: with n = 5, rows 1, 2
        // and 3. Row 0 is already complete and the last row supplied the fresh cell.
        var rest = Enumerable.Range(1, n - 2).SelectMany(i => Enumerable.Range(0, n).Select(j => grid[i, j])).ToList();
        var wrongKept = rest.First(c => !c.GetCellData.isCorrect);
        f.Tap(wrongKept);
        f.Seconds(0.3f);
        shapes[CellLookState.MistakeKept] = Shapes(wrongKept);

        f.Click(f.Scene.Play.EraserButton.GameObject);
        // The isFill test passes over cells already played, such as wrongKept, which is also an
        // incorrect cell. The list holds the cells themselves, so it sees their present state.
        var erased = rest.First(c => !c.GetCellData.isCorrect && !c.GetCellData.isFill);
        f.Tap(erased);
        shapes[CellLookState.Erased] = Shapes(erased);
        var wrongErased = rest.First(c => c.GetCellData.isCorrect && !c.GetCellData.isFill);
        f.Tap(wrongErased);
        f.Seconds(0.3f);
        shapes[CellLookState.MistakeErased] = Shapes(wrongErased);

        // Tuples compare by value, so two states that share ring, strike and cross would bring the
        // count below five.
        Assert.Equal(5, shapes.Values.Distinct().Count());
        if (swept != null)
        {
            Assert.Equal(shapes[CellLookState.Erased], Shapes(swept));
        }
    }
}
