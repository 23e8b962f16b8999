/*
 * Checks the charts SongCharter makes from an analysed song, with the built-in level of the same
 * difficulty as template and measure. HeardSong renders and analyses one song; a test takes its
 * template and flip window from BuiltIn, charts the song, then has ChartChecker judge the level on
 * the timing that was heard. The same window goes into the charter and the checker, so a chart is
 * held to what was asked of it.
 */
using FlipBeat.Game.Content;
using FlipBeat.Game.Import;
using FlipBeat.Host.Import;
using FlipBeat.TestSongs;

namespace FlipBeat.Game.Tests.Import;

/// <summary>One short song with known beats, heard once for every test here.</summary>
public sealed class HeardSong
{
    /// <summary>
    /// Rendered in stereo at SongRenderer's rate, which the analyzer must be told, since the
    /// samples are bare floats.
    /// </summary>
    public HeardSong()
    {
        Song = SongBook.Find("Off Kilter (short)")!;
        Samples = Song.Render();
        Analysis = new BeatAnalyzer(Samples, 2, SongRenderer.SampleRate).Run();
    }

    public KnownSong Song { get; }

    public float[] Samples { get; }

    public BeatAnalysis Analysis { get; }

    /// <summary>
    /// The window is the tightest one the checker finds in the built-in level, so the bar moves
    /// along when that level is changed. A difficulty without a level throws.
    /// </summary>
    public static (LevelData Level, float Window) BuiltIn(string difficulty)
    {
        var level = LevelLoader.LoadEmbedded().Levels.First(l => l.difficulty == difficulty);
        return (level, ChartChecker.Check(level, SongLibrary.Find(level.song)!).TightestWindow);
    }
}

/// <summary>
/// xUnit makes one HeardSong for the class and hands it to each test's new instance, so no test may
/// alter its samples or analysis.
/// </summary>
public class SongCharterTests(HeardSong heard) : IClassFixture<HeardSong>
{
    [Theory]
    [InlineData("easy")]
    [InlineData("medium")]
    [InlineData("hard")]
    public void Each_difficulty_passes_the_checker_as_wide_as_the_built_in_level_and_the_bot_wins_it(string difficulty)
    {
        var (template, window) = HeardSong.BuiltIn(difficulty);

        var level = SongCharter.Chart(heard.Analysis, template, "Off Kilter", window);

        var report = ChartChecker.Check(level, new AnalysedTiming(heard.Analysis), new ChartRules { FlipWindow = window });
        Assert.True(report.Ok, string.Join("\n", report.Problems));
        Assert.True(report.TightestWindow >= window - 1e-4f, $"{report.TightestWindow:0.000} s against the built-in {window:0.000} s");
        Assert.True(report.Obstacles.Count >= 20, $"only {report.Obstacles.Count} obstacles");
        // A count of walls on the lower edge, since the total of 20 could be reached with upper
        // walls alone.
        Assert.True(report.Obstacles.Count(o => o.What == Obstacle.LowerWall) >= 5, "the walls keep to one edge");
        Assert.Equal(Obstacle.UpperWall, report.Obstacles[0].What);
        // Level time runs waitSongTime behind the song's own: a drop heard at 20 s with a wait of
        // 3 s belongs at 23 s.
        Assert.Equal(heard.Analysis.Drop!.Start + level.waitSongTime, level.dropTime, 1e-3f);
        Assert.Equal(template.startingSpeed, level.startingSpeed);
        Assert.Null(ChartProof.FirstLoss(level, [1, 2, 3]));
    }

    [Fact]
    public void Harder_charts_hold_more_obstacles()
    {
        var counts = new[] { "easy", "medium", "hard" }
            .Select(d => HeardSong.BuiltIn(d))
            .Select(b => SongCharter.Chart(heard.Analysis, b.Level, "Off Kilter", b.Window).spawnPipes.Count)
            .ToList();

        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], string.Join(" < ", counts));
    }

    [Fact]
    public void The_same_song_gives_the_same_chart()
    {
        var (template, window) = HeardSong.BuiltIn("medium");
        // Analysed anew from the same samples, so the comparison covers the analyzer and the
        // charter together.
        var again = new BeatAnalyzer(heard.Samples, 2, SongRenderer.SampleRate).Run();

        var a = LevelWriter.Write(SongCharter.Chart(heard.Analysis, template, "Off Kilter", window));
        var b = LevelWriter.Write(SongCharter.Chart(again, template, "Off Kilter", window));

        Assert.Equal(a, b);
    }

    [Fact]
    public void A_sparser_chart_loses_the_obstacles_of_the_stretch_and_still_passes()
    {
        var (template, window) = HeardSong.BuiltIn("hard");
        var level = SongCharter.Chart(heard.Analysis, template, "Off Kilter", window);
        // Sparser changes the level it is given, so the count must be taken first.
        var before = level.spawnPipes.Count;

        SongCharter.Sparser(level, heard.Analysis, 20f, 30f, window);

        var report = ChartChecker.Check(level, new AnalysedTiming(heard.Analysis), new ChartRules { FlipWindow = window });
        Assert.True(report.Ok, string.Join("\n", report.Problems));
        Assert.True(level.spawnPipes.Count < before);
        Assert.DoesNotContain(report.Obstacles, o => o.Time >= 20f && o.Time <= 30f);
        // Obstacles after the stretch must remain, or a chart simply cut off at 20 s would pass.
        Assert.Contains(report.Obstacles, o => o.Time > 30f);
    }

    [Fact]
    public void An_unknown_difficulty_is_refused()
    {
        var (template, window) = HeardSong.BuiltIn("easy");
        // Only the difficulty differs from a template that charts well, so the refusal must come
        // from that name.
        template.difficulty = "insane";

        Assert.Throws<ArgumentException>(() => SongCharter.Chart(heard.Analysis, template, "Off Kilter", window));
    }

    [Fact]
    public void Heard_beats_and_their_halves_are_on_the_grid_and_quarters_are_not()
    {
        var timing = new AnalysedTiming(heard.Analysis);
        var beats = heard.Analysis.Beats;

        Assert.True(timing.OnGrid(beats[10], 1, 0.005f));
        var half = 0.5f * (beats[10] + beats[11]);
        Assert.True(timing.OnGrid(half, 2, 0.005f));
        Assert.False(timing.OnGrid(half, 1, 0.005f));
        // A quarter of the way from one beat to the next: with beats 0.5 s apart it lies 0.125 s
        // from the nearest half, far beyond the 5 ms allowed.
        Assert.False(timing.OnGrid(0.75f * beats[10] + 0.25f * beats[11], 2, 0.005f));
        Assert.Equal(60f / heard.Analysis.Bpm, timing.SecondsPerBeat, 1e-4f);
    }
}
