using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Input;

/// <summary>The Raylib key behind each key the game listens to.</summary>
public static class KeyMap
{
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Space => KeyboardKey.Space,
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.P => KeyboardKey.P,
        Key.W => KeyboardKey.W,
        Key.F11 => KeyboardKey.F11,
        Key.R => KeyboardKey.R,
        Key.C => KeyboardKey.C,
        Key.Shift => KeyboardKey.LeftShift,
        Key.Control => KeyboardKey.LeftControl,
        Key.Z => KeyboardKey.Z,
        Key.Y => KeyboardKey.Y,
        Key.V => KeyboardKey.V,
        Key.B => KeyboardKey.B,
        Key.K => KeyboardKey.K,
        Key.S => KeyboardKey.S,
        Key.Minus => KeyboardKey.Minus,
        Key.Equals => KeyboardKey.Equal,
        _ => KeyboardKey.Null,
    };

    /// <summary>The game's key behind a Raylib key, or <see cref="Key.None"/> for keys it does not listen to.</summary>
    public static Key FromRaylib(KeyboardKey key)
    {
        // Either hand's modifier is the same key to the game.
        key = key switch
        {
            KeyboardKey.RightShift => KeyboardKey.LeftShift,
            KeyboardKey.RightControl => KeyboardKey.LeftControl,
            KeyboardKey.KpAdd => KeyboardKey.Equal,
            KeyboardKey.KpSubtract => KeyboardKey.Minus,
            _ => key,
        };
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (ToRaylib(k) == key)
            {
                return k;
            }
        }
        return Key.None;
    }

    /// <summary>True while the key (or its twin on the other side of the keyboard) is held down.</summary>
    public static bool IsHeld(Key key) => key switch
    {
        Key.Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
        Key.Control => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl),
        _ => ToRaylib(key) is var k && k != KeyboardKey.Null && Raylib.IsKeyDown(k),
    };

    /// <summary>Keys that repeat while held, as editing keys do in any text field.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;
}
