using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Desktop.Input;

/// <summary>
/// One pointer from the mouse and the play keys: the left button at the mouse position, or Space, Up or W
/// pressed and held at the centre of the canvas (marked as from the keyboard, so the UI ignores it).
/// </summary>
public sealed class PointerMerger
{
    public static readonly Vector2 Centre = new(Canvas.Width / 2f, Canvas.Height / 2f);

    private bool _held;
    private bool _keyboard;
    private bool _tapped;

    /// <remarks>
    /// A press whose release came before this frame (a quick click or key tap) still counts: it is held for this
    /// frame and released on the next, as the shortest press the game can see. <paramref name="keyPressedAgain"/>
    /// says a held play key went up and down again between two reads: a new press, though it reads as held.
    /// </remarks>
    public void Apply(ref InputSnapshot snap, Vector2 mouse, bool mousePressed, bool mouseDown, bool keyPressed, bool keyDown, bool keyPressedAgain = false)
    {
        var tapped = mousePressed && !mouseDown || keyPressed && !keyDown;
        var held = mouseDown || keyDown || tapped;
        snap.PointerPosition = mouse;
        if (mousePressed)
        {
            _keyboard = false;
            snap.PointerPressed = true;
        }
        else if (keyPressed && (!_held || _tapped || !keyDown || keyPressedAgain))
        {
            _keyboard = true;
            snap.PointerPressed = true;
        }
        if (_keyboard && held)
        {
            snap.PointerPosition = Centre;
        }
        snap.PointerFromKeyboard = _keyboard && (held || _held);
        snap.PointerHeld = held;
        snap.PointerReleased = _held && (!held || snap.PointerPressed);
        _held = held;
        _tapped = tapped;
        if (!held)
        {
            _keyboard = false;
        }
    }
}
