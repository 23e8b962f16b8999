using FlipBeat.Engine;

namespace FlipBeat.Desktop.Input;

/// <summary>
/// A pad's game-facing meaning: every face button, shoulder and trigger taps and holds like the mouse; the
/// south button also confirms (presses the focused control) and the east one goes back; the D-pad and the left
/// stick move the focus, repeating while held; Start pauses.
/// </summary>
public sealed class PadMapper
{
    public const PadButtons TapButtons = PadButtons.South | PadButtons.East | PadButtons.West | PadButtons.North
        | PadButtons.LeftShoulder | PadButtons.RightShoulder | PadButtons.LeftTrigger | PadButtons.RightTrigger;

    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickDeadZone = 0.5f;

    public const float RepeatDelay = 0.4f;
    public const float RepeatEvery = 0.12f;

    private static readonly (PadButtons Button, Key Key)[] s_directions =
        [(PadButtons.Up, Key.Up), (PadButtons.Down, Key.Down), (PadButtons.Left, Key.Left), (PadButtons.Right, Key.Right)];

    private PadButtons _before;
    private readonly float[] _heldFor = new float[4];

    /// <summary>Whether a tap button is held, as of the last read.</summary>
    public bool TapHeld { get; private set; }

    /// <summary>Reads one frame: sets the snapshot's keys; tells whether a tap button went down.</summary>
    public bool Read(in PadState pad, float dt, ref InputSnapshot snap)
    {
        var held = pad.Held | StickDirections(pad);
        var pressed = held & ~_before;
        _before = held;
        TapHeld = (held & TapButtons) != 0;
        if ((pressed & PadButtons.South) != 0)
        {
            snap.SetKeyDown(Key.Accept);
        }
        if ((pressed & PadButtons.East) != 0)
        {
            snap.SetKeyDown(Key.Back);
        }
        if ((pressed & PadButtons.Start) != 0)
        {
            snap.SetKeyDown(Key.Pause);
        }
        for (var i = 0; i < s_directions.Length; i++)
        {
            var (button, key) = s_directions[i];
            if ((held & button) == 0)
            {
                _heldFor[i] = 0f;
                continue;
            }
            var was = _heldFor[i];
            _heldFor[i] = was + dt;
            if ((pressed & button) != 0 || Repeated(was, _heldFor[i]))
            {
                snap.SetKeyDown(key);
            }
        }
        return (pressed & TapButtons) != 0;
    }

    // Whether a repeat falls due between the two hold times.
    private static bool Repeated(float was, float now)
    {
        if (now < RepeatDelay)
        {
            return false;
        }
        var before = was < RepeatDelay ? -1 : (int)((was - RepeatDelay) / RepeatEvery);
        return (int)((now - RepeatDelay) / RepeatEvery) > before;
    }

    private static PadButtons StickDirections(in PadState pad)
    {
        var d = PadButtons.None;
        // Screen axes: up is negative.
        if (pad.Stick.Y < -StickDeadZone)
        {
            d |= PadButtons.Up;
        }
        else if (pad.Stick.Y > StickDeadZone)
        {
            d |= PadButtons.Down;
        }
        if (pad.Stick.X < -StickDeadZone)
        {
            d |= PadButtons.Left;
        }
        else if (pad.Stick.X > StickDeadZone)
        {
            d |= PadButtons.Right;
        }
        return d;
    }
}
