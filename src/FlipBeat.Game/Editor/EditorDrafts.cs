namespace FlipBeat.Game.Editor;

/// <summary>The world's service where editors keep their draft; the host puts its data folder's store here.</summary>
public sealed class EditorDrafts
{
    public IDraftStore Store { get; set; } = new HeldDraft();
}
