namespace Tallygrid.Engine.Input;

/// <summary>The keys the game reacts to. The host maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Up,
    Down,
    Left,
    Right,
    Enter,
    Space,
    Escape,
    Tab,
    Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,

    /// <summary>Tab with Shift held: focus moves backwards.</summary>
    BackTab,

    /// <summary>Paste from the clipboard (Ctrl+V, Shift+Insert).</summary>
    Paste,

    /// <summary>Delete: removes the character after a text field's caret.</summary>
    Delete,

    /// <summary>Select all (Ctrl+A).</summary>
    SelectAll,

    Home,
    End,
    PageUp,
    PageDown,

    /// <summary>Shift+Left, Shift+Right, Shift+Home, Shift+End: a text field's caret moves and the selection follows it.</summary>
    SelectLeft,
    SelectRight,
    SelectHome,
    SelectEnd,
}

/// <summary>A pointer button.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
