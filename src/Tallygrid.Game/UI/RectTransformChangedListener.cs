using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Tallygrid.UI;

/// <summary>
/// Fires <see cref="onDimensionsChangedEvent"/> whenever its rectangle's resolved size changes, so
/// that wired layout steps (cell sizes, scales, bar items) follow a resized parent or screen.
/// The size is compared in every late tick, after the frame's layout work; the first late tick
/// after each activation counts as a change, so wired steps also run once when the object appears.
/// </summary>
public sealed class RectTransformChangedListener : SceneComponent
{
    /// <summary>Log the object's placement on every change.</summary>
    public bool displayLogger;

    /// <summary>Fired on every change of the size.</summary>
    public readonly WiredCallback onDimensionsChangedEvent = new();

    /// <summary>Its own rectangle, looked up on first use.</summary>
    public RectTransform? myRect;

    private Vector2 _lastSize;
    private bool _hasSize;

    protected override void OnEnable() => _hasSize = false;

    protected override void LateUpdate()
    {
        myRect ??= Transform;
        var size = myRect.Size;
        if (_hasSize && size == _lastSize)
        {
            return;
        }

        _hasSize = true;
        _lastSize = size;
        OnRectTransformDimensionsChange();
    }

    /// <summary>The size changed: log (when asked) and fire the wired callback.</summary>
    public void OnRectTransformDimensionsChange()
    {
        myRect ??= Transform;
        if (displayLogger)
        {
            GameLogger.LogColor(Name, ColorLogger.Green00e673, "--", myRect.WorldPosition, "---", myRect.AnchoredPosition);
        }

        onDimensionsChangedEvent.Invoke();
    }
}
