using System.Globalization;
using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;

namespace Tallygrid.Desktop.Input;

/// <summary>What a running script asks of the program it drives.</summary>
internal interface IScriptHost
{
    Runtime Runtime { get; }

    EventSystem Events { get; }

    /// <summary>Where <c>log</c> lines go (standard output).</summary>
    TextWriter Output { get; }

    /// <summary>Saves the picture of the frame being drawn now to a PNG file.</summary>
    void RequestScreenshot(string path);

    /// <summary>Ends the program after this frame.</summary>
    void Quit();

    /// <summary>Asks the window to take a new size (seen, as a resize, from the next frame on).</summary>
    void Resize(int width, int height);

    /// <summary>Reports a command that could not be carried out; the program exits with a failure code at the end.</summary>
    void Fail(string message);
}

/// <summary>The kinds of script commands.</summary>
internal enum ScriptVerb { Wait, Click, ClickName, Drag, Scroll, Key, Resize, Screenshot, Log, Quit, Move }

/// <summary>One parsed line of a script.</summary>
internal readonly record struct ScriptCommand(ScriptVerb Verb, int Line, int Frames = 0, Vector2 Point = default,
    string Text = "", Key Key = Key.None, Vector2 To = default, float Amount = 0f);

/// <summary>
/// Scripted input for automated runs, one command per line, executed at frame boundaries before
/// the frame's tick. Blank lines and lines starting with '#' are skipped.
/// <list type="bullet">
/// <item><c>wait N</c>: let N frames pass before the next command.</item>
/// <item><c>click X Y</c>: move the pointer to window pixel (X, Y) and press; release on the next frame.</item>
/// <item><c>clickname NAME</c>: click the centre of the first active scene object called NAME (depth first).</item>
/// <item><c>drag X1 Y1 X2 Y2</c>: press at the first point, move to the second over <see cref="DragFrames"/> frames, release on the next.</item>
/// <item><c>move X Y</c>: move the pointer to window pixel (X, Y) without pressing (hover).</item>
/// <item><c>scroll X Y STEPS</c>: move the pointer to (X, Y) and turn the wheel STEPS notches (positive: up).</item>
/// <item><c>key NAME</c>: press a key (Enter, Escape, Space, Up, A, 7, ...).</item>
/// <item><c>resize W H</c>: give the window a new size in pixels, then go on next frame.</item>
/// <item><c>screenshot FILE</c>: save this frame's picture as a PNG, then go on next frame.</item>
/// <item><c>log TEXT</c>: write TEXT to standard output.</item>
/// <item><c>quit</c>: end the program after this frame.</item>
/// </list>
/// Input goes through the event system exactly as the mouse's would, so a click lands on whatever
/// the hit test finds at that point.
/// </summary>
internal sealed class InputScript
{
    /// <summary>Frames a scripted drag takes from its press to its last move.</summary>
    public const int DragFrames = 8;

    private readonly ScriptCommand[] _commands;
    private int _next;
    private int _wait;
    private bool _releasePending;
    private Vector2 _releaseAt;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;
    private int _dragStep;

    private InputScript(ScriptCommand[] commands) => _commands = commands;

    public IReadOnlyList<ScriptCommand> Commands => _commands;

    /// <summary>Whether every command has run (a click's release included).</summary>
    public bool IsFinished => _next >= _commands.Length && !_releasePending && _wait == 0 && _dragStep == 0;

    /// <summary>Reads a script; null with <paramref name="error"/> set ("line N: ...") when a line is not a command.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        error = null;
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            var number = i + 1;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var space = line.IndexOfAny([' ', '\t']);
            var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            ScriptCommand? command = verb switch
            {
                "wait" when TryInt(rest, out var n) && n >= 0 => new ScriptCommand(ScriptVerb.Wait, number, Frames: n),
                "click" when TryPoint(rest, out var p) => new ScriptCommand(ScriptVerb.Click, number, Point: p),
                "move" when TryPoint(rest, out var m) => new ScriptCommand(ScriptVerb.Move, number, Point: m),
                "clickname" when rest.Length > 0 => new ScriptCommand(ScriptVerb.ClickName, number, Text: rest),
                "drag" when TryNumbers(rest, 4, out var d) =>
                    new ScriptCommand(ScriptVerb.Drag, number, Point: new Vector2(d[0], d[1]), To: new Vector2(d[2], d[3])),
                "scroll" when TryNumbers(rest, 3, out var w) =>
                    new ScriptCommand(ScriptVerb.Scroll, number, Point: new Vector2(w[0], w[1]), Amount: w[2]),
                "key" when TryKey(rest, out var k) => new ScriptCommand(ScriptVerb.Key, number, Key: k),
                "resize" when TryNumbers(rest, 2, out var r) && r[0] >= 200 && r[1] >= 200 && r[0] <= 8000 && r[1] <= 8000 &&
                              r[0] == MathF.Floor(r[0]) && r[1] == MathF.Floor(r[1]) =>
                    new ScriptCommand(ScriptVerb.Resize, number, Point: new Vector2(r[0], r[1])),
                "screenshot" when rest.Length > 0 => new ScriptCommand(ScriptVerb.Screenshot, number, Text: rest),
                "log" => new ScriptCommand(ScriptVerb.Log, number, Text: rest),
                "quit" when rest.Length == 0 => new ScriptCommand(ScriptVerb.Quit, number),
                _ => null,
            };

            if (command == null)
            {
                error = $"line {number}: cannot read '{line}' (commands: wait N, click X Y, move X Y, clickname NAME, " +
                        "drag X1 Y1 X2 Y2, scroll X Y STEPS, key NAME, resize W H, screenshot FILE, log TEXT, quit)";
                return null;
            }

            commands.Add(command.Value);
        }

        return new InputScript(commands.ToArray());
    }

    /// <summary>
    /// Runs the commands due at the start of this frame: a pending release first, then commands up
    /// to the next one that ends the frame (a wait, a click, a screenshot or quit).
    /// </summary>
    public void BeforeFrame(IScriptHost host)
    {
        if (_dragStep > 0)
        {
            host.Events.PushPointerMove(Vector2.Lerp(_dragFrom, _dragTo, (float)_dragStep / DragFrames));
            if (_dragStep++ < DragFrames)
            {
                return;
            }

            _dragStep = 0;
            _releasePending = true;
            _releaseAt = _dragTo;
            return;
        }

        if (_releasePending)
        {
            _releasePending = false;
            host.Events.PushPointerUp(_releaseAt);
        }

        if (_wait > 0)
        {
            _wait--;
            if (_wait > 0)
            {
                return;
            }
        }

        while (_next < _commands.Length)
        {
            var c = _commands[_next++];
            switch (c.Verb)
            {
                case ScriptVerb.Wait:
                    _wait = c.Frames;
                    if (_wait > 0)
                    {
                        return;
                    }

                    break;
                case ScriptVerb.Click:
                    Press(host, c.Point);
                    return;
                case ScriptVerb.ClickName:
                    var target = FindActive(host.Runtime, c.Text);
                    if (target == null)
                    {
                        host.Fail($"script line {c.Line}: no active object named '{c.Text}'");
                        break;
                    }

                    Press(host, target.Transform.WorldRect.Center);
                    return;
                case ScriptVerb.Drag:
                    host.Events.PushPointerMove(c.Point);
                    host.Events.PushPointerDown(c.Point);
                    _dragFrom = c.Point;
                    _dragTo = c.To;
                    _dragStep = 1;
                    return;
                case ScriptVerb.Move:
                    host.Events.PushPointerMove(c.Point);
                    break;
                case ScriptVerb.Scroll:
                    host.Events.PushPointerMove(c.Point);
                    host.Events.PushScroll(new Vector2(0f, c.Amount));
                    break;
                case ScriptVerb.Key:
                    host.Events.PushKey(c.Key);
                    break;
                case ScriptVerb.Resize:
                    host.Resize((int)c.Point.X, (int)c.Point.Y);
                    return;
                case ScriptVerb.Screenshot:
                    host.RequestScreenshot(c.Text);
                    return;
                case ScriptVerb.Log:
                    host.Output.WriteLine(c.Text);
                    host.Output.Flush();
                    break;
                case ScriptVerb.Quit:
                    host.Quit();
                    return;
            }
        }
    }

    /// <summary>The first object called <paramref name="name"/> that is active in the hierarchy, depth first over the roots in order.</summary>
    public static SceneObject? FindActive(Runtime runtime, string name)
    {
        var roots = runtime.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindActive(roots[i], name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i], name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private void Press(IScriptHost host, Vector2 at)
    {
        host.Events.PushPointerMove(at);
        host.Events.PushPointerDown(at);
        _releasePending = true;
        _releaseAt = at;
    }

    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool TryPoint(string s, out Vector2 point)
    {
        point = default;
        if (!TryNumbers(s, 2, out var v))
        {
            return false;
        }

        point = new Vector2(v[0], v[1]);
        return true;
    }

    /// <summary>Exactly <paramref name="count"/> finite numbers separated by blanks.</summary>
    private static bool TryNumbers(string s, int count, out float[] values)
    {
        values = new float[count];
        var parts = s.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) ||
                !float.IsFinite(values[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A key by its name in any case; digits may be written bare ("7"); Return and Esc are accepted too.</summary>
    public static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.D0 + (name[0] - '0');
            return true;
        }

        switch (name.ToLowerInvariant())
        {
            case "return":
                key = Key.Enter;
                return true;
            case "esc":
                key = Key.Escape;
                return true;
        }

        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) &&
               !int.TryParse(name, out _);
    }
}
