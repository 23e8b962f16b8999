using FlipBeat.Engine;

namespace FlipBeat.Host.Driver;

/// <summary>
/// Keeps what happened in displayed frames that brought no step (a display faster than the world), so the next
/// step still sees the press, the release, the keys and the typing: a tap inside such a frame still counts.
/// Where the pointer is and whether it is held are the latest frame's.
/// </summary>
public sealed class InputCarry
{
    private InputSnapshot _kept;
    private bool _any;

    /// <summary>A frame that brought no step: its one-shots wait for the next step.</summary>
    public void Keep(in InputSnapshot input)
    {
        if (_any)
        {
            var merged = input;
            Join(ref merged, _kept);
            _kept = merged;
        }
        else
        {
            _kept = input;
            _any = true;
        }
    }

    /// <summary>Adds what earlier frames kept to this frame's input, for its first step.</summary>
    public void Into(ref InputSnapshot input)
    {
        if (!_any)
        {
            return;
        }
        Join(ref input, _kept);
        _kept = default;
        _any = false;
    }

    /// <summary>Drops what was kept (a frame in which the world is held).</summary>
    public void Clear()
    {
        _kept = default;
        _any = false;
    }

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
