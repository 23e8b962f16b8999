/*
 * Plays small hand-made levels headless and checks what each beat list sets off and when. Level
 * builds a fixture from shared defaults plus the test's own chart; the test then runs the clock to
 * just before a beat, notes the state, and runs past it. Flashes are read from the flash image's
 * alpha, and pulses from wall heights or decor scale. Two tests let one beat list run out early to
 * show that the other goes on without it.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;
using static FlipBeat.Game.Scenes.BeatChart;

namespace FlipBeat.Game.Tests;

/// <summary>Main beats flash the scenery and pulse the walls; bass beats pulse the decor.</summary>
public class BeatDispatchTests
{
    // The drop is on from 1.05 s, so main beats flash.
    private static LevelFixture Level(Action<LevelData> chart) => new(s =>
    {
        // The test's chart is applied last, so it can override these defaults, as tests do that
        // move the drop to 60 s to keep flashes away.
        LevelFixture.NoChart(s);
        s.end = 170;
        s.waitSongTime = 1f;
        s.dropTime = 1.05f;
        s.playerFlyEnd = 60f;
        chart(s);
    });

    /// <summary>
    /// The alpha equals beatSize in the frame of a flash and falls afterwards, so equality marks
    /// the exact frame.
    /// </summary>
    private static float Flash(LevelFixture f) => f.Gm.colorBeat!.img!.Color.A;

    [Fact]
    public void Two_main_beats_a_millisecond_apart_flash_on_two_consecutive_frames()
    {
        using var f = Level(s => s.beats = new() { new Beat { time = 2f }, new Beat { time = 2.001f } });
        var size = f.Gm.colorBeat!.beatSize;
        Assert.True(f.H.RunUntil(() => Flash(f) == size, 3f));
        f.H.Step();
        // Both beats are due within one frame of about 17 ms. Full alpha again here means the
        // second beat was held for the next frame, not merged with the first or lost.
        Assert.Equal(size, Flash(f));
        f.H.Step();
        Assert.True(Flash(f) < size);
    }

    [Fact]
    public void A_main_beat_fires_its_offset_early_and_pulses_every_listed_wall_toward_the_middle()
    {
        using var f = Level(s =>
        {
            s.dropTime = 60f;
            s.beatOffset = 0.5f;
            s.spawnPipes = Cued(Wall(1.1f, upper: false), Wall(1.2f, upper: true));
            s.beats = new() { new Beat { time = 2f } };
        });
        f.NoDecor();
        // The beat at 2 s with an offset of 0.5 s fires at 1.5 s, so this stops just before it and
        // the next run ends just after.
        f.H.RunSeconds(1.45f);
        var low = f.Gm.wallControllers[0];
        var high = f.Gm.wallControllers[1];
        var lowY = low.Transform.Position.Y;
        var highY = high.Transform.Position.Y;
        f.H.RunSeconds(0.1f);
        Assert.True(low.Transform.Position.Y > lowY + 0.05f, "the low wall rises toward the middle");
        Assert.True(high.Transform.Position.Y < highY - 0.05f, "the high wall comes down toward the middle");
        f.H.RunSeconds(1.5f);
        // The pulse is passing: the wall must be back at its resting height.
        Assert.Equal(lowY, low.Transform.Position.Y, 2);
    }

    [Fact]
    public void Outside_the_drop_a_main_beat_does_not_flash()
    {
        using var f = Level(s =>
        {
            s.dropTime = 60f;
            s.beats = Every(1.5f, 3f, 0.25f);
        });
        for (var i = 0; i < 180; i++)
        {
            f.H.Step();
            Assert.Equal(0f, Flash(f));
        }
    }

    [Fact]
    public void Bass_beats_pulse_the_decor_while_the_main_beats_are_used_up()
    {
        using var f = Level(s =>
        {
            s.beats = new() { new Beat { time = 1.1f } };
            s.bass = Every(3f, 3f, 1f);
        });
        Assert.True(f.H.RunUntil(() => f.Gm.misc!.beats.Count > 0, 2f));
        var piece = f.Gm.misc!.beats[0];
        // RunUntil may stop at any frame, so the remaining time is reckoned from the clock to
        // reach 2.9 s, just before the bass beat at 3 s. The only main beat, at 1.1 s, is long
        // past.
        f.H.RunSeconds(2.9f - f.World.Time.TimeSinceStart);
        var rest = piece.beatThing!.LocalScale.X;
        f.H.RunSeconds(0.15f);
        Assert.True(piece.beatThing.LocalScale.X > rest + 0.05f, "the bass pulse swells the decor");
    }

    [Fact]
    public void Main_beats_go_on_when_the_bass_is_used_up()
    {
        using var f = Level(s =>
        {
            s.bass = new() { new Beat { time = 1.1f } };
            s.beats = new() { new Beat { time = 3f } };
        });
        var size = f.Gm.colorBeat!.beatSize;
        f.H.RunSeconds(2.9f);
        // Rules out a flash left over before the beat at 3 s, so the one awaited next belongs to
        // it.
        Assert.True(Flash(f) < size);
        Assert.True(f.H.RunUntil(() => Flash(f) == size, 0.3f));
    }
}
