using Tallygrid.Engine;
using Tallygrid.Utility;

namespace Tallygrid.SaveAndLoadData;

/// <summary>
/// The save trigger: a persistent single instance that fires its save callbacks when the app is
/// paused, when it quits, and once more when the component is removed (at shutdown). Listeners
/// must therefore tolerate running twice in a row.
/// </summary>
public sealed class SaveDataQuitGame : SingletonComponent<SaveDataQuitGame>
{
    /// <summary>The save operations, bound by the screen builders (the resume record's save among them).</summary>
    public readonly WiredCallback onSaveEvent = new();

    public void Save() => onSaveEvent.Invoke();

    public void Subscribe(Action action) => onSaveEvent.AddListener(action);

    public void Unsubscribe(Action action) => onSaveEvent.RemoveListener(action);

    protected override void Start() => GameObject.DontDestroyOnLoad = true;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroy()
    {
        // A copy rejected at creation was never the save trigger: its callbacks do not run.
        if (IsSingletonInstance)
        {
            Save();
        }

        onSaveEvent.RemoveAllListeners();
    }
}
