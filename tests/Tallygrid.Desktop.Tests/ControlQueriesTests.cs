using Tallygrid.Desktop.Input;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Desktop.Tests;

/// <summary>
/// The answers of the program's test questions (where a named control is, whether a press there
/// reaches it), on a small tree: a screen with a card holding an icon, two cells and a hidden
/// control, and a popup that may cover it.
/// </summary>
public sealed class ControlQueriesTests
{
    private static (Runtime Runtime, SceneObject Popup) Tree()
    {
        var runtime = NewRuntime();
        var canvas = Canvas(runtime);
        var home = Box(canvas.GameObject, "Home", 0, 0, 540, 960);
        var card = ButtonBox(home, "Card", 40, 500, 460, 90, []).GameObject;
        Box(card, "Go", 380, 20, 52, 52);
        ImageBox(home, "Cell", 100, 100, 60, 60);
        ImageBox(home, "Cell", 200, 100, 60, 60);
        ImageBox(home, "Hidden", 0, 0, 10, 10).SetActive(false);
        Box(home, "Label", 0, 0, 100, 20).AddComponent<Text>(t => t.Value = "Play\nagain");
        var popup = ImageBox(canvas.GameObject, "Popup", 0, 0, 540, 960);
        popup.SetActive(false);
        runtime.Tick(1 / 60f);
        return (runtime, popup);
    }

    private static string Place(Rect r, int hit) => $"{r.X:F0} {r.Y:F0} {r.Width:F0} {r.Height:F0} {hit}";

    [Fact]
    public void A_path_names_the_active_control_and_a_press_at_its_centre_reaches_it_until_a_popup_covers_it()
    {
        var (runtime, popup) = Tree();
        var cells = new List<SceneObject>();
        foreach (var o in runtime.RootObjects[0].Children[0].Children)
        {
            if (o.Name == "Cell")
            {
                cells.Add(o);
            }
        }

        var go = runtime.RootObjects[0].Children[0].Children[0].Children[0];
        Assert.Equal($"1 {Place(cells[1].Transform.WorldRect, 1)}", ControlQueries.AnswerOf(runtime, 0, "where 1 Cell[1]"));
        Assert.Equal($"2 {Place(cells[0].Transform.WorldRect, 1)}", ControlQueries.AnswerOf(runtime, 0, "where 2 Home/Cell"));

        // The icon takes no press itself: the card around it does, which is what a press on it does.
        Assert.Equal($"3 {Place(go.Transform.WorldRect, 1)}", ControlQueries.AnswerOf(runtime, 0, "where 3 Home/Card/Go"));

        popup.SetActive(true);
        Assert.EndsWith(" 0", ControlQueries.AnswerOf(runtime, 0, "where 4 Card"));
        Assert.EndsWith(" 0", ControlQueries.AnswerOf(runtime, 0, "where 5 Card/Go"));
    }

    [Theory]
    [InlineData("where 1 Hidden", "1 none")]          // inactive
    [InlineData("where 2 Cell[2]", "2 none")]         // only two cells
    [InlineData("where 3 Popup", "3 none")]           // not shown yet
    [InlineData("where 4 Go/Card", "4 none")]         // the path the wrong way round
    [InlineData("frame 5", "5 7")]
    [InlineData("text 7 Label", "7 Play again")]
    [InlineData("text 8 Cell", "8 none")]             // no text there
    [InlineData("pending 6", "6 -1")]                 // the saves are in memory
    public void Questions_about_what_is_not_there_are_answered_none_and_the_frame_and_store_are_told(string question, string answer) =>
        Assert.Equal(answer, ControlQueries.AnswerOf(Tree().Runtime, 7, question));

    [Fact]
    public void A_line_that_is_no_question_is_told_so_and_every_shown_object_is_listed_with_its_depth()
    {
        var runtime = Tree().Runtime;
        Assert.Contains("not a question", ControlQueries.AnswerOf(runtime, 0, "click 9 Card"));
        var names = ControlQueries.AnswerOf(runtime, 0, "names 8")[2..].Split('|');
        Assert.Contains(names, n => n.StartsWith("0:Canvas@"));
        Assert.Contains(names, n => n.StartsWith("3:Go@"));
        Assert.DoesNotContain(names, n => n.Contains("Hidden") || n.Contains("Popup"));
    }
}
