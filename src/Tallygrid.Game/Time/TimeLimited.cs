/*
 * Adds scaled frame time to elapsedTime while not paused; each running Update reports either the
 * elapsed and remaining time or, once TimeLimit is met, the limit alone. Paused(false) continues
 * from the held value, while Play and Stop set it.
 */
using Tallygrid.Engine;

namespace Kro_Time;

/// <summary>A countdown on scaled time that reports elapsed and remaining time and signals the limit.</summary>
public sealed class TimeLimited : SceneComponent
{
    public float TimeLimit = 10f;
    public readonly WiredCallback<float> onElapsedTimeEvent = new();
    public readonly WiredCallback<float> onRemainTimeEvent = new();
    public readonly WiredCallback onTimeLimitReachedEvent = new();
    public float elapsedTime;
    public bool isPaused = true;

    protected override void Update()
    {
        if (!isPaused)
        {
            UpdateTimer();
        }
    }

    private void UpdateTimer()
    {
        elapsedTime += Runtime.Time.DeltaTime;
        if (TimeLimit <= elapsedTime)
        {
            // State is reset before the callback so that a listener calling Play keeps its new
            // run; resetting afterwards would pause it again.
            isPaused = true;
            elapsedTime = 0f;
            onTimeLimitReachedEvent.Invoke();
            return;
        }

        onElapsedTimeEvent.Invoke(elapsedTime);
        onRemainTimeEvent.Invoke(TimeLimit - elapsedTime);
    }

    /// <summary>Runs from 0 with the current limit.</summary>
    public void Play()
    {
        elapsedTime = 0f;
        isPaused = false;
    }

    /// <summary>
    /// An elapsed value at or past the new limit ends the run on the next Update.
    /// </summary>
    public void Play(float newTimeLimit, float elapsed)
    {
        TimeLimit = newTimeLimit;
        elapsedTime = elapsed;
        isPaused = false;
    }

    public void Paused(bool paused) => isPaused = paused;

    /// <summary>Pauses and resets the elapsed time.</summary>
    public void Stop()
    {
        isPaused = true;
        elapsedTime = 0f;
    }
}
