namespace Tallygrid.Engine.Services;

/// <summary>
/// The system clipboard's text. The desktop host provides the real one; tests use
/// <see cref="MemoryClipboard"/>. Main thread only.
/// </summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or an empty string when it holds none.</summary>
    string GetText();

    /// <summary>Puts <paramref name="text"/> on the clipboard, replacing what it held.</summary>
    void SetText(string text);
}

/// <summary>A clipboard that lives in memory (tests, headless runs).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";

    public string GetText() => Text;

    public void SetText(string text) => Text = text ?? "";
}
