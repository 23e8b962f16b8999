using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>What the host read from its devices for one frame. Positions are canvas pixels (1920 × 1080, y down).</summary>
public struct InputSnapshot
{
    public Vector2 PointerPosition;
    public bool PointerPressed;
    public bool PointerHeld;
    public bool PointerReleased;

    /// <summary>The press came from a key standing in for the pointer; it never clicks or focuses the UI.</summary>
    public bool PointerFromKeyboard;

    public float Scroll;
    public ulong KeysDown;

    /// <summary>Keys held down this frame (modifiers and the like), whether or not they went down in it.</summary>
    public ulong KeysHeld;
    public string? TypedText;

    /// <summary>The window lost the focus this frame.</summary>
    public bool FocusLost;

    public void SetKeyDown(Key key) => KeysDown |= 1UL << (int)key;

    public readonly bool IsKeyDown(Key key) => (KeysDown & (1UL << (int)key)) != 0;

    public void SetKeyHeld(Key key) => KeysHeld |= 1UL << (int)key;

    public readonly bool IsKeyHeld(Key key) => (KeysHeld & (1UL << (int)key)) != 0;
}
