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
    Count,
}
