/*
 * Runs small scripts through InputScript.Parse and checks both what the parser returns and what
 * playing the commands does to a headless user interface. The parsing tests look at one command or
 * one error message and need no runtime. The playing tests build a Fixture, which owns a runtime
 * with a canvas and a button and also acts as the script's host, so screenshots, failures and quit
 * requests end up in its lists and flags. Each call to Frame hands the script one turn and then
 * ticks the runtime, so the assertions between calls pin down which frame a command acts on.
 */
using System.Numerics;
using Tallygrid.Desktop.Input;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;

namespace Tallygrid.Desktop.Tests;

public class InputScriptTests
{
    /// <summary>
    /// Each row is a whole script of one line. The rows fix that verbs ignore case, that outer
    /// spaces are dropped while inner ones survive ("hello  world"), that a digit names a digit key
    /// (7 gives D7), and that log may stand without text.
    /// </summary>
    [Theory]
    [InlineData("wait 12", "Wait", "12")]
    [InlineData("WAIT 0", "Wait", "0")]
    [InlineData("click 10 20.5", "Click", "<10, 20.5>")]
    [InlineData("clickname Play Button", "ClickName", "Play Button")]
    [InlineData("drag 1 2 3 4", "Drag", "<1, 2>-<3, 4>")]
    [InlineData("scroll 5 6 -2", "Scroll", "<5, 6>:-2")]
    [InlineData("key Enter", "Key", "Enter")]
    [InlineData("key escape", "Key", "Escape")]
    [InlineData("key Esc", "Key", "Escape")]
    [InlineData("key 7", "Key", "D7")]
    [InlineData("key q", "Key", "Q")]
    [InlineData("resize 1080 1920", "Resize", "<1080, 1920>")]
    [InlineData("screenshot /tmp/a b.png", "Screenshot", "/tmp/a b.png")]
    [InlineData("log hello  world", "Log", "hello  world")]
    [InlineData("log", "Log", "")]
    [InlineData("  quit  ", "Quit", "")]
    public void Each_command_is_read_with_its_argument(string line, string verbName, string argument)
    {
        var verb = Enum.Parse<ScriptVerb>(verbName);
        var script = InputScript.Parse(line, out var error);

        Assert.Null(error);
        var c = Assert.Single(script!.Commands);
        Assert.Equal(verb, c.Verb);
        // Picks the field that the verb fills and writes it as text, so "scroll 5 6 -2" becomes
        // "<5, 6>:-2". Quit takes the last branch, so its Text must be empty, not null.
        var actual = verb switch
        {
            ScriptVerb.Wait => c.Frames.ToString(),
            ScriptVerb.Click or ScriptVerb.Resize => Format(c.Point),
            ScriptVerb.Drag => $"{Format(c.Point)}-{Format(c.To)}",
            ScriptVerb.Scroll => $"{Format(c.Point)}:{c.Amount}",
            ScriptVerb.Key => c.Key.ToString(),
            _ => c.Text,
        };
        Assert.Equal(argument, actual);
    }

    /// <summary>
    /// Some rows look valid but must fail: None is a member of Key, and plain enum parsing would
    /// accept the number 12. A surplus argument is refused just like a missing one.
    /// </summary>
    [Theory]
    [InlineData("wait")]
    [InlineData("wait -1")]
    [InlineData("wait soon")]
    [InlineData("click 10")]
    [InlineData("click 10 20 30")]
    [InlineData("click a b")]
    [InlineData("click NaN 3")]
    [InlineData("clickname")]
    [InlineData("drag 1 2 3")]
    [InlineData("scroll 1 2")]
    [InlineData("key")]
    [InlineData("key NoSuchKey")]
    [InlineData("key None")]
    [InlineData("key 12")]
    [InlineData("screenshot")]
    [InlineData("resize 100 100")]
    [InlineData("resize 540.5 960")]
    [InlineData("quit now")]
    [InlineData("jump 3")]
    public void A_line_that_is_not_a_command_is_refused_with_its_line_number(string bad)
    {
        var script = InputScript.Parse($"# a comment\n\nwait 1\n{bad}\nquit\n", out var error);

        Assert.Null(script);
        Assert.StartsWith("line 4:", error);
    }

    [Fact]
    public void Waits_count_frames_and_a_click_presses_then_releases_on_the_next_frame()
    {
        using var fixture = new Fixture();
        var script = Parse("log start\nwait 3\nclick 200 300\nlog clicked\nquit");

        // Frame 1 logs and begins the wait, which holds frames 1 to 3. The click therefore presses
        // in frame 4 and releases in frame 5, where log and quit also run.
        fixture.Frame(script);
        Assert.Equal(["start"], fixture.Lines);
        fixture.Frame(script);
        fixture.Frame(script);
        Assert.False(fixture.Button.IsPressed);
        Assert.Equal(0, fixture.Clicks);

        fixture.Frame(script); // the wait is over: press
        Assert.True(fixture.Button.IsPressed);
        Assert.Equal(0, fixture.Clicks);
        Assert.False(script.IsFinished);

        fixture.Frame(script); // release, then the next commands
        Assert.Equal(1, fixture.Clicks);
        Assert.Equal(["start", "clicked"], fixture.Lines);
        Assert.True(fixture.QuitRequested);
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void Clickname_clicks_the_first_active_object_of_that_name_through_hit_testing()
    {
        using var fixture = new Fixture();
        // Created before the visible object and under the same name, so a search that ignored the
        // active state would find this one and hits would stay 0.
        var hidden = fixture.Runtime.CreateObject("Target", fixture.Canvas, active: false);
        hidden.Transform.Place(Vector2.Zero, new Vector2(50, 50));
        var visible = fixture.Runtime.CreateObject("Target", fixture.Canvas);
        visible.Transform.Place(Vector2.Zero, new Vector2(100, 80), new Vector2(20, 700));
        var hits = 0;
        visible.AddComponent<Image>();
        visible.AddComponent<Button>().OnClick.AddListener(() => hits++);
        var script = Parse("clickname Target\nwait 1\nclickname Missing\nclickname SampleButton\nquit");

        // Six frames is a cap: a script that never finishes then fails the assertions below
        // instead of hanging the run.
        for (var i = 0; i < 6 && !script.IsFinished; i++)
        {
            fixture.Frame(script);
        }

        Assert.Equal(1, hits);
        Assert.Equal(1, fixture.Clicks);
        // The failure names the script line and doesn't stop the script, since the click on
        // SampleButton and the quit after it still take effect.
        Assert.Equal(["script line 3: no active object named 'Missing'"], fixture.Failures);
        Assert.True(fixture.QuitRequested);
    }

    [Fact]
    public void A_drag_moves_the_pressed_pointer_over_several_frames_without_clicking()
    {
        using var fixture = new Fixture();
        var recorder = fixture.Button.GameObject.AddComponent<DragRecorder>();
        var center = fixture.Button.Transform.WorldRect.Center;
        // The button is 200 wide, so a point 80 right of its centre is still over it. The zero
        // clicks below thus come from the drag itself, not from releasing outside the button.
        var script = Parse($"drag {center.X} {center.Y} {center.X + 80} {center.Y}\nlog done");

        // The four frames beyond DragFrames leave room for the press, the release and the log
        // line.
        for (var i = 0; i < InputScript.DragFrames + 4; i++)
        {
            fixture.Frame(script);
        }

        // The "drag" events in between are filtered out, because their number depends on how the
        // movement is split over frames.
        Assert.Equal(["begin", "end"], recorder.Events.Where(e => e is "begin" or "end"));
        Assert.Equal(center.X + 80, recorder.LastPosition.X, 3);
        Assert.Equal(0, fixture.Clicks);
        Assert.Equal(["done"], fixture.Lines);
    }

    [Fact]
    public void A_screenshot_ends_the_frame_so_later_input_shows_in_the_next_picture()
    {
        using var fixture = new Fixture();
        var script = Parse("screenshot one.png\nclickname SampleButton\nscreenshot two.png");

        fixture.Frame(script);
        Assert.Equal(["one.png"], fixture.Screenshots);
        Assert.False(fixture.Button.IsPressed);

        // This frame presses; the next one releases and then reaches the second screenshot, which
        // is why two frames are needed.
        fixture.Frame(script);
        fixture.Frame(script);
        Assert.Equal(["one.png", "two.png"], fixture.Screenshots);
        Assert.Equal(1, fixture.Clicks);
    }

    [Fact]
    public void Keys_reach_the_key_listeners_in_order()
    {
        using var fixture = new Fixture();
        var keys = new List<Key>();
        fixture.Events.KeyPressed += keys.Add;
        var script = Parse("key Left\nkey 3\nkey Enter\nwait 1");

        // One frame delivers all three keys, so a key command doesn't end the frame as a
        // screenshot does.
        fixture.Frame(script);

        Assert.Equal([Key.Left, Key.D3, Key.Enter], keys);
    }

    /// <summary>
    /// Throws with the parser's message, so a mistake in a test's own script shows up here and not
    /// as a puzzling failure later.
    /// </summary>
    private static InputScript Parse(string text) =>
        InputScript.Parse(text, out var error) ?? throw new InvalidOperationException(error);

    /// <summary>
    /// The invariant culture keeps the decimal point, as the expected "&lt;10, 20.5&gt;" would not
    /// match where a comma is used.
    /// </summary>
    private static string Format(Vector2 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"<{v.X}, {v.Y}>");

    /// <summary>A headless runtime with one canvas and a button, driven frame by frame as the host drives it.</summary>
    private sealed class Fixture : IScriptHost, IDisposable
    {
        private readonly StringWriter _output = new();

        public Fixture()
        {
            Runtime = new Runtime();
            Events = EventSystem.For(Runtime);
            Canvas = Runtime.CreateObject("Canvas");
            Canvas.AddComponent<Canvas>();
            var buttonObject = Runtime.CreateObject("SampleButton", Canvas);
            buttonObject.Transform.Place(Vector2.Zero, new Vector2(200, 100), new Vector2(100, 250));
            buttonObject.AddComponent<Image>();
            Button = buttonObject.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
        }

        public Runtime Runtime { get; }

        public EventSystem Events { get; }

        public SceneObject Canvas { get; }

        public Button Button { get; }

        public int Clicks { get; private set; }

        public List<string> Screenshots { get; } = new();

        public List<string> Failures { get; } = new();

        public bool QuitRequested { get; private set; }

        /// <summary>
        /// Cutting at '\n' and trimming '\r' gives the same lines with either platform's line
        /// ending. Empty lines are dropped, so a log command without text leaves no trace here.
        /// </summary>
        public string[] Lines => _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

        public TextWriter Output => _output;

        /// <summary>
        /// Input goes in before the tick, so the runtime handles it in the same frame. A finished
        /// script gets no more turns, but the runtime still ticks, which lets a test run more
        /// frames than its script needs.
        /// </summary>
        public void Frame(InputScript script)
        {
            if (!script.IsFinished)
            {
                script.BeforeFrame(this);
            }

            Runtime.Tick(1f / 60f);
        }

        /// <summary>
        /// Only the path is recorded; no picture is written.
        /// </summary>
        public void RequestScreenshot(string path) => Screenshots.Add(path);

        public void Quit() => QuitRequested = true;

        public void Resize(int width, int height) => Resizes.Add((width, height));

        public List<(int Width, int Height)> Resizes { get; } = new();

        /// <summary>
        /// Records the message and returns, which lets the script carry on to its next command.
        /// </summary>
        public void Fail(string message) => Failures.Add(message);

        public void Dispose() => Runtime.Dispose();
    }

    private sealed class DragRecorder : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();

        public Vector2 LastPosition { get; private set; }

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData)
        {
            Events.Add("drag");
            // Set by drag events alone, so it holds the last position the drag reported, not that
            // of the release.
            LastPosition = eventData.Position;
        }

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
    }
}
