using FlipBeat.Engine;

namespace FlipBeat.Game.Editor;

/// <summary>Changes one colour of the level's cycle.</summary>
internal sealed class SetColour(int index, Color before, Color after) : IEditCommand
{
    public void Apply(LevelEditor editor) => editor.Level.colors[index] = after;

    public void Revert(LevelEditor editor) => editor.Level.colors[index] = before;
}
