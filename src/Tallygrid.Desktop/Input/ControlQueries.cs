using System.Collections.Concurrent;
using System.Globalization;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;

namespace Tallygrid.Desktop.Input;

/// <summary>
/// A test switch, never set in play: with <c>TALLYGRID_TEST_ASK=1</c> the program reads questions
/// from its standard input, one a line, and answers each on a line of its standard output at the
/// next frame, so that a test driving the real window with real input can find a control by its
/// name instead of guessing its pixels:
/// <list type="bullet">
/// <item><c>where ID PATH</c>: <c>tallygrid-answer ID X Y W H HIT</c>, the window-pixel rectangle
/// of the active object PATH names and whether a press at its centre reaches it (HIT 1: what the
/// pointer hits there is the object, inside it, or handled by the same control, as an icon on its
/// card; 0 when a popup, another screen or nothing that takes the pointer is there), or
/// <c>tallygrid-answer ID none</c>. A path is names joined by
/// <c>/</c>, each looked for (depth first, active objects only) inside the one before;
/// <c>Name[i]</c> is the i-th (from 0) active object of that name there, as the cells of a board.</item>
/// <item><c>text ID PATH</c>: <c>tallygrid-answer ID TEXT</c>, what the first text at or inside
/// the active object PATH names shows (its line breaks as spaces), or <c>tallygrid-answer ID none</c>.</item>
/// <item><c>frame ID</c>: <c>tallygrid-answer ID N</c>, the number of the frame answering, which
/// a test uses to know that the game has read what came before.</item>
/// <item><c>pending ID</c>: <c>tallygrid-answer ID N</c>, how many changes the store holds that
/// are not written to its file yet (0: all written; -1: the saves are not in a file).</item>
/// <item><c>names ID</c>: <c>tallygrid-answer ID DEPTH:NAME@X,Y,W,H|...</c>, every active object
/// with its depth in the tree (0 for a root) and its rectangle, depth first.</item>
/// </list>
/// Nothing else is answered; a line that is not a question is said to be one.
/// </summary>
internal sealed class ControlQueries
{
    public const string Switch = "TALLYGRID_TEST_ASK";

    /// <summary>The first word of every answer.</summary>
    public const string AnswerTag = "tallygrid-answer";

    private readonly ConcurrentQueue<string> _asked = new();
    private readonly TextWriter _output;

    private ControlQueries(TextReader input, TextWriter output)
    {
        _output = output;
        var reader = new Thread(() =>
        {
            while (input.ReadLine() is { } line)
            {
                _asked.Enqueue(line);
            }
        })
        {
            IsBackground = true,
            Name = "test questions",
        };
        reader.Start();
    }

    /// <summary>The questions of standard input when the switch is set, else null (the normal case).</summary>
    public static ControlQueries? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Switch) == "1" ? new ControlQueries(Console.In, Console.Out) : null;

    /// <summary>Answers every question that came since the last frame (main thread, after the game's tick).</summary>
    public void Answer(Runtime runtime, int frame)
    {
        var any = false;
        while (_asked.TryDequeue(out var line))
        {
            any = true;
            _output.WriteLine($"{AnswerTag} {AnswerOf(runtime, frame, line)}");
        }

        if (any)
        {
            _output.Flush();
        }
    }

    /// <summary>The answer to one question line (without the tag).</summary>
    internal static string AnswerOf(Runtime runtime, int frame, string line)
    {
        var words = line.Trim().Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 3 && words[0] == "where")
        {
            var found = Find(runtime, words[2]);
            if (found == null)
            {
                return $"{words[1]} none";
            }

            var r = found.Transform.WorldRect;
            var hit = EventSystem.For(runtime).RaycastObject(r.Center);
            var reached = Reaches(hit, found) ? 1 : 0;
            return string.Create(CultureInfo.InvariantCulture, $"{words[1]} {r.X:F0} {r.Y:F0} {r.Width:F0} {r.Height:F0} {reached}");
        }

        if (words.Length == 3 && words[0] == "text")
        {
            var shown = Find(runtime, words[2])?.GetComponentInChildren<Text>();
            return shown == null ? $"{words[1]} none" : $"{words[1]} {shown.Value.ReplaceLineEndings(" ")}";
        }

        if (words.Length == 2 && words[0] == "pending")
        {
            var pending = runtime.Store is Tallygrid.Engine.Storage.SqlitePreferenceStore file ? file.PendingChangeCount : -1;
            return string.Create(CultureInfo.InvariantCulture, $"{words[1]} {pending}");
        }

        if (words.Length == 2 && words[0] == "names")
        {
            var all = new List<string>();
            foreach (var root in runtime.RootObjects)
            {
                Collect(root, 0, all);
            }

            return $"{words[1]} {string.Join("|", all)}";
        }

        if (words.Length == 2 && words[0] == "frame")
        {
            return string.Create(CultureInfo.InvariantCulture, $"{words[1]} {frame}");
        }

        return $"{(words.Length > 1 ? words[1] : "?")} not a question: '{line}'";
    }

    /// <summary>Whether a press on <paramref name="hit"/> acts on <paramref name="target"/>: it is the target, inside it, or its press or click goes to the control the target's would.</summary>
    private static bool Reaches(SceneObject? hit, SceneObject target)
    {
        if (hit == null)
        {
            return false;
        }

        return hit == target || hit.IsDescendantOf(target) || SameHandler<IPointerClickHandler>(hit, target) || SameHandler<IPointerDownHandler>(hit, target);
    }

    private static bool SameHandler<T>(SceneObject hit, SceneObject target) where T : class
    {
        var handler = EventSystem.FindHandler<T>(hit);
        return handler != null && (handler == target || handler.IsDescendantOf(target) || handler == EventSystem.FindHandler<T>(target));
    }

    /// <summary>The active object a path names (see the questions above), or null.</summary>
    internal static SceneObject? Find(Runtime runtime, string path)
    {
        IReadOnlyList<SceneObject> within = runtime.RootObjects;
        SceneObject? found = null;
        foreach (var step in path.Split('/'))
        {
            var name = step;
            var index = 0;
            var open = step.IndexOf('[');
            if (open > 0 && step.EndsWith(']') && int.TryParse(step[(open + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var i))
            {
                name = step[..open];
                index = i;
            }

            var matches = new List<SceneObject>();
            foreach (var obj in within)
            {
                Named(obj, name, matches);
            }

            if (index >= matches.Count)
            {
                return null;
            }

            found = matches[index];
            within = found.Children;
        }

        return found;
    }

    /// <summary>Every active object called <paramref name="name"/> at or below <paramref name="obj"/>, depth first.</summary>
    private static void Named(SceneObject obj, string name, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.Name == name)
        {
            into.Add(obj);
        }

        foreach (var child in obj.Children)
        {
            Named(child, name, into);
        }
    }

    private static void Collect(SceneObject obj, int depth, List<string> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var r = obj.Transform.WorldRect;
        into.Add(string.Create(CultureInfo.InvariantCulture, $"{depth}:{obj.Name}@{r.X:F0},{r.Y:F0},{r.Width:F0},{r.Height:F0}"));
        foreach (var child in obj.Children)
        {
            Collect(child, depth + 1, into);
        }
    }
}
