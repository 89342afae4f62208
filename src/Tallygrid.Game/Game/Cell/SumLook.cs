using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Cell;

/// <summary>The looks of a target label: open, completed (accent pill with a pop), and dimmed for the tutorial.</summary>
public sealed class SumLook : SceneComponent
{
    public Image? pill;
    public Text? number;

    /// <summary>A tick badge shown only while the line is completed, so completion reads without colour.</summary>
    public Image? tickBadge;
    public Image? tick;
    public Color openPill = Color.White;
    public Color openNumber = Color.Black;
    public Color donePill = Color.White;
    public Color doneNumber = Color.Black;
    public Color lockedPill = Color.White;
    public Color lockedNumber = Color.Black;

    public string State { get; private set; } = "open";

    public void ShowOpen()
    {
        LookMotion.Rest(Transform);
        Apply("open", openPill, openNumber);
    }

    public void ShowCompleted()
    {
        Apply("completed", donePill, doneNumber);
        LookMotion.Pop(Transform, 1.2f, 0.25f);
    }

    public void ShowLocked() => Apply("locked", lockedPill, lockedNumber);

    private void Apply(string state, Color pillColor, Color numberColor)
    {
        State = state;
        if (tickBadge != null)
        {
            tickBadge.Enabled = state == "completed";
        }

        if (tick != null)
        {
            tick.Enabled = state == "completed";
        }

        if (pill != null)
        {
            pill.Color = pillColor;
        }

        if (number != null)
        {
            number.Color = numberColor;
        }
    }
}
