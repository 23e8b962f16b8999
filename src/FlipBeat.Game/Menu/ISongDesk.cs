using FlipBeat.Game.Import;

namespace FlipBeat.Game.Menu;

/// <summary>
/// The host's side of the player's own songs, for the menu: folders listed and files imported on its workers
/// (the game never touches a file), the import's progress, what was heard for the import screen, and the
/// player's changes to it. Every member returns at once; the menu reads the figures each frame.
/// </summary>
public interface ISongDesk
{
    /// <summary>The folder listed last (replaced as a whole when a new listing is ready); null before any.</summary>
    FolderView? Folder { get; }

    /// <summary>Lists a folder; null is the player's music folder.</summary>
    void Browse(string? path);

    ImportPhase Phase { get; }

    /// <summary>The name of the file being imported.</summary>
    string FileName { get; }

    string Stage { get; }

    /// <summary>0 to 1 through the whole import: decoding, analysis, charting and the bot's proof.</summary>
    float Progress { get; }

    /// <summary>Why the last import was refused or failed; null when it was not.</summary>
    string? Message { get; }

    /// <summary>What was heard, once the analysis is done (and again after each change).</summary>
    ImportFound? Found { get; }

    /// <summary>Starts importing a file (from the browser or dropped on the window); refused while another is under way.</summary>
    void Start(string path);

    /// <summary>Grows each time an import starts, so the menu opens the import screen for a file it did not pick itself.</summary>
    int Started { get; }

    /// <summary>Re-charts (and proves again) the song being imported with the player's change of its beat.</summary>
    void Adjust(TempoAdjust change);

    /// <summary>Puts the proven song on the shelf; it shows in My songs once kept.</summary>
    void Keep();

    void Discard();

    /// <summary>Grows each time My songs changes (a song kept), so the list is built again.</summary>
    int SongsVersion { get; }

    /// <summary>
    /// From now on only a file whose SHA-256 is <paramref name="sha"/> is imported, and kept without a review; any
    /// other is refused before anything is made of it. Null takes any file again, reviewed first.
    /// </summary>
    void Want(string? sha);

    /// <summary>The song kept last, once the world has it; null before any.</summary>
    Editor.EditableSong? Kept { get; }
}
