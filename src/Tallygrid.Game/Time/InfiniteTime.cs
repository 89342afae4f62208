using Tallygrid.Engine;

namespace Kro_Time;

/// <summary>An elapsed-time counter that counts scaled time up while it runs (a game's play timer).</summary>
public sealed class InfiniteTime : SceneComponent
{
    public readonly WiredCallback<float> onElapsedTimeEvent = new();
    internal float _elapsedTime;
    internal bool _isPaused = true;

    public float ElapsedTime => _elapsedTime;

    public bool IsPaused => _isPaused;

    protected override void Update()
    {
        if (!_isPaused)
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
