using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.UI;

namespace Tallygrid.UI;

/// <summary>
/// Press feedback: the button shrinks while pressed and returns to its resting scale when released
/// or hidden. A button that cannot be used (its own switch off, or a canvas group above it) does
/// not shrink when pressed; one switched off while held returns to rest on release. Put it on the
/// button's own object, so it hears the button's presses.
/// </summary>
public sealed class ButtonScaleClicked : SceneComponent, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The pressed scale as a share of the resting scale.</summary>
    internal float _percentScaleClicked = 0.9f;

    /// <summary>The button's resting scale (z is not used by the flat UI).</summary>
    internal Vector3 _originScale = Vector3.One;

    /// <summary>The button; the one on this object when not set. Without one the feedback always plays.</summary>
    internal Button? _button;

    private bool _shrunk;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (CanReact())
        {
            Transform.LocalScale = new Vector2(_originScale.X, _originScale.Y) * _percentScaleClicked;
            _shrunk = true;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A button switched off while held still comes back to rest: it was shrunk by this press.
        if (CanReact() || _shrunk)
        {
            SetRestScale();
        }
    }

    protected override void OnDisable() => SetRestScale();

    private bool CanReact()
    {
        _button ??= GetComponent<Button>();
        return _button == null || _button.IsInteractable();
    }

    private void SetRestScale()
    {
        _shrunk = false;
        Transform.LocalScale = new Vector2(_originScale.X, _originScale.Y);
    }
}
