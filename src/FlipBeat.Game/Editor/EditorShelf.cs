using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// The world's service of what the editor can open (the built-in levels, the imported songs, the levels saved
/// from it) and what the host
/// does for it: the files, and the bot's runs on a worker.
/// </summary>
public sealed class EditorShelf
{
    public List<LevelData> BuiltIn { get; } = new();

    public List<EditableSong> Songs { get; } = new();

    /// <summary>The player's saved levels (the host adds and removes them).</summary>
    public List<EditableLevel> Saved { get; } = new();

    private EditorShelf? _source;

    public IEditorFiles? Files { get; set; }

    /// <summary>Plays the level headless with the bot on a seed, on any thread: won, and the distance reached.</summary>
    public Func<LevelData, int, CancellationToken, (bool Won, int Distance)>? PlayBot { get; set; }

    public void Use(EditorShelf other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }
        BuiltIn.Clear();
        BuiltIn.AddRange(other.BuiltIn);
        Songs.Clear();
        Songs.AddRange(other.Songs);
        Saved.Clear();
        Saved.AddRange(other.Saved);
        _source = other;
        Files ??= other.Files;
        PlayBot ??= other.PlayBot;
    }

    /// <summary>Takes the lists again from the shelf last used, which the host changes as songs and levels come and go.</summary>
    public void Refresh()
    {
        if (_source is { } source)
        {
            Use(source);
        }
    }

    public EditableSong? FindSong(string sha)
    {
        foreach (var s in Songs)
        {
            if (s.Sha == sha)
            {
                return s;
            }
        }
        return null;
    }
}
