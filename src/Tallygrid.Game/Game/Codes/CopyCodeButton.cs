using Tallygrid.Engine;
using Tallygrid.Engine.Platform;
using Tallygrid.Engine.Services;
using Tallygrid.Engine.UI;
using Tallygrid.Grid;

namespace Tallygrid.Game.Codes;

/// <summary>
/// Copies the board's code to the system clipboard (the runtime's <see cref="IClipboard"/>) and
/// says so on its <see cref="label"/> for <see cref="confirmSeconds"/> of real time, then the label
/// reads <see cref="idleText"/> again. Nothing is copied while the board has no code.
/// </summary>
public sealed class CopyCodeButton : SceneComponent
{
    public BoardGenerator? board;
    public Text? label;

    /// <summary>The label's text at rest and after a copy, looked up when shown.</summary>
    public Func<string>? idleText;
    public Func<string>? doneText;

    public float confirmSeconds = 1.5f;

    /// <summary>The text put on the clipboard by the last copy (null before any).</summary>
    public string? LastCopied { get; private set; }

    protected override void OnEnable() => ShowIdle();

    public void In_Copy()
    {
        if (board?.CurrentCode is not { } code)
        {
            return;
        }

        var text = code.ToString();
        var clipboard = Runtime.GetService<IClipboard>();
        if (clipboard == null)
        {
            Runtime.Log.Warning("there is no clipboard to copy the board code to");
            return;
        }

        clipboard.SetText(text);
        LastCopied = text;
        if (label != null && doneText != null)
        {
            label.Value = doneText();
        }

        StopAllCoroutines();
        StartCoroutine(BackToIdleCoroutine());
    }

    private System.Collections.IEnumerator BackToIdleCoroutine()
    {
        yield return new WaitForSecondsRealtime(confirmSeconds);
        ShowIdle();
    }

    private void ShowIdle()
    {
        if (label != null && idleText != null)
        {
            label.Value = idleText();
        }
    }
}
