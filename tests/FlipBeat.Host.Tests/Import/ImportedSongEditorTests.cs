/*
 * Follows a song's beats from the shelf into the editor's grid. Both tests put a song on a
 * temporary shelf, read it back with SongShelf.List, wrap it in an EditableSong and open a
 * LevelEditor with the timing made from it. The first goes through a full import with beats, the
 * second keeps a song without them and expects a grid from tempo and first beat alone.
 */
using FlipBeat.Game.Editor;
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Tests.Import;

/// <summary>A song's beats as its import heard them go onto the shelf with it, so the editor's grid is the one its chart was made on.</summary>
public class ImportedSongEditorTests(SongFiles files) : IClassFixture<SongFiles>
{
    [Fact]
    public void A_fresh_import_read_back_from_the_shelf_opens_in_the_editor_with_no_findings_on_any_of_its_levels()
    {
        var songs = TestDirectory.Make("shelf");
        var imported = new SongImporter(songs).Import(files.Wav);

        var song = Assert.Single(SongShelf.List(songs)).Song;

        Assert.Equal(imported.Analysis!.Beats, song.Beats);
        var editable = new EditableSong(song.Title, song.Sha, song.Bpm, song.FirstBeat, song.Seconds, song.Levels) { Beats = song.Beats };
        foreach (var level in song.Levels)
        {
            var editor = new LevelEditor(level, SongTiming.For(editable, level));
            Assert.True(editor.Findings.Count == 0, $"{level.difficulty}: {string.Join("\n", editor.Findings.Select(f => f.Message))}");
        }
    }

    [Fact]
    public void A_song_kept_before_its_beats_were_is_read_with_none_and_keeps_the_steady_grid()
    {
        var songs = TestDirectory.Make("shelf");
        var kept = new ImportedSong(new string('c', 64), "Older", 60f, 120.05f, 0.5f, new string('c', 64) + ".wav", [FlipBeat.Game.Scenes.TestLevel.Setup()]);
        SongShelf.Keep(songs, files.Wav, kept);
        var info = Path.Combine(songs, kept.Sha + ".song");
        // Makes sure that the stored song really has no list of beats, or the rest would prove
        // nothing.
        Assert.DoesNotContain("\"Beats\":[", File.ReadAllText(info));

        var song = Assert.Single(SongShelf.List(songs)).Song;

        Assert.Null(song.Beats);
        var level = kept.Levels[0];
        var editable = new EditableSong(song.Title, song.Sha, song.Bpm, song.FirstBeat, song.Seconds, song.Levels) { Beats = song.Beats };
        var grid = new LevelEditor(level, SongTiming.For(editable, level)).Grid;
        Assert.Null(grid.Beats);
        // Bar 4 starts 16 beats in, at four to the bar: 16 * 60 / 120.05 is about 7.997 s, after
        // the level's wait and the first beat at 0.5 s.
        Assert.Equal(level.waitSongTime + 0.5f + 16 * 60f / 120.05f, grid.BarStart(4), 4);
    }
}
