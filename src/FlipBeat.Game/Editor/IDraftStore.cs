namespace FlipBeat.Game.Editor;

/// <summary>Where the host keeps the one draft of the editor; keeping must not hold up the frame.</summary>
public interface IDraftStore
{
    void Keep(string draft);

    /// <summary>The draft last kept, or null when there is none.</summary>
    string? Find();

    void Discard();
}
