namespace FlipBeat.Engine;

/// <summary>The keys the game and its text fields listen to.</summary>
public enum Key
{
    None,
    Space,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    P,
    W,
    F11,
    R,
    C,

    // The editor's keys: modifiers (read held) and its shortcuts.
    Shift,
    Control,
    Z,
    Y,
    V,
    B,
    K,
    S,
    Minus,
    Equals,
    Count,
}
