/*
 * Times absences on the real-time clock: focus and pause callbacks both feed CheckAppState, which
 * stores when the app left and, on return, invokes the wired callback if the duration has passed.
 */
using Tallygrid.Engine;

namespace Kro_Time;

/// <summary>Signals when the app returns after at least a given time in the background (real time).</summary>
public sealed class AppBackgroundTimeTracker : SceneComponent
{
    internal float _durationInBackground = 30f;
    internal readonly WiredCallback _onBackgroundTimeExceeded = new();
    internal float _backgroundEnterTime;
    internal bool _backgroundTimeTriggered;

    protected override void OnApplicationFocus(bool focused) => CheckAppState(focused);

    protected override void OnApplicationPause(bool paused) => CheckAppState(!paused);

    public void CheckAppState(bool appHasFocus)
    {
        var t = (float)Runtime.Time.RealtimeSinceStartup;
        if (appHasFocus)
        {
            _backgroundTimeTriggered = false;
            if (t - _backgroundEnterTime >= _durationInBackground)
            {
                _onBackgroundTimeExceeded.Invoke();
                // Restarts the measure so a second return signal stays quiet: away at 100 and back
                // at 135 invokes, then 135 - 135 = 0 is below 30.
                _backgroundEnterTime = t;
            }
        }
        else if (!_backgroundTimeTriggered)
        {
            // Until a return, only the first leaving signal counts; a later one would shorten the
            // absence.
            _backgroundEnterTime = t;
            _backgroundTimeTriggered = true;
        }
    }
}
