using FlipBeat.Engine;

namespace FlipBeat.Game.Editor;

// The keyboard: editing shortcuts with Control, the selection nudged with the arrows, the view with the rest.
public sealed partial class EditorDesk
{
    private void ReadKeys()
    {
        if ((Input.KeyHeld(Key.LeftControl) || Input.KeyHeld(Key.RightControl)))
        {
            ReadShortcuts();
            return;
        }
        if (Input.KeyDown(Key.Escape))
        {
            AskQuit();
        }
        if (Input.KeyDown(Key.Delete) || Input.KeyDown(Key.Backspace))
        {
            Editor.DeleteSelection();
        }
        if (Input.KeyDown(Key.Space))
        {
            TogglePlay();
        }
        if (Input.KeyDown(Key.P))
        {
            Playtest();
        }
        if (Input.KeyDown(Key.K))
        {
            ToggleClick();
        }
        if (Input.KeyDown(Key.Equals))
        {
            View.ZoomAt(ZoomAnchor, 0.8f);
        }
        if (Input.KeyDown(Key.Minus))
        {
            View.ZoomAt(ZoomAnchor, 1.25f);
        }
        if (Input.KeyDown(Key.Home))
        {
            View.ScrollTo(-2f);
        }
        if (Input.KeyDown(Key.End))
        {
            View.ScrollTo(View.Length);
        }
        Nudge(Input.KeyDown(Key.Right) ? 1 : Input.KeyDown(Key.Left) ? -1 : 0);
        ChangeValue(Input.KeyDown(Key.Up) ? 1 : Input.KeyDown(Key.Down) ? -1 : 0);
    }

    private void ReadShortcuts()
    {
        if (Input.KeyDown(Key.Z))
        {
            _ = (Input.KeyHeld(Key.LeftShift) || Input.KeyHeld(Key.RightShift)) ? Editor.Redo() : Editor.Undo();
        }
        if (Input.KeyDown(Key.Y))
        {
            Editor.Redo();
        }
        if (Input.KeyDown(Key.C))
        {
            Editor.CopySelection();
        }
        if (Input.KeyDown(Key.B))
        {
            Editor.CopyBar(Editor.Grid.BarAt(opening.Playhead));
        }
        if (Input.KeyDown(Key.V))
        {
            Editor.Paste(opening.Playhead, Free);
        }
        if (Input.KeyDown(Key.S))
        {
            Save();
        }
    }

    private float ZoomAnchor => TimelineView.InStrip(View.X(opening.Playhead)) ? View.X(opening.Playhead) : TimelineView.Left + TimelineView.Width / 2f;

    // With a selection the arrows move it a grid step (a hundredth of a second when free); without, they scroll.
    private void Nudge(int direction)
    {
        if (direction == 0)
        {
            return;
        }
        if (Editor.Selection.Count == 0)
        {
            View.ScrollBy(direction * View.Span * 0.125f);
            return;
        }
        var step = Free ? 0.01f : Editor.Grid.Step;
        Editor.MoveSelection(direction * step, free: Free);
    }

    // Up and down change a selected speed-up's speed by half a unit, or with Shift what it takes off the coin delay.
    private void ChangeValue(int direction)
    {
        if (direction == 0 || Editor.SelectedOne is not { Lane: EditorLane.SpeedUps } e)
        {
            return;
        }
        if (Free)
        {
            Editor.SetSpeedUp(e, e.I1, MathF.Max(0f, e.I2 + direction * 0.05f));
        }
        else
        {
            Editor.SetSpeedUp(e, e.I1 + direction * 0.5f, e.I2);
        }
    }
}
