/*
 * Checks the yardsticks the analyzer tests rely on: the beat times a KnownSong states, the variety
 * of songs in SongBook, and the scores BeatScore gives. The scores are tried on small hand-made
 * lists whose results can be worked out on paper.
 */
using FlipBeat.TestSongs;

namespace FlipBeat.Game.Tests.Import;

public class KnownSongTests
{
    [Fact]
    public void A_song_in_two_parts_has_the_second_tempo_from_the_end_of_the_first_part()
    {
        var song = SongBook.Find("Two Speeds")!;
        var first = song.Parts[0];

        Assert.Equal(2, song.Tempos.Count);
        Assert.Equal(first.MusicLength, song.Tempos[1].Start, 1e-4f);
        // With four beats to a bar this is the index of the second part's first beat. The gap
        // before it is 0.6 s at 100 BPM, the gap after it 0.4545 s at 132 BPM.
        var split = first.TotalBars * 4;
        Assert.Equal(60f / 100f, song.Beats[split - 1] - song.Beats[split - 2], 1e-4f);
        Assert.Equal(first.MusicLength, song.Beats[split], 1e-4f);
        Assert.Equal(60f / 132f, song.Beats[split + 1] - song.Beats[split], 1e-4f);
        Assert.Equal(song.Beats.Count / 4, song.Downbeats.Count);
    }

    [Fact]
    public void The_book_covers_slow_to_fast_swing_a_tempo_change_and_a_noisy_room()
    {
        var made = SongBook.All.Where(s => s.About != "the game's song").ToList();

        Assert.True(made.Count >= 8);
        Assert.Contains(made, s => s.Tempos.Min(t => t.Bpm) <= 70f);
        Assert.Contains(made, s => s.Tempos.Max(t => t.Bpm) >= 180f);
        Assert.Contains(made, s => s.Parts.Any(p => p.Tone.Swing >= 0.3f));
        Assert.Contains(made, s => s.Tempos.Count > 1);
        Assert.Contains(made, s => s.After is not null);
    }

    /// <summary>
    /// Beats 0.05 s late still match and 0.08 s late do not. Two found of four known give precision
    /// 1 and recall 1/2, so F = 2 · 0.5 / 1.5 = 2/3; eight found for four swap the two and score
    /// the same.
    /// </summary>
    public static TheoryData<float[], float[], float> Scores() => new()
    {
        { [0f, 0.5f, 1f, 1.5f], [0f, 0.5f, 1f, 1.5f], 1f },
        { [0.05f, 0.55f, 1.05f, 1.55f], [0f, 0.5f, 1f, 1.5f], 1f },
        { [0.08f, 0.58f, 1.08f, 1.58f], [0f, 0.5f, 1f, 1.5f], 0f },
        { [0f, 1f], [0f, 0.5f, 1f, 1.5f], 2f / 3f },
        { [0f, 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f], [0f, 0.5f, 1f, 1.5f], 2f / 3f },
        { [], [0f, 0.5f], 0f },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void F_measure_counts_each_known_beat_once_within_70_ms(float[] found, float[] known, float expected) =>
        Assert.Equal(expected, BeatScore.FMeasure(found, known), 1e-4f);

    [Theory]
    [InlineData(120f, 0f)]
    [InlineData(240f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(121.2f, 0.01f)]
    public void Tempo_error_is_relative_and_an_octave_off_is_far_off(float foundBpm, float expected)
    {
        // Makes 30 s of even beats: 240 BPM gives 120 of them 0.25 s apart, and against 120 BPM
        // the error is 120 / 120 = 1.
        var found = Enumerable.Range(0, (int)(foundBpm / 2)).Select(i => i * 60f / foundBpm).ToList();

        Assert.Equal(expected, BeatScore.TempoError(found, [new TempoPart(0f, 30f, 120f)]), 1e-3f);
    }
}
