/*
 * Checks what BeatAnalyzer hears against songs whose tempo, beats, bars and drop are known.
 * Samples come from rendered songs, ClickTrack or a silent array; BeatScore turns the found and
 * known beats into a tempo error and an F-measure with a limit for each test. Analyse is the
 * shared way in for samples in SongRenderer's format. Tests that need another rate, single steps
 * or cancelling build the analyzer themselves.
 */
using FlipBeat.Game.Content;
using FlipBeat.Game.Import;
using FlipBeat.TestSongs;

namespace FlipBeat.Game.Tests.Import;

public class BeatAnalyzerTests
{
    /// <summary>
    /// Hands over names only, so a failing case shows which song it was; the test looks the song up
    /// again by that name.
    /// </summary>
    public static TheoryData<string> QuickSongs()
    {
        var data = new TheoryData<string>();
        foreach (var s in SongBook.Quick)
        {
            data.Add(s.Name);
        }
        return data;
    }

    public static TheoryData<string> GameSongs()
    {
        var data = new TheoryData<string>();
        foreach (var s in SongLibrary.All)
        {
            data.Add(s.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(QuickSongs))]
    public void Finds_the_tempo_beats_and_bars_of_a_song_with_known_beats(string name)
    {
        var song = SongBook.Find(name)!;

        var analysis = Analyse(song.Render());

        var tempoError = BeatScore.TempoError(analysis.Beats, song.Tempos);
        Assert.True(tempoError <= 0.01f, $"tempo off by {100 * tempoError:0.00} % ({analysis.Bpm:0.00} BPM)");
        var f = BeatScore.FMeasure(analysis.Beats, song.Beats);
        Assert.True(f >= 0.95f, $"beat F-measure {f:0.000}");
        var bars = BeatScore.FMeasure(analysis.Downbeats, song.Downbeats);
        Assert.True(bars >= 0.9f, $"downbeat F-measure {bars:0.000}");
    }

    /// <summary>A short cut of each game song keeps its tempo, bars and the order of its sections, the drop among them.</summary>
    [Theory]
    [MemberData(nameof(GameSongs))]
    public void Hears_the_beat_and_the_drop_of_the_game_songs(string name)
    {
        // The known beats and the rendered samples both come from this one cut, so they share a
        // time line that starts at the cut.
        var definition = SongLibrary.Find(name)!.Excerpt(4);
        var song = new KnownSong(name, "excerpt", [definition]);

        var analysis = Analyse(song.Render());

        Assert.True(BeatScore.TempoError(analysis.Beats, song.Tempos) <= 0.01f, $"{analysis.Bpm:0.00} BPM for {definition.Bpm}");
        Assert.True(BeatScore.FMeasure(analysis.Beats, song.Beats) >= 0.95f);
        Assert.NotNull(analysis.Drop);
        // Half a bar either way ties the drop to its own bar: with bars of 2 s it may be off by 1
        // s, while a neighbouring bar line is 2 s away.
        Assert.InRange(analysis.Drop.Start, song.DropStart - definition.SecondsPerBar / 2, song.DropStart + definition.SecondsPerBar / 2);
        Assert.All(analysis.Sections, s => Assert.True(s.Bars >= 4, $"a section of {s.Bars} bars at {s.Start:0.0} s"));
    }

    [Theory]
    [InlineData(44100, 2)]
    [InlineData(48000, 2)]
    [InlineData(22050, 1)]
    [InlineData(11025, 1)]
    public void Any_common_rate_and_channel_count_gives_the_same_beat(int sampleRate, int channels)
    {
        const float bpm = 104f;
        const float start = 0.3f;
        var samples = ClickTrack.Make(bpm, start, 40f, sampleRate, channels);
        // These are the times of ClickTrack's kicks: 60 / 104 = 0.577 s apart from 0.3 s on, the
        // 64th at 36.65 s.
        var known = Enumerable.Range(0, 64).Select(i => start + i * 60f / bpm).Where(t => t < 39.5f).ToList();

        var analysis = new BeatAnalyzer(samples, channels, sampleRate).Run();

        Assert.InRange(analysis.Bpm, bpm * 0.99f, bpm * 1.01f);
        Assert.True(BeatScore.FMeasure(analysis.Beats, known) >= 0.95f, $"F {BeatScore.FMeasure(analysis.Beats, known):0.000}");
        // The length also proves the channel count is used: stereo samples read as mono would last
        // 80 s, not 40 s.
        Assert.InRange(analysis.Duration, 39.9f, 40.1f);
    }

    [Fact]
    public void The_same_samples_give_the_same_analysis()
    {
        var samples = SongBook.Quick[1].Render();

        var a = Analyse(samples);
        var b = Analyse(samples);

        // Compared without a tolerance, so any result that depends on chance or on the order of
        // work fails here.
        Assert.Equal(a.Bpm, b.Bpm);
        Assert.Equal(a.Beats, b.Beats);
        Assert.Equal(a.Downbeats, b.Downbeats);
        Assert.Equal(a.Sections, b.Sections);
        Assert.Equal(a.Drop, b.Drop);
    }

    [Fact]
    public void Steps_report_rising_progress_and_the_result_comes_only_at_the_end()
    {
        var samples = new SongRenderer(SongLibrary.All[0].Excerpt(1)).Render();
        var analyzer = new BeatAnalyzer(samples, SongRenderer.Channels, SongRenderer.SampleRate);
        // Progress is read before the first step too, which is why the first entry has to be 0.
        var seen = new List<float> { analyzer.Progress };

        var steps = 0;
        // The body runs only after steps that left work to do. The last entry is therefore from
        // before the finishing step and must be under 1, while Progress read after the loop must
        // be exactly 1.
        while (!analyzer.Step())
        {
            Assert.Null(analyzer.Result);
            seen.Add(analyzer.Progress);
            steps++;
        }

        Assert.True(steps >= 5, $"only {steps} steps: a host could not show the work going on");
        Assert.Equal(0f, seen[0]);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First, $"progress fell from {p.First} to {p.Second}"));
        Assert.True(seen[^1] < 1f);
        Assert.Equal(1f, analyzer.Progress);
        Assert.NotNull(analyzer.Result);
        Assert.True(analyzer.Step(), "a finished analysis stays finished");
    }

    [Fact]
    public void A_cancelled_run_stops()
    {
        var samples = new SongRenderer(SongLibrary.All[0].Excerpt(1)).Render();
        var analyzer = new BeatAnalyzer(samples, SongRenderer.Channels, SongRenderer.SampleRate);
        using var cancel = new CancellationTokenSource();
        // Cancelled before Run is called, so the outcome does not hang on how fast the analysis
        // is.
        cancel.Cancel();

        Assert.Throws<OperationCanceledException>(() => analyzer.Run(cancel.Token));
        Assert.Null(analyzer.Result);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(10f)]
    public void Silence_or_next_to_nothing_has_no_beats(float seconds)
    {
        // A new array is all zeros, which is silence, and 0 s gives an empty one. Doubling after
        // the cast keeps whole stereo frames, as Analyse passes SongRenderer's channel count.
        var samples = new float[(int)(seconds * SongRenderer.SampleRate) * 2];

        var analysis = Analyse(samples);

        Assert.Empty(analysis.Beats);
        Assert.Empty(analysis.Sections);
        Assert.Null(analysis.Drop);
        Assert.Equal(0f, analysis.Bpm);
    }

    private static BeatAnalysis Analyse(float[] samples) =>
        new BeatAnalyzer(samples, SongRenderer.Channels, SongRenderer.SampleRate).Run();
}
