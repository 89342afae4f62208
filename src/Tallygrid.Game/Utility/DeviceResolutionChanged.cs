using Tallygrid.Engine;
using Tallygrid.Engine.Platform;

namespace Tallygrid.Utility;

/// <summary>
/// Watches the screen size and tells layout components when it changes (a resized window, a
/// rotation, split screen). One instance lives for the whole run and keeps its subscribers until
/// it is removed.
/// </summary>
public sealed class DeviceResolutionChanged : SingletonComponent<DeviceResolutionChanged>
{
    /// <summary>The last screen width seen, in pixels.</summary>
    public int currentWidth;

    /// <summary>The last screen height seen, in pixels.</summary>
    public int currentHeight;

    /// <summary>The subscribers, called in subscription order once per change.</summary>
    public readonly List<Action> onResolutionChangedEvent = new();

    /// <summary>Adds <paramref name="action"/> to the subscribers (a second add makes it heard twice).</summary>
    public void Subscribe(Action action) => onResolutionChangedEvent.Add(action);

    /// <summary>Removes one subscription of <paramref name="action"/>, if any.</summary>
    public void Unsubscribe(Action action) => onResolutionChangedEvent.Remove(action);

    protected override void OnEnable()
    {
        var screen = Runtime.Screen;
        currentWidth = screen.Width;
        currentHeight = screen.Height;
    }

    protected override void Update()
    {
        var screen = Runtime.Screen;
        if (screen.Width == currentWidth && screen.Height == currentHeight)
        {
            return;
        }

        GameLogger.Log("Device Screen Change ");
        currentWidth = screen.Width;
        currentHeight = screen.Height;

        // A subscriber may subscribe or unsubscribe while being told; this change reaches the
        // subscribers present when it was seen. One that throws does not keep the others from hearing it.
        var subscribers = onResolutionChangedEvent.ToArray();
        foreach (var subscriber in subscribers)
        {
            try
            {
                subscriber();
            }
            catch (Exception e)
            {
                Runtime.Log.Write(LogLevel.Error, $"Exception in a screen-change subscriber of '{Name}': {e}");
            }
        }
    }

    protected override void OnDestroy() => onResolutionChangedEvent.Clear();
}
