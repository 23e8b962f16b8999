/*
 * Checks the text form in which a level is shared. LevelExchange.Write wraps a level with its
 * song's title and hash, and Read turns it back and looks for the song on the player's shelf or
 * among the built-in ones. ImportedLevel supplies a level and a shelf that agree on the hash;
 * tests swap in an empty shelf or altered text to see what Read makes of it. A refused file gives
 * null and adds its reason to the error list.
 */
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;

namespace FlipBeat.Game.Tests.Editor;

/// <summary>Shared level files: what goes in, and how a file finds (or misses) the player's song.</summary>
public class LevelExchangeTests
{
    /// <summary>
    /// Has the 64 hex digits of a SHA-256, the form used to match a level to an imported song.
    /// </summary>
    private const string Sha = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The level's song name and the shelf's song are made from the same hash, which is what lets
    /// Read join them again.
    /// </summary>
    private static (LevelData Level, EditorShelf Shelf) ImportedLevel()
    {
        var level = LevelCopy.Of(LevelLoader.LoadEmbedded().Levels[0]);
        level.song = ImportedSongName.Of(Sha);
        level.sceneName = "Night Bus (easy)";
        var shelf = new EditorShelf();
        shelf.Songs.Add(new EditableSong("Night Bus", Sha, 120f, 0.5f, 150f, [level]));
        return (level, shelf);
    }

    [Fact]
    public void A_level_of_an_imported_song_comes_back_whole_and_finds_the_song_by_its_hash()
    {
        var (level, shelf) = ImportedLevel();

        var text = LevelExchange.Write(level, "Night Bus", Sha);
        var found = LevelExchange.Read("shared.flipbeat-level", text, shelf, []);

        Assert.NotNull(found);
        Assert.True(found.HasSong);
        // The very object on the shelf, not a new song built from the title and hash in the file.
        Assert.Same(shelf.Songs[0], found.Song);
        Assert.Equal(("Night Bus", Sha), (found.SongTitle, found.SongSha));
        Assert.Equal(LevelWriter.Write(level), LevelWriter.Write(found.Level));
        // The chart and tuning travel; the audio never does.
        Assert.True(text.Length < 64 * 1024);
        Assert.DoesNotContain("samples", text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_file_for_a_song_the_player_lacks_reads_but_names_the_song_to_import_first()
    {
        var (level, _) = ImportedLevel();
        var text = LevelExchange.Write(level, "Night Bus", Sha);

        // An empty shelf stands for a player without the song: the level still reads, and only the
        // song is absent.
        var found = LevelExchange.Read("shared.flipbeat-level", text, new EditorShelf(), []);

        Assert.NotNull(found);
        Assert.False(found.HasSong);
        Assert.Null(found.Song);
        var line = EditorOpener.MissingSongLine(found);
        Assert.Contains("Night Bus", line);
        // The line shows the first 12 characters of the hash, enough to tell apart songs with the
        // same title.
        Assert.Contains(Sha[..12], line);
    }

    [Fact]
    public void A_built_in_level_shared_finds_the_games_own_song_by_name()
    {
        var level = LevelLoader.LoadEmbedded().Levels[1];

        // Written without a hash and read with an empty shelf, so only the song's name can lead to
        // it.
        var found = LevelExchange.Read("x", LevelExchange.Write(level, level.song, ""), new EditorShelf(), []);

        Assert.True(found!.HasSong);
        Assert.Equal(level.song, found.Level.song);
    }

    [Fact]
    public void The_song_is_the_one_the_hash_names_whatever_the_level_inside_says()
    {
        var (level, shelf) = ImportedLevel();
        var text = LevelExchange.Write(level, "Night Bus", Sha).Replace("\"song\": \"" + ImportedSongName.Of(Sha) + "\"", "\"song\": \"Neon Drive\"", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match, so this makes sure the level
        // inside really names another song.
        Assert.Contains("\"song\": \"Neon Drive\"", text);

        var found = LevelExchange.Read("x", text, shelf, []);

        Assert.Equal(ImportedSongName.Of(Sha), found!.Level.song);
    }

    /// <summary>
    /// The row with a path in place of the hash expects an empty reason, which any message
    /// contains: it only asks for a refusal that names the file.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not a shared level")]
    [InlineData("{\"flipbeatLevel\": 2, \"songTitle\": \"a\", \"songSha256\": \"\", \"level\": {}}", "another version")]
    [InlineData("{\"flipbeatLevel\": 1, \"songTitle\": \"a\", \"songSha256\": \"../../etc\", \"level\": {}}", "")]
    [InlineData("{\"flipbeatLevel\": 1, \"songTitle\": \"a\"}", "not a shared level")]
    public void A_file_that_is_not_a_shared_level_is_refused_with_a_reason(string text, string reason)
    {
        var errors = new List<string>();

        Assert.Null(LevelExchange.Read("bad.flipbeat-level", text, new EditorShelf(), errors));

        // Take(1) allows further errors after the first but still fails when there are none.
        var error = Assert.Single(errors.Take(1));
        Assert.StartsWith("bad.flipbeat-level", error);
        Assert.Contains(reason, error);
    }
}
