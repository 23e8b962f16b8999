using FlipBeat.Engine;
using FlipBeat.Host.Driver;

namespace FlipBeat.Host.Tests;

public class SongClockTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// A sound device whose clock runs at its own rate: it takes the song in buffer-sized steps, a latency ahead of
    /// what is heard, and the host reads the position heard now as the last step moved on by the real time since
    /// (at most a step), less the latency. A stall stops it; it goes on from where it stopped.
    /// </summary>
    private sealed class Device(double rate, double latency, double step = 1024 / 44100.0)
    {
        private double _taken;
        private double _takenAt;
        private double _lost;

        public bool Stalled { get; set; }

        public void Advance(double now, double dt)
        {
            if (Stalled)
            {
                _lost += dt;
                return;
            }
            while (_taken + step <= (now + dt - _lost) * rate)
            {
                _taken += step;
                _takenAt = _taken / rate + _lost;
            }
        }

        public double Heard(double now) => _taken - latency + Math.Min(now - _takenAt, step);

        public double Truth(double now) => (now - _lost) * rate - latency;
    }

    private static SongReading Reading(Device d, double now, double offset = 0, double pitch = 1, bool playing = true) =>
        new(playing, 1, d.Heard(now), 0, pitch, offset);

    // Real frames with a seeded jitter of a few milliseconds, as a loaded machine draws them.
    private static IEnumerable<(double Now, double Dt)> Frames(double seconds, int seed = 7)
    {
        var random = new Random(seed);
        var now = 0.0;
        while (now < seconds)
        {
            var dt = Frame + (random.NextDouble() - 0.5) * 0.006;
            yield return (now, dt);
            now += dt;
        }
    }

    [Theory]
    [InlineData(0.999, 0.030)]
    [InlineData(1.001, 0.030)]
    [InlineData(1.0, 0.250)]
    public void The_fed_clock_follows_a_slow_or_fast_device_within_a_few_milliseconds(double rate, double latency)
    {
        var device = new Device(rate, latency);
        var clock = new SongClock();
        var worst = 0.0;
        var last = 0.0;
        foreach (var (now, dt) in Frames(60))
        {
            device.Advance(now, dt);
            clock.Next(dt, Reading(device, now + dt));
            last = clock.Fed - device.Truth(now + dt);
            if (now > 2)
            {
                worst = Math.Max(worst, Math.Abs(last));
            }
        }
        Assert.True(worst < 0.006, $"worst {worst * 1000:0.0} ms off the heard song after settling");
        Assert.True(Math.Abs(last) < 0.003, $"{last * 1000:0.0} ms off at the end");
    }

    [Fact]
    public void Unlocked_the_world_runs_on_real_time_and_drifts_from_a_slow_device_by_a_minute_s_error()
    {
        var device = new Device(0.999, 0.030);
        var clock = new SongClock { Locked = false };
        double? first = null;
        var drift = 0.0;
        foreach (var (now, dt) in Frames(61))
        {
            device.Advance(now, dt);
            clock.Next(dt, Reading(device, now + dt));
            drift = clock.Fed - device.Truth(now + dt);
            first ??= now > 1 ? drift : null;
        }
        Assert.InRange(drift - first!.Value, 0.050, 0.070);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.050)]
    [InlineData(-0.020)]
    public void The_player_s_offset_holds_the_world_that_much_behind_the_heard_song(double offset)
    {
        var device = new Device(1.0, 0.040);
        var clock = new SongClock();
        var diff = 0.0;
        foreach (var (now, dt) in Frames(10))
        {
            device.Advance(now, dt);
            clock.Next(dt, Reading(device, now + dt, offset));
            diff = device.Truth(now + dt) - clock.Fed;
        }
        Assert.Equal(offset, diff, 0.003);
    }

    [Fact]
    public void At_the_song_s_start_the_world_waits_out_the_output_latency_and_then_runs_with_it()
    {
        var device = new Device(1.0, 0.300);
        var clock = new SongClock();
        var held = 0.0;
        var frames = 0;
        foreach (var (now, dt) in Frames(3))
        {
            device.Advance(now, dt);
            var fed = clock.Next(dt, Reading(device, now + dt));
            held += dt - fed;
            frames++;
        }
        // The song is heard 0.3 s after it started; the world waited for it.
        Assert.Equal(0.300, held, 0.02);
        Assert.Equal(device.Truth(3), clock.Fed, 0.005);
    }

    [Fact]
    public void A_stalled_device_slows_the_world_without_stopping_it_and_the_lock_comes_back()
    {
        var device = new Device(1.0, 0.030);
        var clock = new SongClock();
        var fedInStall = 0.0;
        var after = 0.0;
        foreach (var (now, dt) in Frames(40))
        {
            device.Stalled = now is >= 10 and < 11;
            device.Advance(now, dt);
            var fed = clock.Next(dt, Reading(device, now + dt));
            if (device.Stalled)
            {
                fedInStall += fed;
            }
            if (now > 39)
            {
                after = Math.Max(after, Math.Abs(clock.Fed - device.Truth(now + dt)));
            }
        }
        Assert.InRange(fedInStall, 0.6, 1.0);
        Assert.True(after < 0.02, $"{after * 1000:0.0} ms off half a minute after the stall");
    }

    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 0.5)]
    public void With_no_song_playing_or_a_song_bent_by_a_pitch_change_the_frame_time_is_the_real_one(bool playing, double pitch)
    {
        var device = new Device(0.99, 0.030);
        var clock = new SongClock();
        foreach (var (now, dt) in Frames(5))
        {
            device.Advance(now, dt);
            Assert.Equal(dt, clock.Next(dt, Reading(device, now + dt, pitch: pitch, playing: playing)));
        }
    }

    [Fact]
    public void A_pause_keeps_the_world_s_song_clock_and_a_looping_song_runs_on_across_its_wrap()
    {
        var clock = new SongClock();
        const double length = 4.0;
        var fedBefore = 0.0;
        var t = 0.0;
        for (var i = 0; i < 60 * 10; i++)
        {
            t += Frame;
            var paused = t is > 3 and < 4;
            // The device's position: paused between 3 s and 4 s, looping every 4 s of song.
            var song = t < 3 ? t : t < 4 ? 3 : t - 1;
            if (paused)
            {
                fedBefore = clock.Fed;
            }
            var dt = clock.Next(Frame, new SongReading(!paused, 1, song % length, 0, 1, 0, length));
            Assert.True(dt is >= 0 and < 0.05, $"a frame of {dt} s at {t:0.00} s");
        }
        // 9 s of song heard; the world was fed them, the pause not counted and the wrap not seen as a jump back.
        Assert.Equal(9.0, clock.Fed, 0.02);
        Assert.Equal(3.0, fedBefore, 0.02);
    }
}
