using System.Numerics;
using System.Text;
using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Input;

/// <summary>Reads the mouse, the keyboard, typed characters and the window focus into the engine's input snapshot.</summary>
public sealed class InputReader
{
    private readonly PointerMerger _pointer = new();
    private readonly StringBuilder _typed = new(16);
    private bool _focused = true;

    public InputSnapshot Read(Viewport viewport, bool textFieldFocused)
    {
        var snap = default(InputSnapshot);
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var rk = KeyMap.ToRaylib(k);
            if (Raylib.IsKeyPressed(rk) || KeyMap.Repeats(k) && Raylib.IsKeyPressedRepeat(rk))
            {
                snap.SetKeyDown(k);
            }
        }
        // While a name is being typed, Space and W are letters, not taps.
        var playKeys = !textFieldFocused;
        var keyPressed = playKeys && (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressed(KeyboardKey.W));
        var keyDown = playKeys && (Raylib.IsKeyDown(KeyboardKey.Space) || Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W));
        var mouse = viewport.ToCanvas(Raylib.GetMousePosition());
        _pointer.Apply(ref snap, mouse, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), keyPressed, keyDown);
        snap.Scroll = Raylib.GetMouseWheelMove();
        snap.TypedText = ReadTyped();
        var focused = Raylib.IsWindowFocused();
        snap.FocusLost = _focused && !focused;
        _focused = focused;
        return snap;
    }

    private string? ReadTyped()
    {
        _typed.Clear();
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(cp));
            }
        }
        return _typed.Length == 0 ? null : _typed.ToString();
    }

    public static bool FullscreenAsked() =>
        Raylib.IsKeyPressed(KeyboardKey.F11) ||
        Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
}
