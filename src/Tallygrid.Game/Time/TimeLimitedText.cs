using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Kro_Time;

/// <summary>Shows a remaining time as minutes and seconds.</summary>
public sealed class TimeLimitedText : SceneComponent
{
    public Text? timeText;

    public void In_Time_Remain(float time)
    {
        if (timeText != null)
        {
            timeText.Value = StringBuilderUtility.TimeMinuteSecond(time);
        }
    }
}
