using FlipBeat.Engine;

namespace FlipBeat.Desktop.Input;

/// <summary>
/// Presses and holds of the play keys (the keys the game has stand in for the pointer) and of a pad's tap buttons,
/// from the presses queued since the last read and what is held now. Presses beyond one a frame (a stalled frame)
/// go to the next frames.
/// </summary>
public sealed class PlayKeyTaps
{
    // More presses than this waiting after a stall are dropped: they are long out of date.
    private const int MaxPending = 8;

    private ulong _held;
    private bool _padHeld;
    private int _pending;
    private bool _again;

    /// <summary>The game's play keys; the reader hands them in each frame.</summary>
    public ulong Keys { get; set; } = InputState.DefaultPointerKeys;

    /// <summary>A key went down (from the key queue); only play keys count.</summary>
    public void KeyPressed(Key key)
    {
        var bit = InputState.Bit(key);
        if ((Keys & bit) != 0)
        {
            Press((_held & bit) != 0);
        }
    }

    /// <summary>A pad's tap button went down.</summary>
    public void PadPressed() => Press(_padHeld);

    // A key that was down at the last read and is pressed again went up in between: a new tap, not a second
    // finger on a key already held.
    private void Press(bool wasHeld)
    {
        _again |= wasHeld || _pending > 0;
        _pending = Math.Min(_pending + 1, MaxPending);
    }

    /// <param name="keysHeld">Keys held now (any; only play keys count).</param>
    /// <param name="typing">A text field takes the keys: Space and W are letters then, not taps.</param>
    public (bool Pressed, bool Down, bool Again) Read(ulong keysHeld, bool padHeld, bool typing)
    {
        var pressed = _pending > 0;
        if (pressed)
        {
            _pending--;
        }
        pressed &= !typing;
        var again = pressed && _again;
        _again = _pending > 0;
        _held = keysHeld & Keys;
        _padHeld = padHeld;
        var down = (_held != 0 || padHeld) && !typing;
        return (pressed, down, again);
    }
}
