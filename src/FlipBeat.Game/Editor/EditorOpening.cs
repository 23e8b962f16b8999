using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// The world's service holding what the editor scene shows: the session, its song and where the view was, so a
/// playtest comes back to the same place.
/// </summary>
public sealed class EditorOpening
{
    public EditorSession? Session { get; private set; }

    public IBeatTiming? Timing { get; private set; }

    /// <summary>What the top bar names the level by.</summary>
    public string Title { get; private set; } = "";

    /// <summary>Kept while the editor is open and between a playtest and the way back.</summary>
    public TimelineView View { get; private set; } = new();

    public float Playhead { get; set; }

    /// <summary>The bot's last proof of this session, so its marks outlast a playtest.</summary>
    public BotProof? Proof { get; set; }

    public bool ReturnsFromPlaytest { get; set; }

    /// <summary>The editor's revision when the level was last saved (or opened): anything after it is unsaved.</summary>
    public int SavedRevision { get; set; }

    public bool Unsaved => Session is { } s && s.Editor.Revision != SavedRevision;

    public void Open(EditorSession session, IBeatTiming timing, string title)
    {
        (Session, Timing, Title) = (session, timing, title);
        View = new TimelineView();
        View.SetLength(session.Editor.Level.waitSongTime + session.Editor.Level.end);
        Playhead = session.Editor.Level.waitSongTime;
        Proof?.Cancel();
        Proof = null;
        ReturnsFromPlaytest = false;
        SavedRevision = session.Editor.Revision;
    }

    public void Close()
    {
        Proof?.Cancel();
        Proof = null;
        Session = null;
    }
}
