using Raylib_cs;
using Tallygrid.Engine.Services;

namespace Tallygrid.Desktop.Input;

/// <summary>The system clipboard through the window (raylib's clipboard calls). Main thread only.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
