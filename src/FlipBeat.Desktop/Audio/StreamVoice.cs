using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FlipBeat.Engine;
using FlipBeat.Host.Content;
using Raylib_cs;

namespace FlipBeat.Desktop.Audio;

/// <summary>
/// A long clip played as an audio stream fed by the device's own thread, from its samples in memory or from
/// the ring its file is read ahead into, so the song goes on through a stalled frame and its position is the
/// frames the device has taken. Raylib's stream callback carries no context, so there is a fixed number of
/// slots, each its own callback (and its own ring, kept for the next song).
/// </summary>
public sealed unsafe partial class StreamVoice : IDisposable
{
    public const int Slots = 4;

    /// <summary>One-shots placed on samples of the song at a time, at most.</summary>
    public const int MaxShots = 16;


    private static readonly StreamVoice?[] s_slots = new StreamVoice?[Slots];
    private static readonly SongStream?[] s_rings = new SongStream?[Slots];

    // A voice let go keeps its device stream for its slot's next song of the same rate and channels: a song starts
    // seconds into a run, where making a voice would be a frame's garbage.
    private static readonly StreamVoice?[] s_spares = new StreamVoice?[Slots];

    private readonly int _slot;
    private AudioStream _stream;
    private float[] _samples = [];
    private ISampleSource? _source;
    private readonly SongStream _ring;
    private long _total;
    private int _channels = 1;
    private long _cursor;
    private bool _loop;
    private bool _ended;
    private bool _feeding;
    private float _pitch = 1f;
    private float _volume = 1f;
    private double _backlogAtPause;
    private readonly ScheduledShot[] _shots = new ScheduledShot[MaxShots];

    // The cursor after the device's last take, when that was, and how much it took: the position heard moves on
    // from there with the real time until the next take.
    private long _takenCursor;
    private long _takenAt;
    private uint _takenFrames;

    private StreamVoice(int slot, AudioClip clip)
    {
        _slot = slot;
        SampleRate = clip.SampleRate;
        _channels = Math.Max(1, clip.Channels);
        _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)_channels);
        Raylib.SetAudioStreamCallback(_stream, slot switch
        {
            0 => &Fill0,
            1 => &Fill1,
            2 => &Fill2,
            _ => &Fill3,
        });
        if (s_rings[slot] is not { } ring || ring.Channels != _channels)
        {
            s_rings[slot]?.Dispose();
            ring = new SongStream(_channels, SampleRate);
            s_rings[slot] = ring;
        }
        _ring = ring;
    }

    /// <summary>Ends the rings' readers, once the device is closed.</summary>
    public static void DisposeRings()
    {
        for (var i = 0; i < Slots; i++)
        {
            s_rings[i]?.Dispose();
            s_rings[i] = null;
        }
    }

    /// <summary>Closes the waiting voices' device streams, before the device closes.</summary>
    public static void UnloadSpares()
    {
        for (var i = 0; i < Slots; i++)
        {
            if (s_spares[i] is { } spare)
            {
                Raylib.UnloadAudioStream(spare._stream);
                s_spares[i] = null;
            }
        }
    }

    public int SampleRate { get; }

    /// <summary>A voice for the clip in a free slot, or null when all are taken or the stream cannot be made.</summary>
    public static StreamVoice? TryCreate(AudioClip clip)
    {
        for (var i = 0; i < Slots; i++)
        {
            if (s_slots[i] is null)
            {
                if (s_spares[i] is { } spare && spare.SampleRate == clip.SampleRate && spare._channels == Math.Max(1, clip.Channels))
                {
                    s_spares[i] = null;
                    s_slots[i] = spare;
                    return spare;
                }
                var voice = new StreamVoice(i, clip);
                if (!Raylib.IsAudioStreamValid(voice._stream))
                {
                    return null;
                }
                s_slots[i] = voice;
                return voice;
            }
        }
        return null;
    }

    /// <summary>Plays the clip from <paramref name="seconds"/>: from its file when it has one, else from its samples.</summary>
    public void Start(AudioClip clip, double seconds, bool loop)
    {
        lock (DeviceClock.Gate)
        {
            _source = clip.Source;
            _samples = _source is null ? clip.Samples ?? [] : [];
            _total = _source?.FrameCount ?? _samples.Length / _channels;
            _cursor = Math.Clamp((long)(seconds * SampleRate), 0, _total);
            _loop = loop;
            if (_source is not null)
            {
                _ring.Start(_source, _cursor, loop);
            }
            _ended = false;
            _feeding = true;
            _takenCursor = _cursor;
            _takenFrames = 0;
            _takenAt = Stopwatch.GetTimestamp();
            Array.Clear(_shots);
        }
        Raylib.PlayAudioStream(_stream);
    }

    public void Stop()
    {
        lock (DeviceClock.Gate)
        {
            _feeding = false;
            Array.Clear(_shots);
            _ring.Stop();
        }
        Raylib.StopAudioStream(_stream);
    }

    public void Pause()
    {
        Raylib.PauseAudioStream(_stream);
        lock (DeviceClock.Gate)
        {
            _backlogAtPause = DeviceClock.BacklogSeconds();
        }
    }

    /// <summary>
    /// Goes on where it paused as heard: the device queue is not as long now as it was at the pause, so the
    /// song moves by the difference and what the player hears continues from where it stopped.
    /// </summary>
    public void Resume()
    {
        lock (DeviceClock.Gate)
        {
            var shift = (long)((DeviceClock.BacklogSeconds() - _backlogAtPause) * SampleRate * _pitch);
            var total = _total;
            var cursor = _cursor + shift;
            if (_loop && total > 0)
            {
                cursor = ((cursor % total) + total) % total;
            }
            _cursor = Math.Clamp(cursor, 0, total);
            if (_source is not null && _feeding)
            {
                _ring.Start(_source, _cursor, _loop);
            }
            _takenCursor = _cursor;
            _takenAt = Stopwatch.GetTimestamp();
            _takenFrames = 0;
        }
        Raylib.ResumeAudioStream(_stream);
    }

    /// <summary>The device's output latency: how far ahead of the speakers it takes the song.</summary>
    public double Latency
    {
        get
        {
            lock (DeviceClock.Gate)
            {
                return DeviceClock.Latency();
            }
        }
    }

    /// <summary>
    /// Mixes a clip into the song so that its first sample is heard when the song is at <paramref name="songSeconds"/>;
    /// false when that moment has already been handed to the device, or every place is taken.
    /// </summary>
    public bool Schedule(AudioClip clip, double songSeconds, float volume)
    {
        if (clip.Samples is not { } samples || clip.Channels != _channels || clip.SampleRate != SampleRate)
        {
            return false;
        }
        lock (DeviceClock.Gate)
        {
            var at = (long)Math.Round(songSeconds * SampleRate);
            if (!_feeding || at < _cursor)
            {
                return false;
            }
            for (var i = 0; i < _shots.Length; i++)
            {
                if (_shots[i].Samples is null)
                {
                    _shots[i] = new ScheduledShot(samples, at, volume);
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The song's volume; scheduled one-shots carry their own.</summary>
    public void SetVolume(float volume)
    {
        lock (DeviceClock.Gate)
        {
            _volume = volume;
        }
    }

    public void SetPitch(float pitch)
    {
        lock (DeviceClock.Gate)
        {
            _pitch = pitch;
        }
        Raylib.SetAudioStreamPitch(_stream, pitch);
    }

    public bool Loop
    {
        set
        {
            lock (DeviceClock.Gate)
            {
                if (_loop != value)
                {
                    _loop = value;
                    _ring.Loop = value;
                }
            }
        }
    }

    /// <summary>
    /// Seconds into the clip being heard: the cursor after the device's last take, moved on by the real time since
    /// (no further than that take, so a stalled device reads as stalled), less the output latency once known.
    /// </summary>
    public double Position
    {
        get
        {
            lock (DeviceClock.Gate)
            {
                var since = Math.Min(Stopwatch.GetElapsedTime(_takenAt).TotalSeconds * _pitch, _takenFrames / (double)SampleRate);
                return _takenCursor / (double)SampleRate + since - DeviceClock.Latency() * _pitch;
            }
        }
    }

    /// <summary>The clip ran out and does not loop.</summary>
    public bool Ended
    {
        get
        {
            lock (DeviceClock.Gate)
            {
                return _ended;
            }
        }
    }

    private readonly record struct ScheduledShot(float[]? Samples, long At, float Volume);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill0(void* buffer, uint frames) => s_slots[0]?.Fill((float*)buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill1(void* buffer, uint frames) => s_slots[1]?.Fill((float*)buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill2(void* buffer, uint frames) => s_slots[2]?.Fill((float*)buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill3(void* buffer, uint frames) => s_slots[3]?.Fill((float*)buffer, frames);

    /// <summary>Stops; the voice waits in its slot, its device stream open, for the slot's next song.</summary>
    public void Dispose()
    {
        Stop();
        s_slots[_slot] = null;
        if (s_spares[_slot] is { } older && older != this)
        {
            Raylib.UnloadAudioStream(older._stream);
        }
        s_spares[_slot] = this;
    }
}
