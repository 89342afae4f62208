using Tallygrid.Engine;

namespace Tallygrid.Game.Popup;

/// <summary>Marks a popup's main action (its accent-filled control): the keyboard focus starts on it when the popup opens.</summary>
public sealed class MainAction : SceneComponent
{
}
