using System.Numerics;
using Raylib_cs;

namespace FlipBeat.Desktop.Input;

/// <summary>
/// Every connected pad, read through Raylib each frame, so one plugged in or pulled out while the game runs is
/// taken or let go at the next frame.
/// </summary>
public static class PadReader
{
    private const int MaxPads = 4;
    // Analogue triggers rest at -1 on some pads and at 0 on others; pressed is past the middle either way.
    private const float TriggerPressed = 0.5f;

    private static readonly (GamepadButton From, PadButtons To)[] s_buttons =
    [
        (GamepadButton.RightFaceDown, PadButtons.South),
        (GamepadButton.RightFaceRight, PadButtons.East),
        (GamepadButton.RightFaceLeft, PadButtons.West),
        (GamepadButton.RightFaceUp, PadButtons.North),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButtons.LeftTrigger),
        (GamepadButton.RightTrigger2, PadButtons.RightTrigger),
        (GamepadButton.LeftFaceUp, PadButtons.Up),
        (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left),
        (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.MiddleRight, PadButtons.Start),
        (GamepadButton.MiddleLeft, PadButtons.Select),
    ];

    public static PadState Read()
    {
        var held = PadButtons.None;
        var stick = Vector2.Zero;
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }
            for (var i = 0; i < s_buttons.Length; i++)
            {
                if (Raylib.IsGamepadButtonDown(pad, s_buttons[i].From))
                {
                    held |= s_buttons[i].To;
                }
            }
            if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerPressed)
            {
                held |= PadButtons.LeftTrigger;
            }
            if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerPressed)
            {
                held |= PadButtons.RightTrigger;
            }
            var s = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared())
            {
                stick = s;
            }
        }
        return new PadState(held, stick);
    }
}
