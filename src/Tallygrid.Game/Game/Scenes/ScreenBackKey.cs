using Tallygrid.Engine;
using Tallygrid.Engine.Input;

namespace Tallygrid.Game.Scenes;

/// <summary>
/// Esc on a screen: while a screen owns input (no popup, no ad over it), Esc hands the top screen to
/// <see cref="onBack"/>, which backs out of it as its own back control would (the play screen goes
/// home saving the game, other screens go back). Popups close on Esc through their own back key.
/// Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class ScreenBackKey : SceneComponent
{
    public ScreenStack? stack;

    /// <summary>Hears the screen Esc was pressed on.</summary>
    public readonly WiredCallback<StackScreen> onBack = new();

    private readonly Action<Key> _onKey;

    public ScreenBackKey() => _onKey = OnKey;

    protected override void OnEnable() => EventSystem.For(Runtime).KeyPressed += _onKey;

    protected override void OnDisable() => EventSystem.For(Runtime).KeyPressed -= _onKey;

    private void OnKey(Key key)
    {
        if (key != Key.Escape || stack == null || stack.Top is not { } top)
        {
            return;
        }

        // Only when the screen itself owns input: an Esc meant for a popup or an ad is theirs.
        if (stack.InputOwner != top.GameObject)
        {
            return;
        }

        onBack.Invoke(top);
    }
}
