namespace FlipBeat.Game.Editor;

/// <summary>A draft held in memory, for a host with no data folder to write to: it lasts as long as the process.</summary>
public sealed class HeldDraft : IDraftStore
{
    private string? _draft;

    public void Keep(string draft) => _draft = draft;

    public string? Find() => _draft;

    public void Discard() => _draft = null;
}
