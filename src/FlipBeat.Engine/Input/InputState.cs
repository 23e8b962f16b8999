using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>The input of the current frame, as behaviours read it.</summary>
public sealed class InputState
{
    internal InputSnapshot _snapshot;

    public Vector2 PointerPosition => _snapshot.PointerPosition;

    public bool PointerPressed => _snapshot.PointerPressed;

    public bool PointerHeld => _snapshot.PointerHeld;

    public bool PointerReleased => _snapshot.PointerReleased;

    public bool PointerFromKeyboard => _snapshot.PointerFromKeyboard;

    public float Scroll => _snapshot.Scroll;

    public string TypedText => _snapshot.TypedText ?? "";

    public bool FocusLost => _snapshot.FocusLost;

    public bool KeyDown(Key key) => _snapshot.IsKeyDown(key);

    public bool KeyHeld(Key key) => _snapshot.IsKeyHeld(key);

    public InputSnapshot Snapshot => _snapshot;
}
