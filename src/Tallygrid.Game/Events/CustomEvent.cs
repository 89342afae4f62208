using System.Collections;
using Tallygrid.Engine;

namespace Tallygrid.Events;

/// <summary>
/// Fires its own wired callback, optionally after a delay of real time (unaffected by the time
/// scale), and optionally once on first start. A waiting response is dropped on deactivation.
/// </summary>
public sealed class CustomEvent : SceneComponent
{
    /// <summary>Fire once on first start.</summary>
    public bool isRaiseStart;

    /// <summary>Seconds of real time before the response; 0 or less responds at once.</summary>
    internal float _delayedRaise;

    internal readonly WiredCallback<object?> _response = new();

    /// <summary>
    /// Fires with no payload: through the delayed sequence when the object is active in the
    /// hierarchy, otherwise at once (no sequence can run on an inactive object).
    /// </summary>
    public void In_Raise()
    {
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(RaiseCoroutine(null));
        }
        else
        {
            _response.Invoke(null);
        }
    }

    /// <summary>Starts the delayed sequence with <paramref name="data"/>, without testing activity.</summary>
    public void Raise(object? data) => StartCoroutine(RaiseCoroutine(data));

    protected override void Start()
    {
        if (isRaiseStart)
        {
            In_Raise();
        }
    }

    private IEnumerator RaiseCoroutine(object? data)
    {
        if (_delayedRaise > 0f)
        {
            yield return new WaitForSecondsRealtime(_delayedRaise);
        }

        _response.Invoke(data);
    }
}
