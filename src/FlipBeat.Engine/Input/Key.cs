namespace FlipBeat.Engine;

/// <summary>
/// The keys the game and its text fields listen to, and the game-facing meaning of a pad's buttons. New keys go
/// at the end: a replay stores them by number.
/// </summary>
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

    /// <summary>Tab with Shift held: focus goes back.</summary>
    BackTab,

    /// <summary>A pad's confirm button: presses the focused control.</summary>
    Accept,

    /// <summary>A pad's back button: what Escape does in menus, without pausing a run.</summary>
    Back,

    /// <summary>A pad's start button or the keyboard's Pause key.</summary>
    Pause,

    A,
    B,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    Q,
    S,
    T,
    U,
    V,
    X,
    Y,
    Z,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    Minus,
    Equals,
    Count,
}
