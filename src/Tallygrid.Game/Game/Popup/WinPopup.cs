using Kro_Popup;
using Tallygrid.Engine.UI;
using Tallygrid.Game.ResumeGame;
using Tallygrid.Utility;

namespace Tallygrid.Game.Popup;

/// <summary>The win popup: shows the finished game's time (the best time label is kept by the statistics).</summary>
public sealed class WinPopup : KroPopup
{
    public ResumeDataSO? resumeData;
    public Text? timeText;

    public override void Show(object? data)
    {
        base.Show(data);
        if (timeText != null && resumeData != null)
        {
            timeText.Value = StringBuilderUtility.TimeMinuteSecond(resumeData.ResumeData.playedTime);
        }
    }
}
