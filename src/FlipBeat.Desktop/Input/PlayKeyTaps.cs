using FlipBeat.Engine;

namespace FlipBeat.Desktop.Input;

/// <summary>
/// Presses and holds of the play keys (the keys the game has stand in for the pointer) and of a pad's tap buttons,
/// from the presses queued since the last read and what is held now. Presses beyond one a frame (taps faster than
/// the frames) are counted, for the frame driver to give each a step of its own.
/// </summary>
public sealed class PlayKeyTaps
{
    // More presses than this in one read are dropped: a stall that long has put them out of date.
    private const int MaxPending = 16;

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
    /// <returns>Whether a play key or tap button was pressed, whether one is held, whether the press is a new one
    /// on a key that reads as held, and how many presses came beyond the first.</returns>
    public (bool Pressed, bool Down, bool Again, int More) Read(ulong keysHeld, bool padHeld, bool typing)
    {
        var pressed = _pending > 0 && !typing;
        var more = pressed ? _pending - 1 : 0;
        _pending = 0;
        var again = pressed && _again;
        _again = false;
        _held = keysHeld & Keys;
        _padHeld = padHeld;
        var down = (_held != 0 || padHeld) && !typing;
        return (pressed, down, again, more);
    }
}
