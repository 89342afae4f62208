using Tallygrid.Engine;

namespace Kro_Time;

/// <summary>An elapsed-time counter that counts scaled time up while it runs (a game's play timer).</summary>
public sealed class InfiniteTime : SceneComponent
{
    public readonly WiredCallback<float> onElapsedTimeEvent = new();
    internal float _elapsedTime;
    internal bool _isPaused = true;

    /// <summary>
    /// While this says yes the count stands still, whatever its own pause says (a popup or an ad
    /// over the board): the time the player spends there is not play.
    /// </summary>
    public Func<bool>? holdWhile;

    public float ElapsedTime => _elapsedTime;

    public bool IsPaused => _isPaused;

    /// <summary>Whether the count stands still now: paused, or held by <see cref="holdWhile"/>.</summary>
    public bool IsStill => _isPaused || holdWhile?.Invoke() == true;

    protected override void Update()
    {
        if (!IsStill)
        {
            UpdateTimer();
        }
    }

    private void UpdateTimer()
    {
        _elapsedTime += Runtime.Time.DeltaTime;
        onElapsedTimeEvent.Invoke(_elapsedTime);
    }

    /// <summary>Runs from <paramref name="elapsedTime"/>; nothing is reported now.</summary>
    public void Play(float elapsedTime)
    {
        _elapsedTime = elapsedTime;
        _isPaused = false;
    }

    /// <summary>Sets the elapsed time, reports it once, and pauses.</summary>
    public void SetStartTime(float elapsedTime)
    {
        _elapsedTime = elapsedTime;
        onElapsedTimeEvent.Invoke(elapsedTime);
        _isPaused = true;
    }

    public void Paused(bool isPaused) => _isPaused = isPaused;

    /// <summary>Pauses; the elapsed time is kept.</summary>
    public void Stop() => _isPaused = true;
}
