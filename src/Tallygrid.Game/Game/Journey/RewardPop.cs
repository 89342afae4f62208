using System.Globalization;
using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Tallygrid.Game.Journey;

/// <summary>
/// The "+2" that rises from a gift as it opens and fades away: shows what the gift gave. Hidden
/// when idle; a new play restarts it.
/// </summary>
public sealed class RewardPop : SceneComponent
{
    public CanvasGroup? group;
    public Text? label;

    /// <summary>The amount shown after the plus sign.</summary>
    public int amount = 2;

    /// <summary>How far it rises, in layout units, and for how long.</summary>
    public float rise = 90f;
    public float duration = 1.1f;

    /// <summary>Wait before it appears (the gift first wobbles), in seconds.</summary>
    public float delay = 0.35f;

    private Tween? _tween;
    private Vector2 _rest;
    private bool _restKnown;

    public bool IsPlaying => _tween is { IsActive: true };

    protected override void Awake()
    {
        _rest = Transform.AnchoredPosition;
        _restKnown = true;
        if (group != null)
        {
            group.Alpha = 0f;
        }
    }

    public void In_Play()
    {
        Stop();
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (label != null)
        {
            label.Value = "+" + amount.ToString(CultureInfo.InvariantCulture);
        }

        var t = 0f;
        _tween = Tween.To(Runtime, () => t, v =>
        {
            t = v;
            Transform.AnchoredPosition = _rest - new Vector2(0f, rise * v);

            // In quickly, held, then out.
            if (group != null)
            {
                group.Alpha = v < 0.15f ? v / 0.15f : v > 0.7f ? (1f - v) / 0.3f : 1f;
            }
        }, 1f, duration).SetDelay(delay).SetEase(Ease.OutQuad).SetUpdate(true).SetLink(GameObject).OnComplete(Stop);
    }

    private void Stop()
    {
        _tween?.Kill();
        _tween = null;
        if (_restKnown)
        {
            Transform.AnchoredPosition = _rest;
        }

        if (group != null)
        {
            group.Alpha = 0f;
        }
    }

    protected override void OnDisable() => Stop();
}
