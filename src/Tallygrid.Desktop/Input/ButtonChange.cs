using System.Numerics;
using Tallygrid.Engine.Input;

namespace Tallygrid.Desktop.Input;

/// <summary>
/// A mouse button pressed or released in the game's window, with where (window pixels) when the
/// source tells it; else the pointer's position when the frame's changes were read.
/// </summary>
internal readonly record struct ButtonChange(PointerButton Button, bool Pressed, Vector2? At = null);
