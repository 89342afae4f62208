namespace Tallygrid.Engine.UI;

/// <summary>
/// Measures text for layout, in canvas units. The desktop host sets one backed by its font with
/// <c>runtime.SetService&lt;ITextMeasurer&gt;(...)</c>; without one, <see cref="HeadlessTextMeasurer"/>
/// is used. Width must grow with the text and scale linearly with the font size.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> (one line, no tags) at a font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance from the top of one line to the top of the next at a font size.</summary>
    float LineHeight(float fontSize, bool bold);
}

/// <summary>
/// A font-free approximation for headless runs and tests: every character advances
/// <see cref="Advance"/> x the font size (<see cref="BoldAdvance"/> when bold) and a line is one
/// font size tall. Exact numbers, so that tests can compute layouts by hand.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float Advance = 0.5f;
    public const float BoldAdvance = 0.55f;

    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? BoldAdvance : Advance);

    public float LineHeight(float fontSize, bool bold) => fontSize;

    /// <summary>The runtime's measurer: the host's service, or this approximation.</summary>
    public static ITextMeasurer For(Runtime runtime) => runtime.GetService<ITextMeasurer>() ?? Instance;
}
