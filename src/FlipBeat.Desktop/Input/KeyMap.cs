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
        _ => KeyboardKey.Null,
    };

    /// <summary>The game's key behind a Raylib key, or <see cref="Key.None"/> for keys it does not listen to.</summary>
    public static Key FromRaylib(KeyboardKey key)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (ToRaylib(k) == key)
            {
                return k;
            }
        }
        return Key.None;
    }

    /// <summary>Keys that repeat while held, as editing keys do in any text field.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;
}
