using FlipBeat.Engine;
using FlipBeat.Host.Driver;
using Raylib_cs;

namespace FlipBeat.Desktop.Audio;

/// <summary>The sound device through Raylib: mirrors the world's audio sources and plays their one-shots.</summary>
public sealed class AudioOutput : IAudioClock, IDisposable
{
    /// <summary>Clips this long or longer play as streams, not as one buffer on the device.</summary>
    public const float StreamFromSeconds = 10f;

    private const double HalfStep = StepAccumulator.Step / 2.0;

    private readonly Dictionary<AudioSource, SourceMirror> _bySource = new();
    private readonly List<SourceMirror> _mirrors = new();
    private readonly List<ClipSound> _sounds = new();

    private AudioOutput()
    {
    }

    public float MasterVolume { get; set; } = 1f;

    /// <summary>The device, or null (after one log line) when there is none.</summary>
    public static AudioOutput? Open(ILog log)
    {
        try
        {
            Raylib.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write($"no audio device ({e.Message}); the game runs silent");
            return null;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("no audio device could be opened; the game runs silent");
            return null;
        }
        DeviceClock.Start();
        ClipSound.BindCalls();
        return new AudioOutput();
    }

    internal ClipSound SoundOf(AudioClip clip)
    {
        if (clip.HostHandle is ClipSound sound)
        {
            return sound;
        }
        sound = ClipSound.Load(clip);
        clip.HostHandle = sound;
        _sounds.Add(sound);
        return sound;
    }

    // A scene's sources are new: its effects go to the device now, as it opens, rather than at their first
    // play, which would load them in the middle of a run (a frame's garbage, and a late first sound).
    private void LoadShortClips(AssetLibrary assets)
    {
        foreach (var clip in assets.Clips)
        {
            if (clip.Samples is not null && clip.Length < StreamFromSeconds)
            {
                SoundOf(clip);
            }
        }
    }

    /// <summary>Seconds the heard song is ahead of the clock fed to the world, as the song clock last saw it; null when no song is followed.</summary>
    public double? ClockLead { get; set; }

    /// <summary>After each engine step: the clock the game saw move, per playing source, and one-shots for later placed.</summary>
    public void AfterStep(World world)
    {
        var dt = world.Time.UnscaledDeltaTime;
        for (var i = 0; i < _mirrors.Count; i++)
        {
            _mirrors[i].AfterStep(dt, _mirrors[i].Source.IsClock ? ClockLead : null);
        }
    }

    /// <summary>The song the world's clock follows, as the device plays it now; not playing when there is none.</summary>
    public SongReading ClockReading()
    {
        for (var i = 0; i < _mirrors.Count; i++)
        {
            var m = _mirrors[i];
            if (m.Source.IsClock && m.IsStream && m.Audible && !m.Source.IsDestroyed)
            {
                var loop = m.Source.Loop && m.Source.Clip is { } clip ? clip.Length : 0;
                return new SongReading(true, m.Starts, m.Position, m.StartedAt, m.Pitch, m.Source.ClockOffset, loop);
            }
        }
        return default;
    }

    /// <summary>Once per frame, after the engine's steps: the device follows the sources.</summary>
    public void Mirror(World world, float realDt)
    {
        var sources = world.Audio.Sources;
        var added = false;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsDestroyed)
            {
                continue;
            }
            if (!_bySource.TryGetValue(s, out var m))
            {
                m = new SourceMirror(this, s);
                _bySource.Add(s, m);
                _mirrors.Add(m);
                added = true;
            }
            m.Update(realDt);
            m.PlayOneShots();
        }
        if (added)
        {
            LoadShortClips(world.Assets);
        }
        for (var i = _mirrors.Count - 1; i >= 0; i--)
        {
            var m = _mirrors[i];
            if (m.Source.IsDestroyed)
            {
                m.Release();
                _bySource.Remove(m.Source);
                _mirrors.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Adds, for each step taken this frame, how far the world's clock is from the song heard when the fed clock
    /// reached it, for each song playing now. Where the fed clock stood against the heard song once it settled
    /// (the output latency, for a world not following the song) is taken at each song start and reported apart.
    /// </summary>
    /// <param name="sinceFrameStart">Seconds since the frame's time was read; the clock fed this frame stands for that moment.</param>
    /// <param name="owed">World seconds the frame's time brought that no step has taken yet.</param>
    public void MeasureSync(SyncMeter meter, double sinceFrameStart, double owed)
    {
        for (var i = 0; i < _mirrors.Count; i++)
        {
            var m = _mirrors[i];
            if (!m.IsStream || m.Source.Clip is not { Length: > 0f } clip)
            {
                continue;
            }
            if (!m.Audible)
            {
                m.Sync.Interrupt();
                continue;
            }
            var length = (double)clip.Length;
            var heard = m.Position - sinceFrameStart * m.Source.Pitch;
            // Only the part of a step a frame can owe; a world held back by whole steps still shows behind.
            var fed = m.FedClock + Math.Clamp(owed, -HalfStep, HalfStep) * m.Pitch;
            var diff = (fed + m.Source.ClockOffset - heard) % length;
            // A looping song wraps: the nearer way round is the difference.
            if (diff > length / 2)
            {
                diff -= length;
            }
            else if (diff < -length / 2)
            {
                diff += length;
            }
            m.Sync.Reading(meter, fed, diff, m.StartedAt, m.Latency);
        }
    }

    public void Dispose()
    {
        foreach (var m in _mirrors)
        {
            m.Release();
        }
        _mirrors.Clear();
        _bySource.Clear();
        foreach (var s in _sounds)
        {
            s.Dispose();
        }
        _sounds.Clear();
        StreamVoice.UnloadSpares();
        DeviceClock.Stop();
        Raylib.CloseAudioDevice();
        StreamVoice.DisposeRings();
    }
}
