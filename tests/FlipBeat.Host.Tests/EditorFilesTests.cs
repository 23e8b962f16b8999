/*
 * Checks EditorFiles against a real temporary folder. The first test passes an origin and a scene
 * name to Save and looks for the text at the expected path, so it covers both how the origin picks
 * the file and how the name is reduced to a file name. The second takes an embedded level through
 * Export, Importable and LevelExchange.Read, then compares the two levels as LevelWriter text.
 */
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Host.Editor;

namespace FlipBeat.Host.Tests;

/// <summary>The editor's files on disk: where a save goes, that no name leaves the data folder, and a shared file read back.</summary>
public class EditorFilesTests
{
    private const string Sha = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// A well-formed song origin picks the file by hash and difficulty, ignoring the scene name. A
    /// malformed one falls back to levels/ under the scene name with its separators removed, so
    /// "a/b\c" becomes "abc", and ".." leaves nothing and becomes "level".
    /// </summary>
    [Theory]
    [InlineData(EditorOpener.SongOrigin + Sha + ":easy", "Night Bus (easy)", "songs/" + Sha + ".easy.level")]
    [InlineData(EditorOpener.BuiltInOrigin + "Neon Drive", "Neon Drive", "levels/Neon Drive.level")]
    [InlineData(EditorOpener.NewOrigin + Sha, "../../etc/passwd", "levels/etcpasswd.level")]
    [InlineData(EditorOpener.SongOrigin + "../x:easy", "..", "levels/level.level")]
    [InlineData(EditorOpener.SongOrigin + Sha + ":../../x", "a/b\\c", "levels/abc.level")]
    public void A_save_goes_over_its_songs_level_or_into_levels_and_never_outside_the_data_folder(string origin, string scene, string expected)
    {
        var data = TestDirectory.Make("editor-files");
        var files = new EditorFiles(data, Path.Combine(data, "songs"));

        var line = files.Save(origin, scene, "{}\n");

        var path = Path.Combine(data, expected);
        Assert.True(File.Exists(path), line);
        Assert.StartsWith("saved", line);
        Assert.Equal("{}\n", File.ReadAllText(path));
    }

    [Fact]
    public void An_exported_level_is_offered_for_import_and_reads_back_the_same()
    {
        var data = TestDirectory.Make("editor-files");
        var files = new EditorFiles(data, Path.Combine(data, "songs"));
        var level = LevelLoader.LoadEmbedded().Levels[0];

        var line = files.Export("First Flight (copy)", LevelExchange.Write(level, level.song, ""));

        var (name, text) = Assert.Single(files.Importable());
        Assert.Equal("First Flight (copy)" + LevelExchange.Extension, name);
        Assert.Contains(name, line);
        // Reading takes the name and text that Importable listed, not the exported level itself,
        // so the listing is tested too.
        var found = LevelExchange.Read(name, text, new EditorShelf(), []);
        Assert.Equal(LevelWriter.Write(level), LevelWriter.Write(found!.Level));
    }
}
