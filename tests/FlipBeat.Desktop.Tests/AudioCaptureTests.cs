using System.Diagnostics;
using System.Text.Json;
using FlipBeat.Desktop.Demo;
using Xunit.Abstractions;

namespace FlipBeat.Desktop.Tests;

/// <summary>
/// Runs the demo's clock check once with the sound going through ALSA's file plugin into a FIFO drained at the
/// real-time rate of 44.1 kHz stereo, so the capture is what a speaker would have played.
/// </summary>
public sealed class AudioCaptureFixture : IDisposable
{
    public const int Rate = 44100;

    public AudioCaptureFixture()
    {
        Available = GameProcess.HasVirtualDisplay && GameProcess.OnPath("mkfifo");
        if (!Available)
        {
            return;
        }
        // Drained in 10 ms slices: coarser slices would make the device take its sound in bursts.
        var played = LevelCapture.Play(GameProcess.TempDir("audio"), new Dictionary<string, string>(),
            ["--scene", DemoScene.SyncCheckName, "--frames", "480", "--sync-report"]);
        Run = played.Run;
        Capture = played.Capture;
    }

    public bool Available { get; }

    public GameProcess.Result? Run { get; }

    public byte[] Capture { get; } = [];

    /// <summary>The capture as mono samples, -1..1.</summary>
    public float[] Mono()
    {
        var frames = Capture.Length / 4;
        var mono = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var l = BitConverter.ToInt16(Capture, i * 4);
            var r = BitConverter.ToInt16(Capture, i * 4 + 2);
            mono[i] = (l + r) / 65536f;
        }
        return mono;
    }

    public void Dispose()
    {
    }
}

[Collection(RealTimeCollection.Name)]
[Trait(RealTimeCollection.Trait, RealTimeCollection.TraitValue)]
public class AudioCaptureTests : IClassFixture<AudioCaptureFixture>
{
    private const int Window = 4096;

    private readonly AudioCaptureFixture _run;
    private readonly ITestOutputHelper _output;

    public AudioCaptureTests(AudioCaptureFixture run, ITestOutputHelper output)
    {
        _run = run;
        _output = output;
    }

    [Fact]
    public void The_tone_the_demo_plays_is_in_the_capture()
    {
        Assert.True(_run.Available, "xvfb-run and mkfifo are needed (test.sh installs them)");
        Assert.True(_run.Run!.ExitCode == 0, _run.Run.Errors);
        Assert.DoesNotContain("no audio device", _run.Run.Errors);
        var mono = _run.Mono();
        Assert.True(mono.Length > AudioCaptureFixture.Rate * 3, $"only {mono.Length} frames captured");
        var toneWindows = 0;
        var windows = 0;
        for (var at = 0; at + Window <= mono.Length; at += Window)
        {
            windows++;
            var tone = Power(mono, at, DemoSounds.ToneHz);
            // Neither the song's notes nor their neighbourhood: a pitch nothing in the demo plays.
            var elsewhere = Power(mono, at, 1234f);
            if (tone > 1e-3 && tone > elsewhere * 100)
            {
                toneWindows++;
            }
        }
        // The demo beeps every 1.5 s for half a second: a good share of the windows hold the tone.
        Assert.True(toneWindows >= windows / 10, $"the tone was in {toneWindows} of {windows} windows");
        Assert.True(toneWindows < windows, "the tone was everywhere: the capture is not the demo's sound");
    }

    [Fact]
    public void The_song_clock_stays_within_a_frame_of_the_music_through_hangs_and_a_pause()
    {
        Assert.True(_run.Available, "xvfb-run and mkfifo are needed (test.sh installs them)");
        Assert.True(_run.Run!.ExitCode == 0, _run.Run.Errors);
        using var json = JsonDocument.Parse(_run.Run.OutputLines[^1]);
        var sync = json.RootElement.GetProperty("sync");
        _output.WriteLine(sync.ToString());
        Assert.True(sync.GetProperty("samples").GetInt32() > 150, sync.ToString());
        // The world eases toward the heard song and only snaps past two frames, so a hang may leave it up to two
        // frames off for a moment; on average it must stay inside half of one. Each step is measured against the
        // song heard when the fed clock reached it, so the world's whole steps do not count as drift.
        Assert.True(sync.GetProperty("largestMs").GetDouble() < 2 * 1000.0 / 60.0, sync.ToString());
        Assert.True(sync.GetProperty("meanMs").GetDouble() < 0.5 * 1000.0 / 60.0, sync.ToString());
        Assert.Contains(_run.Run.OutputLines, l => l.StartsWith("sync: largest drift", StringComparison.Ordinal));
    }

    // Goertzel: the power of one frequency over a window, normalised by its length.
    private static double Power(float[] samples, int start, float hz)
    {
        var k = 2.0 * Math.Cos(2.0 * Math.PI * hz / AudioCaptureFixture.Rate);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < Window; i++)
        {
            var s0 = samples[start + i] + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        var power = s1 * s1 + s2 * s2 - k * s1 * s2;
        return power / ((double)Window * Window);
    }
}
