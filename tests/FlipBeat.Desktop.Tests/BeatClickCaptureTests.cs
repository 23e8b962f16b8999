using System.Globalization;
using FlipBeat.Game;
using FlipBeat.Game.Content;
using Xunit.Abstractions;

namespace FlipBeat.Desktop.Tests;

/// <summary>
/// Neon Drive played by the bot for a minute with the beat click on, captured through a device whose clock is
/// 0.1 % slow, 0.1 % fast, and slow again with the song clock's lock off; the four runs play side by side (each
/// is paced in real time by its own device). The last run has the music off and the effects on.
/// </summary>
public sealed class BeatClickCaptureFixture : IDisposable
{
    private readonly string _dir = "";

    public const string Song = "Neon Drive";
    public const double PlaySeconds = 66;

    public BeatClickCaptureFixture()
    {
        Available = GameProcess.HasVirtualDisplay && GameProcess.OnPath("mkfifo");
        if (!Available)
        {
            return;
        }
        var dir = _dir = GameProcess.TempDir("beat-click");
        // The songs are made once, so every run starts its level at once.
        var warm = Path.Combine(dir, "warm");
        var made = GameProcess.Run(["--startup-report", "--data-dir", warm], display: true, timeoutSeconds: 300);
        Warm = warm;
        var clicks = new Dictionary<string, string> { [SaveKeys.Music] = SaveKeys.On, [SaveKeys.SFX] = SaveKeys.Off, [SaveKeys.BeatClick] = SaveKeys.On };
        var effects = new Dictionary<string, string> { [SaveKeys.Music] = SaveKeys.Off, [SaveKeys.SFX] = SaveKeys.On };
        string[] level = ["--scene", Song, "--autoplay", "--seconds", PlaySeconds.ToString(CultureInfo.InvariantCulture)];
        var runs = new[]
        {
            Task.Run(() => Play(dir, "slow", clicks, level, 1.001)),
            Task.Run(() => Play(dir, "fast", clicks, level, 0.999)),
            Task.Run(() => Play(dir, "unlocked", clicks, [.. level, "--no-audio-lock"], 1.001)),
            Task.Run(() => Play(dir, "effects", effects, ["--scene", Song, "--autoplay", "--die-at", "26", "--seconds", "34"], 1.0)),
        };
        Task.WaitAll(runs);
        Slow = runs[0].Result;
        Fast = runs[1].Result;
        Unlocked = runs[2].Result;
        Effects = runs[3].Result;
        SongFile = File.ReadAllBytes(Path.Combine(warm, "cache", SongRenderer.CacheKey(SongLibrary.Find(Song)!) + ".song"));
    }

    public bool Available { get; }

    /// <summary>Each run leaves over half a gigabyte of songs and captures behind: they go with the fixture.</summary>
    public void Dispose()
    {
        if (_dir.Length > 0 && Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    public string Warm { get; } = "";

    public LevelCapture? Slow { get; }

    public LevelCapture? Fast { get; }

    public LevelCapture? Unlocked { get; }

    public LevelCapture? Effects { get; }

    public byte[] SongFile { get; } = [];

    private LevelCapture Play(string dir, string name, Dictionary<string, string> saved, string[] args, double pace)
    {
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.Combine(data, "cache"));
        foreach (var f in Directory.GetFiles(Path.Combine(Warm, "cache"), "*.song"))
        {
            File.Copy(f, Path.Combine(data, "cache", Path.GetFileName(f)));
        }
        return LevelCapture.Play(data, saved, args, pace);
    }
}

[Collection(RealTimeCollection.Name)]
[Trait(RealTimeCollection.Trait, RealTimeCollection.TraitValue)]
public class BeatClickCaptureTests(BeatClickCaptureFixture runs, ITestOutputHelper output) : IClassFixture<BeatClickCaptureFixture>
{
    private const double MaxDriftPerMinute = 0.002;
    private const double Within = 0.008;
    private const double Share = 0.95;

    // Off the lock the clicks fall well before their beats, where the song's own onsets hide some of them
    // (90 to 107 of 128 found); half the beats are still plenty to measure the drift.
    private const int EnoughUnlocked = 64;

    [Theory]
    [InlineData("slow")]
    [InlineData("fast")]
    public void With_the_song_as_the_clock_the_clicks_stay_on_the_heard_beats_of_a_device_0_1_percent_off(string run)
    {
        var (drift, share, count) = Figures(run == "slow" ? runs.Slow : runs.Fast, run);
        Assert.True(count >= 100, $"only {count} clicks heard");
        Assert.True(Math.Abs(drift) <= MaxDriftPerMinute, $"drift {drift * 1000:0.00} ms per minute");
        Assert.True(share >= Share, $"{share:P1} of the clicks within {Within * 1000} ms of their beat");
    }

    [Fact]
    public void With_the_lock_off_the_same_capture_drifts_past_the_limits()
    {
        var (drift, share, count) = Figures(runs.Unlocked, "unlocked");
        Assert.True(count >= EnoughUnlocked, $"only {count} clicks heard");
        Assert.True(Math.Abs(drift) > MaxDriftPerMinute || share < Share, $"drift {drift * 1000:0.00} ms per minute and {share:P1} within {Within * 1000} ms: the check cannot tell");
    }

    [Fact]
    public void A_level_with_the_music_off_is_heard_flipping_and_crashing()
    {
        Assert.True(runs.Available, "xvfb-run and mkfifo are needed");
        var capture = runs.Effects!;
        Assert.True(capture.Run.ExitCode == 0, capture.Run.Errors);
        var heard = EffectsHeard.Find(capture.Capture, LevelCapture.Rate);
        output.WriteLine($"effects heard: {string.Join(", ", heard.Select(h => $"{h.Name} at {h.At:0.00} s"))}");
        Assert.Contains(heard, h => h.Name == SoundEffects.Flip);
        Assert.Contains(heard, h => h.Name == SoundEffects.Crash);
    }

    // The clicks against the song's beats as heard in the capture: the drift per minute and the share within
    // the limit of their beat.
    private (double Drift, double Share, int Count) Figures(LevelCapture? capture, string name)
    {
        Assert.True(runs.Available, "xvfb-run and mkfifo are needed");
        Assert.True(capture!.Run.ExitCode == 0, capture.Run.Errors);
        var clicks = ClickCapture.Read(capture.Capture, runs.SongFile, SoundEffects.Render(SoundEffects.Click));
        var song = SongLibrary.Find(BeatClickCaptureFixture.Song)!;
        var beats = Enumerable.Range(0, (int)(song.Length / song.SecondsPerBeat) + 1).Select(k => k * (double)song.SecondsPerBeat).ToList();
        var errors = clicks.Against(beats);
        var drift = ClickCapture.DriftPerMinute(errors);
        var share = errors.Count(e => Math.Abs(e.Error) <= Within) / (double)Math.Max(1, errors.Count);
        var median = errors.Select(e => e.Error).Order().ElementAtOrDefault(errors.Count / 2);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {errors.Count} clicks over {clicks.Clicks.LastOrDefault():0.0} s of song, drift {drift * 1000:0.00} ms per minute, {share:P1} within {Within * 1000} ms, median {median * 1000:0.0} ms; {capture.Run.OutputLines.LastOrDefault()}"));
        return (drift, share, errors.Count);
    }
}
