using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// The world's service of what the editor can open (the built-in levels, the imported songs) and what the host
/// does for it: the files, and the bot's runs on a worker.
/// </summary>
public sealed class EditorShelf
{
    public List<LevelData> BuiltIn { get; } = new();

    public List<EditableSong> Songs { get; } = new();

    public IEditorFiles? Files { get; set; }

    /// <summary>Plays the level headless with the bot on a seed, on any thread: won, and the distance reached.</summary>
    public Func<LevelData, int, CancellationToken, (bool Won, int Distance)>? PlayBot { get; set; }

    public void Use(EditorShelf other)
    {
        BuiltIn.Clear();
        BuiltIn.AddRange(other.BuiltIn);
        Songs.Clear();
        Songs.AddRange(other.Songs);
        Files ??= other.Files;
        PlayBot ??= other.PlayBot;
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
