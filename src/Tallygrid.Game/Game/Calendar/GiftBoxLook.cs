using System.Numerics;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweening;
using Tallygrid.Engine.UI;

namespace Kro_Calendar;

/// <summary>
/// The two faces of a gift box and its opening: a short wobble of the closed box, then the opened
/// face pops in with a burst of sparks. <see cref="ShowClosed"/> and <see cref="ShowOpened"/> jump to
/// a face at once and stop an opening under way. Runs on unscaled time, so a paused game still
/// shows the gift.
/// </summary>
public sealed class GiftBoxLook : SceneComponent
{
    public SceneObject? closedObj;

    public SceneObject? openedObj;

    /// <summary>The object that wobbles and pops (usually the box's icon holder).</summary>
    public RectTransform? body;

    /// <summary>Sparks played when the box opens (optional).</summary>
    public ParticleBurst? burst;

    /// <summary>Length of the wobble, then of the pop, in seconds.</summary>
    public float wobbleTime = 0.36f;

    public float popTime = 0.34f;

    /// <summary>Fired when an opening has finished.</summary>
    public WiredCallback onOpened = new();

    private Tween? _tween;

    // An opening asked for while the box was off screen plays when it is shown again.
    private bool _pendingOpen;

    /// <summary>Wait after the box is shown again before a pending opening plays, in seconds.</summary>
    public float pendingDelay = 0.35f;

    /// <summary>Whether the opened face is showing (or an opening is under way).</summary>
    public bool IsOpened { get; private set; }

    public bool IsOpening => _tween is { IsActive: true };

    public void ShowClosed() => Jump(false);

    public void ShowOpened() => Jump(true);

    /// <summary>Plays the opening: wobble, swap to the opened face, pop and sparks.</summary>
    public void PlayOpen()
    {
        Stop();
        _pendingOpen = false;
        IsOpened = true;
        if (body == null)
        {
            SetFaces(true);
            onOpened.Invoke();
            return;
        }

        if (!GameObject.ActiveInHierarchy)
        {
            // Seen closed until the player is back on this screen, then opened before their eyes.
            SetFaces(false);
            _pendingOpen = true;
            return;
        }

        SetFaces(false);
        var b = body;
        var t = 0f;
        _tween = Tween.To(Runtime, () => t, v =>
        {
            t = v;

            // Three swings that grow and end level, the box swelling a little.
            var swing = MathF.Sin(v * MathF.PI * 6f) * 14f * v;
            b.Rotation = swing;
            b.LocalScale = new Vector2(1f + 0.12f * v);
        }, 1f, wobbleTime).SetEase(Ease.Linear).SetUpdate(true).SetLink(GameObject).OnComplete(Pop);
    }

    private void Pop()
    {
        var b = body!;
        b.Rotation = 0f;
        SetFaces(true);
        burst?.Play();
        b.LocalScale = new Vector2(0.55f);
        _tween = b.DOScale(Vector2.One, popTime).SetEase(Ease.OutBack).SetUpdate(true).SetLink(GameObject).OnComplete(() =>
        {
            b.LocalScale = Vector2.One;
            _tween = null;
            onOpened.Invoke();
        });
    }

    private void Jump(bool opened)
    {
        Stop();
        _pendingOpen = false;
        IsOpened = opened;
        SetFaces(opened);
    }

    private void Stop()
    {
        _tween?.Kill();
        _tween = null;
        if (body != null)
        {
            body.Rotation = 0f;
            body.LocalScale = Vector2.One;
        }
    }

    private void SetFaces(bool opened)
    {
        closedObj?.SetActive(!opened);
        openedObj?.SetActive(opened);
    }

    /// <summary>Whether an opening waits for the box to be shown.</summary>
    public bool IsOpenPending => _pendingOpen;

    protected override void OnEnable()
    {
        if (_pendingOpen)
        {
            Invoke(pendingDelay, () =>
            {
                if (_pendingOpen)
                {
                    PlayOpen();
                }
            });
        }
    }

    protected override void OnDisable()
    {
        // An opening cut short by leaving the screen ends on its opened face.
        if (IsOpening && !_pendingOpen)
        {
            Jump(true);
        }
    }
}
