using FlipBeat.Game.Content;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

public class BeatClickTests
{
    [Fact]
    public void With_the_beat_click_on_each_main_beat_ticks_at_the_moment_the_director_s_clock_reaches_it()
    {
        // Nothing to run into, so the run goes on through the stretch.
        using var f = new LevelFixture(s => s.spawnPipes = [], beforeOpen: h => h.Store.SetString(SaveKeys.BeatClick, SaveKeys.On));
        // The world's time at which the director's clock stood at zero, read on every step.
        var origins = new List<double>();
        for (var i = 0; i < 60 * 12; i++)
        {
            f.H.Step();
            origins.Add(f.World.Time.UnscaledTime - (double)f.Gm.ChartTime);
        }
        var origin = origins[^1];
        Assert.True(origins.Skip(10).All(o => Math.Abs(o - origin) < 1e-3), "the director's clock runs with the world's");
        var ticks = f.H.Scheduled.Where(s => s.Clip == SoundEffects.Click).Select(s => s.At - origin).ToList();
        var cues = f.Gm.beats.Select(b => (double)b.time).Where(t => t <= f.Gm.ChartTime + BeatClick.Lookahead).ToList();
        // The first beat falls as the song starts, before a tick could be asked for in time.
        Assert.InRange(ticks.Count, cues.Count - 1, cues.Count);
        foreach (var tick in ticks)
        {
            var nearest = cues.MinBy(c => Math.Abs(c - tick));
            Assert.True(Math.Abs(nearest - tick) < 1e-3, $"a tick at {tick:0.0000} s, the nearest cue at {nearest} s");
        }
        Assert.Equal(ticks.Count, ticks.Distinct().Count());
        Assert.DoesNotContain(f.H.OneShots, o => o.Clip == SoundEffects.Click);
    }

    [Fact]
    public void Without_the_setting_no_tick_plays_and_a_paused_run_asks_for_none()
    {
        using (var off = new LevelFixture())
        {
            off.H.RunSeconds(8f);
            Assert.Empty(off.H.Scheduled);
        }
        using var f = new LevelFixture(beforeOpen: h => h.Store.SetString(SaveKeys.BeatClick, SaveKeys.On));
        f.H.RunSeconds(4f);
        Assert.NotEmpty(f.H.Scheduled);
        f.World.Time.TimeScale = 0f;
        var before = f.H.Scheduled.Count;
        f.H.RunSeconds(2f);
        Assert.Equal(before, f.H.Scheduled.Count);
    }
}
