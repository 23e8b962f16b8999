using FlipBeat.Engine;

namespace FlipBeat.Host.Driver;

/// <summary>
/// Holds each frame's input until a step takes it, so a display faster than the world loses no tap: the one-shots
/// of frames that brought no step join the next step's. A press (or key) that comes again before a step took the
/// first waits for a step of its own, so two quick taps are two, over consecutive steps. Where the pointer is and
/// whether it is held are the latest frame's.
/// </summary>
public sealed class InputCarry
{
    // Taps beyond this many waiting steps are joined to the last: a hand cannot outrun the world that far (40
    // taps a second over a stalled frame of a quarter second wait ten).
    private const int MostWaiting = 16;

    private readonly InputSnapshot[] _waiting = new InputSnapshot[MostWaiting];
    private int _first;
    private int _count;

    /// <summary>How many steps' worth of input wait.</summary>
    public int Waiting => _count;

    /// <summary>A frame's input: joined to what waits unless it would press again what a waiting step presses.</summary>
    public void Keep(in InputSnapshot input)
    {
        if (_count > 0 && (!PressesAgain(input, Last) || _count == MostWaiting))
        {
            var merged = input;
            Join(ref merged, Last);
            Last = merged;
            return;
        }
        _waiting[(_first + _count) % MostWaiting] = input;
        _count++;
    }

    /// <summary>The input of the oldest waiting step, taken away; false when nothing waits.</summary>
    public bool Take(out InputSnapshot input)
    {
        if (_count == 0)
        {
            input = default;
            return false;
        }
        input = _waiting[_first];
        _waiting[_first] = default;
        _first = (_first + 1) % MostWaiting;
        _count--;
        return true;
    }

    /// <summary>Drops what waits (a frame in which the world is held).</summary>
    public void Clear()
    {
        Array.Clear(_waiting);
        _first = 0;
        _count = 0;
    }

    private ref InputSnapshot Last => ref _waiting[(_first + _count - 1) % MostWaiting];

    private static bool PressesAgain(in InputSnapshot later, in InputSnapshot earlier) =>
        later.PointerPressed && earlier.PointerPressed || (later.KeysDown & earlier.KeysDown) != 0;

    // The earlier one-shots join the later frame's; a press keeps where it came from.
    private static void Join(ref InputSnapshot later, in InputSnapshot earlier)
    {
        if (earlier.PointerPressed && !later.PointerPressed)
        {
            later.PointerFromKeyboard = earlier.PointerFromKeyboard;
        }
        later.PointerPressed |= earlier.PointerPressed;
        later.PointerReleased |= earlier.PointerReleased;
        later.KeysDown |= earlier.KeysDown;
        later.Scroll += earlier.Scroll;
        later.FocusLost |= earlier.FocusLost;
        if (!string.IsNullOrEmpty(earlier.TypedText))
        {
            later.TypedText = string.IsNullOrEmpty(later.TypedText) ? earlier.TypedText : earlier.TypedText + later.TypedText;
        }
    }
}
