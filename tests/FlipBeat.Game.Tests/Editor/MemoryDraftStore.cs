using FlipBeat.Game.Editor;

namespace FlipBeat.Game.Tests.Editor;

/// <summary>A draft store that outlives the editor, as the host's folder does.</summary>
internal sealed class MemoryDraftStore : IDraftStore
{
    public string? Draft { get; private set; }

    public int Kept { get; private set; }

    public void Keep(string draft) => (Draft, Kept) = (draft, Kept + 1);

    public string? Find() => Draft;

    public void Discard() => Draft = null;
}
