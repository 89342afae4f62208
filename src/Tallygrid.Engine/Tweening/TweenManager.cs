using Tallygrid.Engine.Platform;

namespace Tallygrid.Engine.Tweening;

/// <summary>
/// Advances every tween of one runtime, once per frame in the runtime's tween phase (after the late
/// ticks), in creation order, so that of two tweens on one value the newer one is applied last.
/// A tween created during this phase (for instance by a completion action) takes its first step
/// on the next frame; its clock still starts at the current frame's time. A tween that throws is
/// logged and killed; the others go on. Advancing allocates nothing.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> _tweens = new();
    private bool _hasRetired;

    private TweenManager(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>The runtime's tween manager, created and registered as a frame system on first use.</summary>
    public static TweenManager For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var slot = runtime.GetOrCreateState<Slot>();
        if (slot.Manager == null)
        {
            slot.Manager = new TweenManager(runtime);
            runtime.AddSystem(FramePhase.Tweens, slot.Manager);
        }

        return slot.Manager;
    }

    /// <summary>How many tweens are active (waiting out their delay or moving).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Kills every active tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every active tween of this runtime; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            if (_tweens[i].IsActive)
            {
                _tweens[i].Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void NoteRetired() => _hasRetired = true;

    void IFrameSystem.Tick(Runtime runtime)
    {
        var scaled = Runtime.Time.Time;
        var unscaled = Runtime.Time.UnscaledTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive)
            {
                continue;
            }

            try
            {
                tween.Advance(scaled, unscaled);
            }
            catch (Exception e)
            {
                tween.Retire();
                Runtime.Log.Error($"Exception in a tween ({tween}): {e}");
            }
        }

        Compact();
    }

    /// <summary>Drops ended tweens, keeping the order of the others.</summary>
    private void Compact()
    {
        if (!_hasRetired)
        {
            return;
        }

        _hasRetired = false;
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsActive)
            {
                _tweens[write++] = t;
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private sealed class Slot
    {
        public TweenManager? Manager;
    }
}
