/*
 * Checks that the editor's grid for an imported song follows the beats the analysis found instead
 * of a constant tempo. The tests get their editor from Open, which charts the shared analysis into
 * a level and hands the editor either those beats or null. On top of that they check findings,
 * snapping, bar counting and whether a draft keeps the beats when it is reopened. The HeardSong
 * fixture is created once for the class, so its analysis is only read here and each test charts a
 * level of its own.
 */
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Import;
using FlipBeat.Game.Tests.Import;
using FlipBeat.Host.Import;

namespace FlipBeat.Game.Tests.Editor;

/// <summary>
/// A fresh import opened in the editor: its chart sits on the beats the import heard, which drift from the steady
/// tempo of the BPM it estimated, so the editor's grid has to be those beats.
/// </summary>
public class ImportedSongGridTests(HeardSong heard) : IClassFixture<HeardSong>
{
    [Fact]
    public void A_fresh_imports_own_chart_has_no_findings_and_an_entry_moved_off_its_beat_is_the_one_finding()
    {
        var (editor, level) = Open(heard.Analysis.Beats);
        Assert.Empty(editor.Findings);

        // ElementAt(10) needs the chart to hold at least eleven upper walls; with fewer it throws
        // before anything is checked.
        var wall = editor.Entries.Where(e => e.Lane == EditorLane.UpperWalls).ElementAt(10);
        var onBeat = wall.Time;
        editor.Select(wall);
        // A free move keeps the 0.03 s offset, where a snapped one would pull the wall straight
        // back to its beat.
        editor.MoveSelection(0.03f, free: true);

        var finding = Assert.Single(editor.Findings);
        Assert.Equal(EditorLane.UpperWalls, finding.Lane);
        Assert.Equal(onBeat + 0.03f, finding.Time, 3);
        Assert.Contains("not on a", finding.Message);

        // Snapped back, it lands on the beat it was heard on.
        editor.MoveSelection(0f);
        Assert.Equal(onBeat, editor.Selection.Single().Time, 3);
        Assert.Empty(editor.Findings);
    }

    [Fact]
    public void The_grid_of_an_import_snaps_and_counts_bars_on_the_heard_beats_past_where_a_steady_tempo_drifts_off()
    {
        var (editor, level) = Open(heard.Analysis.Beats);
        var beats = heard.Analysis.Beats;
        // Without its beats the same grid falls back to BPM and first beat, which gives the steady
        // tempo to compare with.
        var steady = editor.Grid with { Beats = null };
        // The last beat but one, so that beats[late + 1] exists for the midpoint below.
        var late = beats.Count - 2;
        var beat = level.waitSongTime + beats[late];
        var between = level.waitSongTime + (beats[late] + beats[late + 1]) / 2f;

        Assert.Equal(beat, editor.Grid.Snap(beat + 0.02f), 4);
        Assert.Equal(between, editor.Grid.Snap(between - 0.02f), 4);
        // Bars hold four beats and count from zero, so beat 41 would be in bar 10. The extra 0.001
        // s keeps float rounding from dropping the time into the bar before.
        Assert.Equal(late / 4, editor.Grid.BarAt(beat + 0.001f));
        Assert.Equal(level.waitSongTime + beats[8], editor.Grid.BarStart(2), 4);
        Assert.True(MathF.Abs(steady.Snap(beat) - beat) > 1e-4f, "the heard beats should drift from the steady tempo by the end of the song");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void A_draft_reopens_on_the_heard_beats_unless_its_tempo_was_changed_by_hand(float bpmChange, bool heardGrid)
    {
        var (editor, level) = Open(heard.Analysis.Beats);
        var song = new EditableSong("Off Kilter", new string('b', 64), heard.Analysis.Bpm, heard.Analysis.Beats[0], heard.Analysis.Duration, [level]) { Beats = heard.Analysis.Beats };
        var store = new MemoryDraftStore();
        var session = EditorSession.Open(level, SongTiming.For(song, level), "mine", store);
        // A tempo changed by hand drops the heard beats along with it. Nothing below saves
        // explicitly, so the draft found in the store is one the session kept by itself.
        session.Editor.Grid = session.Editor.Grid with { Bpm = session.Editor.Grid.Bpm + bpmChange, Beats = bpmChange == 0f ? session.Editor.Grid.Beats : null, Subdivision = 4 };
        session.Editor.Place(EditorLane.Smashers, 30f);

        var errors = new List<string>();
        var draft = EditorSession.FindDraft(store, errors);
        Assert.True(draft is not null, string.Join("\n", errors));
        var again = EditorSession.Resume(draft, SongTiming.For(song, level), store);

        Assert.Equal(heardGrid, again.Editor.Grid.Beats is not null);
        Assert.Equal(4, again.Editor.Grid.Subdivision);
        if (heardGrid)
        {
            // A fresh editor's grid, brought to the draft's subdivision, must snap the same late
            // time to the same place.
            Assert.Equal((editor.Grid with { Subdivision = 4 }).Snap(50.01f), again.Editor.Grid.Snap(50.01f), 4);
        }
    }

    [Fact]
    public void A_song_imported_before_its_beats_were_kept_keeps_the_steady_grid()
    {
        var (editor, _) = Open(null);
        Assert.Null(editor.Grid.Beats);
        Assert.Equal(heard.Analysis.Bpm, editor.Grid.Bpm, 3);
    }

    /// <summary>
    /// The level's song name and the EditableSong carry the same 64 characters. Only the beats
    /// given to the song vary: the chart itself is always made from the full analysis.
    /// </summary>
    private (LevelEditor Editor, LevelData Level) Open(IReadOnlyList<float>? beats)
    {
        var (template, window) = HeardSong.BuiltIn("medium");
        var level = SongCharter.Chart(heard.Analysis, template, "Off Kilter", window);
        level.song = ImportedSongName.Prefix + new string('b', 64);
        var analysis = heard.Analysis;
        var song = new EditableSong("Off Kilter", new string('b', 64), analysis.Bpm, analysis.Beats[0], analysis.Duration, [level]) { Beats = beats };
        return (new LevelEditor(level, SongTiming.For(song, level)), level);
    }
}
