using Tallygrid.Engine;
using Tallygrid.Engine.Input;

namespace Tallygrid.Game.Scenes;

/// <summary>
/// Esc on a screen: while a screen owns input (no popup, no ad over it), Esc runs the top screen's
/// own back (<see cref="StackScreen.onBack"/>), as its back control would (the play screen goes
/// home saving the game); a screen with none goes back to the one below. Popups close on Esc
/// through their own back key.
/// Fields are set in the <c>AddComponent</c> initialiser.
/// </summary>
public sealed class ScreenBackKey : KeyListener
{
    public ScreenStack? stack;

    protected override void OnKey(Key key)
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

        if (top.onBack.Count > 0)
        {
            top.onBack.Invoke();
        }
        else
        {
            stack.Back();
        }
    }
}
