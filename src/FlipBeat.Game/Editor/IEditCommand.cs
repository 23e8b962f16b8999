namespace FlipBeat.Game.Editor;

/// <summary>One change to the level being edited, that can be taken back exactly.</summary>
internal interface IEditCommand
{
    void Apply(LevelEditor editor);

    void Revert(LevelEditor editor);
}
