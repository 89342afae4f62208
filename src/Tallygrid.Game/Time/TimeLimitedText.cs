using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Utility;

namespace Kro_Time;

/// <summary>
/// Shows a remaining time as minutes and seconds. A timer reports every frame, but the text is
/// rebuilt only when the whole minutes or seconds shown change (or something else replaced the
/// label's text), so a running timer does not allocate a string each frame.
/// </summary>
public sealed class TimeLimitedText : SceneComponent
{
    public Text? timeText;
    private string? _shownText;
    private (int Minutes, int Seconds) _shown;

    public void In_Time_Remain(float time)
    {
        if (timeText == null)
        {
            return;
        }

        var shown = StringBuilderUtility.MinuteSecond(time);
        if (_shownText != null && shown == _shown && ReferenceEquals(timeText.Value, _shownText))
        {
            return;
        }

        _shown = shown;
        _shownText = Texts(shown.Minutes, shown.Seconds);
        timeText.Value = _shownText;
    }

    /// <summary>
    /// The texts of the first hundred minutes, made once per thread on first use (about 6000
    /// short strings), so a running clock never builds one while it plays.
    /// </summary>
    [ThreadStatic] private static string?[]? _texts;

    private static string Texts(int minutes, int seconds)
    {
        if (minutes is < 0 or >= 100 || seconds is < 0 or >= 60)
        {
            return StringBuilderUtility.TimeMinuteSecond(minutes, seconds);
        }

        if (_texts == null)
        {
            _texts = new string?[100 * 60];
            for (var i = 0; i < _texts.Length; i++)
            {
                _texts[i] = StringBuilderUtility.TimeMinuteSecond(i / 60, i % 60);
            }
        }

        return _texts[minutes * 60 + seconds]!;
    }
}
