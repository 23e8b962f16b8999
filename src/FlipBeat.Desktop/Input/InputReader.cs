using System.Numerics;
using System.Text;
using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Input;

/// <summary>
/// Reads the mouse, the keyboard, the pads, typed characters and the window focus into the engine's input snapshot.
/// </summary>
public sealed class InputReader : IDisposable
{
    private readonly PointerMerger _pointer = new();
    private readonly PlayKeyTaps _taps = new();
    private readonly PadMapper _pad = new();
    private readonly RawButtonPresses? _raw = RawButtonPresses.TryOpen();
    private readonly StringBuilder _typed = new(16);
    // More presses than this waiting after a stall (or in one read) are dropped: they are long out of date.
    private const int MaxPending = 16;

    private readonly int[] _pendingKeys = new int[(int)Key.Count];
    private bool _focused = true;
    private bool _shiftPressed;

    /// <summary>
    /// Pointer presses of the last read beyond the one its snapshot holds (clicks or play-key taps quicker than the
    /// frames), which the frame driver gives steps of their own.
    /// </summary>
    public int MorePresses { get; private set; }

    /// <param name="playKeys">The keys that stand in for the pointer (the game's tap keys).</param>
    public InputSnapshot Read(Viewport viewport, bool textFieldFocused, ulong playKeys = 0)
    {
        var snap = default(InputSnapshot);
        _taps.Keys = playKeys == 0 ? InputState.DefaultPointerKeys : playKeys;
        // Raylib's queue of pressed keys keeps a key that went down and up again between two polls, which the
        // key states alone would miss. Presses beyond one per key in a frame (a stalled frame) go to the next frames.
        // Shift counts when held, or when it went down in this read or the last (Shift and Tab both tapped
        // between reads, perhaps split across two).
        var shift = _shiftPressed || Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        _shiftPressed = false;
        for (var rk = (KeyboardKey)Raylib.GetKeyPressed(); rk != KeyboardKey.Null; rk = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(rk);
            if (key is Key.LeftShift or Key.RightShift)
            {
                shift = _shiftPressed = true;
            }
            if (key == Key.Tab && shift)
            {
                key = Key.BackTab;
            }
            Queue(ref _pendingKeys[(int)key]);
            _taps.KeyPressed(key);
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
        if (_pad.Read(PadReader.Read(), Raylib.GetFrameTime(), ref snap))
        {
            _taps.PadPressed();
        }
        var (keyPressed, keyDown, keyAgain, moreTaps) = _taps.Read(PlayKeysHeld(_taps.Keys), _pad.TapHeld, textFieldFocused);
        var mouse = viewport.ToCanvas(Raylib.GetMousePosition());
        // A click whose press and release fall between two polls leaves no button state; the server's raw
        // presses count it. They are the whole display's, so only those over the window are the game's.
        var clicks = 0;
        if (_raw is not null)
        {
            var presses = _raw.Take();
            clicks = Raylib.IsCursorOnScreen() ? Math.Min(presses, MaxPending) : 0;
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            clicks = 1;
        }
        _pointer.Apply(ref snap, mouse, clicks > 0, Raylib.IsMouseButtonDown(MouseButton.Left), keyPressed, keyDown, keyAgain);
        // A click and a tap in one read make one press in the snapshot; every other press is counted.
        MorePresses = Math.Max(clicks - 1, 0) + moreTaps + (clicks > 0 && keyPressed ? 1 : 0);
        snap.Scroll = Raylib.GetMouseWheelMove();
        snap.TypedText = ReadTyped();
        var focused = Raylib.IsWindowFocused();
        snap.FocusLost = _focused && !focused;
        _focused = focused;
        return snap;
    }

    private static ulong PlayKeysHeld(ulong keys)
    {
        var held = 0UL;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var bit = InputState.Bit(k);
            if ((keys & bit) != 0 && Raylib.IsKeyDown(KeyMap.ToRaylib(k)))
            {
                held |= bit;
            }
        }
        return held;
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
