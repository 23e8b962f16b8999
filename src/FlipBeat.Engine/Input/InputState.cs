using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>The input of the current frame, as behaviours read it.</summary>
public sealed class InputState
{
    /// <summary>Space, Up and W: the keys that tap unless the game says otherwise.</summary>
    public static readonly ulong DefaultPointerKeys = Bit(Key.Space) | Bit(Key.Up) | Bit(Key.W);

    internal InputSnapshot _snapshot;

    /// <summary>The keys the host turns into presses and holds of the pointer; the mouse always presses it.</summary>
    public ulong PointerKeys { get; set; } = DefaultPointerKeys;

    public static ulong Bit(Key key) => 1UL << (int)key;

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
