using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Input;

/// <summary>The Raylib key behind each key the game listens to.</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] s_toRaylib = Table();

    public static KeyboardKey ToRaylib(Key key) => key > Key.None && key < Key.Count ? s_toRaylib[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] Table()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            map[(int)k] = Named(k);
        }
        return map;
    }

    private static KeyboardKey Named(Key key) => key switch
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
        Key.F11 => KeyboardKey.F11,
        Key.Pause => KeyboardKey.Pause,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.Minus => KeyboardKey.Minus,
        Key.Equals => KeyboardKey.Equal,
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        // The letters: Raylib numbers them by their capitals.
        _ when key.ToString() is { Length: 1 } letter => (KeyboardKey)letter[0],
        // The pad's meanings and Shift+Tab come from no one key.
        _ => KeyboardKey.Null,
    };

    /// <summary>The game's key behind a Raylib key, or <see cref="Key.None"/> for keys it does not listen to.</summary>
    public static Key FromRaylib(KeyboardKey key)
    {
        if (key == KeyboardKey.Null)
        {
            return Key.None;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (s_toRaylib[(int)k] == key)
            {
                return k;
            }
        }
        return Key.None;
    }

    /// <summary>True while the key is held down.</summary>
    public static bool IsHeld(Key key) => ToRaylib(key) is var k && k != KeyboardKey.Null && Raylib.IsKeyDown(k);

    /// <summary>Keys that repeat while held, as editing keys do in any text field.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;
}
