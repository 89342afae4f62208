using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Difficult;

namespace Tallygrid.UI;

/// <summary>
/// A tap on a locked mode answers: the locked face shakes sideways for a moment and its unlock
/// text lights up in <see cref="highlight"/> for <see cref="highlightSeconds"/>, so the player
/// sees what opens the mode. Unlocked, a tap does nothing here. Runs on unscaled time.
/// Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class LockedShake : SceneComponent
{
    public DifficultItem? item;
    public RectTransform? face;
    public Text? unlockText;
    public Color highlight = Color.White;
    public float shakeSeconds = 0.4f;
    public float amplitude = 22f;
    public float highlightSeconds = 1.4f;

    private double _started = double.NegativeInfinity;
    private Color _normal;
    private bool _highlighted;

    /// <summary>Whether the answer to a tap is playing now.</summary>
    public bool IsShaking => Runtime.Time.UnscaledTime - _started < shakeSeconds;

    public bool IsHighlighted => _highlighted;

    /// <summary>Bound to the item's button: shakes when the mode is locked.</summary>
    public void In_Tapped()
    {
        if (item == null || !item.IsLocked)
        {
            return;
        }

        _started = Runtime.Time.UnscaledTime;
        if (unlockText != null && !_highlighted)
        {
            _normal = unlockText.Color;
            unlockText.Color = highlight;
            _highlighted = true;
        }
    }

    protected override void Update()
    {
        var elapsed = (float)(Runtime.Time.UnscaledTime - _started);
        if (face != null && elapsed >= 0f && elapsed < shakeSeconds + 0.1f)
        {
            var fade = Math.Clamp(1f - elapsed / shakeSeconds, 0f, 1f);
            face.AnchoredPosition = new Vector2(MathF.Sin(elapsed * 48f) * amplitude * fade, 0f);
        }

        if (_highlighted && elapsed >= highlightSeconds)
        {
            Restore();
        }
    }

    protected override void OnDisable()
    {
        if (face != null)
        {
            face.AnchoredPosition = Vector2.Zero;
        }

        Restore();
        _started = double.NegativeInfinity;
    }

    private void Restore()
    {
        if (_highlighted && unlockText != null)
        {
            unlockText.Color = _normal;
        }

        _highlighted = false;
    }
}
