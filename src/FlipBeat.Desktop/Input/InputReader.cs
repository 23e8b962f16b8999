using System.Numerics;
using System.Text;
using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Input;

/// <summary>Reads the mouse, the keyboard, typed characters and the window focus into the engine's input snapshot.</summary>
public sealed class InputReader : IDisposable
{
    private readonly PointerMerger _pointer = new();
    private readonly RawButtonPresses? _raw = RawButtonPresses.TryOpen();
    private readonly StringBuilder _typed = new(16);
    // More presses than this waiting after a stall are dropped: they are long out of date.
    private const int MaxPending = 8;

    private static readonly KeyboardKey[] s_playKeys = [KeyboardKey.Space, KeyboardKey.Up, KeyboardKey.W];

    private readonly bool[] _playDown = new bool[s_playKeys.Length];
    private bool _playAgain;
    private readonly int[] _pendingKeys = new int[(int)Key.Count];
    private int _pendingPlayTaps;
    private int _pendingClicks;
    private bool _focused = true;

    public InputSnapshot Read(Viewport viewport, bool textFieldFocused)
    {
        var snap = default(InputSnapshot);
        // Raylib's queue of pressed keys keeps a key that went down and up again between two polls, which the
        // key states alone would miss. Presses beyond one per key in a frame (a stalled frame) go to the next frames.
        for (var rk = (KeyboardKey)Raylib.GetKeyPressed(); rk != KeyboardKey.Null; rk = (KeyboardKey)Raylib.GetKeyPressed())
        {
            Queue(ref _pendingKeys[(int)KeyMap.FromRaylib(rk)]);
            if (PlayKey(rk) is var play and >= 0)
            {
                // A key that was down at the last read and is pressed again went up in between: a new tap,
                // not a second finger on a key already held.
                _playAgain |= _playDown[play] || _pendingPlayTaps > 0;
                Queue(ref _pendingPlayTaps);
            }
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (Take(ref _pendingKeys[(int)k]) || KeyMap.Repeats(k) && Raylib.IsKeyPressedRepeat(KeyMap.ToRaylib(k)))
            {
                snap.SetKeyDown(k);
            }
            if (KeyMap.IsHeld(k))
            {
                snap.SetKeyHeld(k);
            }
        }
        // While a name is being typed, Space and W are letters, not taps.
        var playKeys = !textFieldFocused;
        var keyPressed = Take(ref _pendingPlayTaps) && playKeys;
        var keyAgain = keyPressed && _playAgain;
        _playAgain = _pendingPlayTaps > 0;
        var keyDown = false;
        for (var i = 0; i < s_playKeys.Length; i++)
        {
            _playDown[i] = Raylib.IsKeyDown(s_playKeys[i]);
            keyDown |= _playDown[i];
        }
        keyDown &= playKeys;
        var mouse = viewport.ToCanvas(Raylib.GetMousePosition());
        // A click whose press and release fall between two polls leaves no button state; the server's raw
        // presses count it. They are the whole display's, so only those over the window are the game's.
        if (_raw is not null)
        {
            var presses = _raw.Take();
            for (var i = 0; i < presses && Raylib.IsCursorOnScreen(); i++)
            {
                Queue(ref _pendingClicks);
            }
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Queue(ref _pendingClicks);
        }
        _pointer.Apply(ref snap, mouse, Take(ref _pendingClicks), Raylib.IsMouseButtonDown(MouseButton.Left), keyPressed, keyDown, keyAgain);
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

    private static int PlayKey(KeyboardKey key) => Array.IndexOf(s_playKeys, key);

    private static void Queue(ref int pending) => pending = Math.Min(pending + 1, MaxPending);

    private static bool Take(ref int pending)
    {
        if (pending == 0)
        {
            return false;
        }
        pending--;
        return true;
    }

    public void Dispose() => _raw?.Dispose();

    public static bool FullscreenAsked() =>
        Raylib.IsKeyPressed(KeyboardKey.F11) ||
        Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
}
