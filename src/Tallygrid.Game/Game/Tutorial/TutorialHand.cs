using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Tutorial;

/// <summary>
/// The pointing hand's motion. Its object sits exactly on the spot pointed at (the tutorial moves
/// it there); the drawn hand, a child, pulses as if tapping the spot, with a ring spreading from
/// the fingertip. When the spot changes while the hand is shown (also when the tutorial hides and
/// shows it again in one go) the drawing glides from the old spot to the new one; a hand shown
/// after a pause pops in.
/// </summary>
public sealed class TutorialHand : SceneComponent
{
    /// <summary>The drawn hand: its pivot is the fingertip, at this object's pivot when at rest.</summary>
    public RectTransform? art;

    /// <summary>The ring spreading from the fingertip at each tap.</summary>
    public Image? ripple;

    public float slideDuration = 0.3f;
    public float tapPeriod = 1f;
    public float popDuration = 0.2f;

    /// <summary>Where the fingertip rests from the spot, so that what is pointed at stays readable.</summary>
    public Vector2 restOffset;

    /// <summary>How far the hand presses towards the spot, in this object's units.</summary>
    public float pressDistance = 16f;

    private Vector2 _lastWorld;
    private long _lastShownFrame = -10;
    private bool _continues;
    private bool _popping;
    private Vector2 _slideFrom;
    private float _slideTime = -1f;
    private float _age;

    /// <summary>The drawing's offset from its resting place by the spot (non-zero while gliding or pressing).</summary>
    public Vector2 ArtOffset => (art?.AnchoredPosition ?? restOffset) - restOffset;

    protected override void OnEnable()
    {
        // Hidden and shown again within a frame: the same hand moving on, not a new one.
        _continues = _lastShownFrame >= Runtime.Time.FrameCount - 1;
        if (!_continues)
        {
            _age = 0f;
            _slideTime = -1f;
            _popping = true;
        }
    }

    protected override void LateUpdate()
    {
        var world = Transform.WorldPosition;
        if (_continues && world != _lastWorld)
        {
            var scale = MathF.Max(1e-5f, Transform.WorldScale);
            _slideFrom = (_lastWorld - world) / scale + CurrentSlide();
            _slideTime = 0f;
        }

        _continues = true;
        _lastWorld = world;
        _lastShownFrame = Runtime.Time.FrameCount;
        var dt = Runtime.Time.DeltaTime;
        _age += dt;
        if (_slideTime >= 0f)
        {
            _slideTime += dt;
            if (_slideTime >= slideDuration)
            {
                _slideTime = -1f;
            }
        }

        Apply();
    }

    private Vector2 CurrentSlide()
    {
        if (_slideTime < 0f)
        {
            return Vector2.Zero;
        }

        var t = Math.Clamp(_slideTime / MathF.Max(1e-5f, slideDuration), 0f, 1f);
        var left = 1f - t;
        return _slideFrom * (left * left * left);
    }

    private void Apply()
    {
        // One tap per period: press in during the first half, release in the second.
        var phase = _age % tapPeriod / tapPeriod;
        var press = 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI);
        var size = 1f - 0.08f * press;
        if (_popping)
        {
            var p = Math.Clamp(_age / MathF.Max(1e-5f, popDuration), 0f, 1f);
            size *= 0.6f + 0.4f * (1f - (1f - p) * (1f - p));
            _popping = p < 1f;
        }

        var slide = CurrentSlide();
        if (art != null)
        {
            art.AnchoredPosition = restOffset + slide + new Vector2(0f, pressDistance * (1f - press));
            art.LocalScale = new Vector2(size, size);
        }

        if (ripple != null)
        {
            // The ring leaves the fingertip at the deepest press and fades as it spreads.
            var spread = (phase + 0.5f) % 1f;
            ripple.Transform.AnchoredPosition = restOffset + slide;
            ripple.Transform.LocalScale = new Vector2(0.35f + 0.9f * spread, 0.35f + 0.9f * spread);
            ripple.Color = ripple.Color.WithAlpha(0.7f * (1f - spread));
        }
    }
}
