using Tallygrid.Engine;
using Tallygrid.Engine.Input;

namespace Tallygrid.Game.Scenes;

/// <summary>
/// A component that hears every key pressed while it is enabled. Whether the key is its to act on
/// (its screen or popup owns input, no ad covers it) is for <see cref="OnKey"/> to decide.
/// </summary>
public abstract class KeyListener : SceneComponent
{
    private readonly Action<Key> _onKey;

    protected KeyListener() => _onKey = OnKey;

    protected override void OnEnable() => EventSystem.For(Runtime).KeyPressed += _onKey;

    protected override void OnDisable() => EventSystem.For(Runtime).KeyPressed -= _onKey;

    /// <summary>A key was pressed.</summary>
    protected abstract void OnKey(Key key);
}
