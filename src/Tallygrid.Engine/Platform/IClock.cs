namespace Tallygrid.Engine.Platform;

/// <summary>The wall clock as game logic sees it: local now. Tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime now) => Now = now;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
