/*
 * Walks a composed scene by reflection and checks that each sprite name it finds has a drawing.
 * SpriteUse goes depth first from the runtime's root objects and returns pairs of object path and
 * sprite name, which the tests filter through SpriteNames.IsKnown. Composed first lays out a board
 * and opens the settings popup, so that the objects they create are there to be walked. A second
 * test plants an unknown name to prove that the walk reports it with its path.
 */
using System.Reflection;
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Tests.Play;

namespace Tallygrid.Game.Tests.Screens;

/// <summary>Every sprite a scene names: each component's fields and properties of the sprite type, on every object, active or not.</summary>
internal static class SpriteUse
{
    public static List<(string Path, string Name)> In(Runtime runtime)
    {
        var found = new List<(string, string)>();
        foreach (var root in runtime.RootObjects)
        {
            Walk(root, root.Name, found);
        }

        return found;
    }

    private static void Walk(SceneObject obj, string path, List<(string, string)> found)
    {
        foreach (var component in obj.Components)
        {
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var type = component.GetType();
            // Only members declared exactly as Sprite are read. Indexers and properties without a
            // getter are left out, because GetValue without index arguments would throw on them.
            var values = type.GetFields(all).Where(f => f.FieldType == typeof(Sprite)).Select(f => f.GetValue(component))
                .Concat(type.GetProperties(all).Where(p => p.PropertyType == typeof(Sprite) && p.GetIndexParameters().Length == 0 && p.GetMethod != null)
                    .Select(p => p.GetValue(component)));
            // OfType drops null values, and Distinct merges a property with its backing field, so
            // one sprite on a component is reported once.
            foreach (var sprite in values.OfType<Sprite>().Distinct())
            {
                found.Add((path, sprite.Name));
            }
        }

        foreach (var child in obj.Children)
        {
            Walk(child, path + "/" + child.Name, found);
        }
    }
}

public class SpriteCoverageTests
{
    /// <summary>The game after a board was laid out and the settings popup (with its language flags) opened.</summary>
    private static PlayFixture Composed()
    {
        var f = new PlayFixture("Casual");
        f.Scene.Popups.Show(Content.Screens.PopupBuilder.Settings);
        f.Seconds(0.6f);
        return f;
    }

    [Fact]
    public void Every_sprite_the_composed_scene_names_has_a_drawing()
    {
        using var f = Composed();
        var used = SpriteUse.In(f.Runtime);
        // The flag images are read from the language assets directly, in the same pair shape, so
        // that one filter covers both sources.
        var flags = f.Scene.Assets.Languages.container.Select(l => ("Languages/" + l.name, l.image?.Name ?? ""));

        // Turning the leftovers into text makes a failure print the path and the name of the
        // sprite.
        Assert.Empty(used.Concat(flags).Where(u => !SpriteNames.IsKnown(u.Item2)).Select(u => $"{u.Item1}: {u.Item2}"));

        // The walk reaches pooled cells and hearts, particle sprites and the popups' list items.
        var names = used.Select(u => u.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { SpriteNames.Ring, SpriteNames.Heart, SpriteNames.Star, SpriteNames.Trophy, SpriteNames.FlagFr }, names);
    }

    [Fact]
    public void A_builder_naming_an_icon_without_a_drawing_is_caught()
    {
        using var f = Composed();
        Ui.Icon(Ui.Fill(f.Runtime, "Typo", f.Scene.Home.Root), "icon_setings", Theme.Ink);

        var unknown = SpriteUse.In(f.Runtime).Where(u => !SpriteNames.IsKnown(u.Name)).ToList();

        // A single expected entry also shows that the rest of the scene adds no unknown name.
        Assert.Equal(new[] { ("GameCanvas/HomeScreen/Typo", "icon_setings") }, unknown);
    }
}
