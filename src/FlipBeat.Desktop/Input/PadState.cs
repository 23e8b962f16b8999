using System.Numerics;

namespace FlipBeat.Desktop.Input;

/// <summary>The buttons of a pad, by where they sit rather than what they are called on one brand.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    South = 1,
    East = 2,
    West = 4,
    North = 8,
    LeftShoulder = 16,
    RightShoulder = 32,
    LeftTrigger = 64,
    RightTrigger = 128,
    Up = 256,
    Down = 512,
    Left = 1024,
    Right = 2048,
    Start = 4096,
    Select = 8192,
}

/// <summary>What the pads held in one frame: every connected pad's buttons together, and the left stick.</summary>
public readonly record struct PadState(PadButtons Held, Vector2 Stick);
