using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Content;
using FlipBeat.Host.Import;
using FlipBeat.Host.Replays;
using FlipBeat.Host.Testing;
using FlipBeat.TestSongs;

namespace FlipBeat.Leaderboard.Tests.Runs;

/// <summary>
/// A run of a level of the player's own: a synthesised song written as a file, imported (the importer charts it),
/// put on the game's shelf as the host does at start, and its easy level played by the bot; the replay as the game
/// recorded it, which carries the level's record since the server does not ship it.
/// </summary>
public sealed class ImportedSongRuns : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipbeat-imported-").FullName;

    public ImportedSongRuns()
    {
        var song = SongBook.Quick.Concat(SongBook.All).Where(s => s.MusicLength >= 50f).MinBy(s => s.MusicLength)!;
        var file = Path.Combine(_folder, "My Song.wav");
        WavWriter.Write(file, song.Render(), 2, SongRenderer.SampleRate);
        var songs = Path.Combine(_folder, "songs");
        var imported = new SongImporter(songs).Import(file);
        var game = GameScenes.Create();
        var catalog = new SceneCatalog { Scenes = game.Registry, Assets = game.Assets, Levels = game.Levels.Levels, MySongs = game.MySongs, Shelf = game.Shelf };
        ShelfCatalog.AddSong(catalog, songs, imported, missing: false);
        Level = catalog.MyLevels[0];
        using var run = new RecordedRun(game, mine: catalog.MyLevels);
        run.World.OpenSceneNow(Level.sceneName);
        Replay = run.PlayUntilScored();
        Score = run.Board.Added.Single().Score;
    }

    public LevelData Level { get; }

    public string Hash => LevelIdentity.Of(Level).HashText;

    public Replay Replay { get; }

    public int Score { get; }

    public byte[] Bytes => ReplayCodec.Write(Replay);

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
