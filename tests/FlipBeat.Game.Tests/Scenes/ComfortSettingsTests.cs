/*
 * Checks the saved comfort choices by writing them to the harness's store before a level opens,
 * then watching the running level. Peaks samples the same drop with reduced flashing on and off,
 * so the two results can be compared. The countdown tests pause and resume with keys and clicks,
 * and read the time scale, song and label to see what holds still and for how long.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

/// <summary>The comfort choices of the settings page, saved there and seen in play: flashes, the readout, the resume countdown.</summary>
public class ComfortSettingsTests
{
    // The drop is on from 1.05 s, with main and bass beats through it.
    private static LevelFixture Drop(bool reduce) => new(s =>
    {
        LevelFixture.NoChart(s);
        s.end = 170;
        s.waitSongTime = 1f;
        s.dropTime = 1.05f;
        s.playerFlyEnd = 60f;
        // Main beats fall at 2, 2.5 and so on to 5.5 s, and the bass follows each by a quarter
        // second, 2.25 to 5.75 s, so the two never coincide.
        s.beats = Enumerable.Range(0, 8).Select(i => new Beat { time = 2f + i * 0.5f }).ToList();
        s.bass = Enumerable.Range(0, 8).Select(i => new Beat { time = 2.25f + i * 0.5f }).ToList();
    }, beforeOpen: h =>
    {
        // With reduce false the key stays unset, so the full effect is measured on the default.
        if (reduce)
        {
            h.Store.SetString(DisplaySettings.ReduceFlashingKey, SaveKeys.On);
        }
    });

    // The brightest flash and the largest decor swell over the scale at rest, through five seconds of the drop.
    private static (float Flash, float Swell) Peaks(bool reduce)
    {
        using var f = Drop(reduce);
        var brightest = 0f;
        var largest = 0f;
        for (var i = 0; i < 5 * 60; i++)
        {
            f.H.Step();
            brightest = MathF.Max(brightest, f.Gm.colorBeat!.img!.Color.A);
            foreach (var piece in f.World.Objects.Select(o => o.GetComponent<SizeBeat>()).OfType<SizeBeat>())
            {
                largest = MathF.Max(largest, piece.beatThing!.LocalScale.X);
            }
        }
        // A zero flash would prove nothing if the drop had never come on.
        Assert.True(f.Gm.drop);
        // Takes off the resting scale of 1: a piece that grew to 1.25 has a swell of 0.25.
        return (brightest, largest - 1f);
    }

    [Fact]
    public void Reduced_flashing_takes_the_drop_flash_away_and_softens_the_decor_pulse()
    {
        var full = Peaks(reduce: false);
        var reduced = Peaks(reduce: true);
        Assert.Equal(0.35f, full.Flash, 3);
        Assert.Equal(0f, reduced.Flash);
        // The range below is relative, so the full swell must be real first: at 0.3 it lets the
        // reduced one be 0.075 to 0.135.
        Assert.True(full.Swell > 0.2f, $"the decor swells on the bass ({full.Swell})");
        // Still a pulse, at about a third of the size.
        Assert.InRange(reduced.Swell, 0.25f * full.Swell, 0.45f * full.Swell);
    }

    /// <summary>
    /// Throws unless exactly one object in the world carries the countdown.
    /// </summary>
    private static ResumeCountdown Countdown(LevelFixture f) =>
        f.World.Objects.Select(o => o.GetComponent<ResumeCountdown>()).OfType<ResumeCountdown>().Single();

    [Fact]
    public void With_the_countdown_the_world_and_the_song_hold_for_three_seconds_then_resume_together()
    {
        using var f = new LevelFixture(beforeOpen: h => h.Store.SetString(DisplaySettings.ResumeCountdownKey, SaveKeys.On));
        f.H.RunSeconds(3f);
        var song = f.Gm.audioA!;
        Assert.True(song.IsPlaying);
        f.H.PressKey(Key.Escape);
        f.H.Step();
        // Distance and song position are noted while paused; both must read exactly the same two
        // seconds into the count.
        var distance = f.Gm.score;
        var songAt = song.Time;

        f.H.PressKey(Key.Escape);
        f.H.Step();
        var started = f.World.Time.FrameCount;
        var countdown = Countdown(f);
        Assert.False(f.Gm.pauseGO!.ActiveSelf);
        Assert.True(countdown.label!.GameObject.ActiveSelf);
        Assert.Equal("3", countdown.label.Value);
        f.H.RunSeconds(1f);
        Assert.Equal("2", countdown.label.Value);
        f.H.RunSeconds(1f);
        Assert.Equal("1", countdown.label.Value);
        Assert.Equal(distance, f.Gm.score);
        Assert.Equal(songAt, song.Time);
        Assert.True(song.IsPaused);
        // World time stands still while the label goes from 3 to 1, so the count can't be running
        // on scaled time.
        Assert.Equal(0f, f.World.Time.TimeScale);

        // The resume lands on the frame the three seconds are up, the song with the world.
        Assert.True(f.H.RunUntil(() => f.World.Time.TimeScale == 1f, 1.05f));
        // Three seconds are 180 frames at 60 a second; 179 allows for the step that took the
        // second Escape, which ran before started was read.
        Assert.InRange(f.World.Time.FrameCount - started, 179, 180);
        Assert.True(song.IsPlaying);
        Assert.False(countdown.label.GameObject.ActiveSelf);
        f.H.RunSeconds(0.5f);
        Assert.True(f.Gm.score > distance);
    }

    [Fact]
    public void Escape_during_the_countdown_goes_back_to_the_pause_screen_and_without_the_choice_resume_is_immediate()
    {
        using var counted = new LevelFixture(beforeOpen: h => h.Store.SetString(DisplaySettings.ResumeCountdownKey, SaveKeys.On));
        counted.H.RunSeconds(3f);
        counted.H.PressKey(Key.Escape);
        counted.H.Step();
        counted.H.Click(counted.World.Find("ResumeButton")!);
        counted.H.RunSeconds(1f);
        // Pressed one second into the count, with two still to go.
        counted.H.PressKey(Key.P);
        counted.H.Step();
        Assert.True(counted.Gm.pauseGO!.ActiveSelf);
        Assert.False(Countdown(counted).Counting);
        // Longer than a whole count, so a countdown that was only hidden and kept running would
        // have resumed the world by now.
        counted.H.RunSeconds(4f);
        Assert.Equal(0f, counted.World.Time.TimeScale);

        // Nothing is stored here, so this is the default: the world runs right after the click.
        using var plain = new LevelFixture();
        plain.H.RunSeconds(3f);
        plain.H.PressKey(Key.Escape);
        plain.H.Step();
        plain.H.Click(plain.World.Find("ResumeButton")!);
        Assert.Equal(1f, plain.World.Time.TimeScale);
        Assert.True(plain.Gm.audioA!.IsPlaying);
    }
}
