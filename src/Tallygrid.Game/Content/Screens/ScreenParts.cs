using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.Game.Scenes;

namespace Tallygrid.Content.Screens;

/// <summary>
/// What every screen's class hands out, whatever else it holds: its root, its entry in the screen
/// stack (with its lifecycle hooks and its back, which its builder wires) and its focus settings.
/// The builder of the screen returns its class; the scene registers <see cref="Screen"/>.
/// </summary>
public abstract class ScreenParts
{
    public required SceneObject Root { get; init; }

    /// <summary>The screen in the stack: <c>onShown</c>, <c>onShownAgain</c>, <c>onHidden</c> and <c>onBack</c> (Esc) are wired by its builder.</summary>
    public required StackScreen Screen { get; init; }

    /// <summary>How the keyboard focus behaves on the screen (null: the defaults, the arrows move it and it starts on the first control).</summary>
    public FocusScope? Focus { get; init; }
}
