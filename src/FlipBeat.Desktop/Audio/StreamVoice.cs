using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Audio;

/// <summary>
/// A long clip played as an audio stream fed from its samples in memory by the device's own thread, so the
/// song goes on through a stalled frame and its position is the frames the device has taken.
/// Raylib's stream callback carries no context, so there is a fixed number of slots, each its own callback.
/// </summary>
public sealed unsafe class StreamVoice : IDisposable
{
    public const int Slots = 4;

    private static readonly StreamVoice?[] s_slots = new StreamVoice?[Slots];

    private readonly int _slot;
    private AudioStream _stream;
    private float[] _samples = [];
    private int _channels = 1;
    private long _cursor;
    private bool _loop;
    private bool _ended;
    private bool _feeding;
    private float _pitch = 1f;
    private double _backlogAtPause;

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
    }

    public int SampleRate { get; }

    /// <summary>A voice for the clip in a free slot, or null when all are taken or the stream cannot be made.</summary>
    public static StreamVoice? TryCreate(AudioClip clip)
    {
        for (var i = 0; i < Slots; i++)
        {
            if (s_slots[i] is null)
            {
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

    public void Start(float[] samples, double seconds, bool loop)
    {
        lock (DeviceClock.Gate)
        {
            _samples = samples;
            _cursor = Math.Clamp((long)(seconds * SampleRate), 0, FrameCount(samples));
            _loop = loop;
            _ended = false;
            _feeding = true;
        }
        Raylib.PlayAudioStream(_stream);
    }

    public void Stop()
    {
        lock (DeviceClock.Gate)
        {
            _feeding = false;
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
            var total = FrameCount(_samples);
            var cursor = _cursor + shift;
            if (_loop && total > 0)
            {
                cursor = ((cursor % total) + total) % total;
            }
            _cursor = Math.Clamp(cursor, 0, total);
        }
        Raylib.ResumeAudioStream(_stream);
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(_stream, volume);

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
                _loop = value;
            }
        }
    }

    /// <summary>
    /// Seconds into the clip being heard: the frames the device has taken, less what it holds queued ahead
    /// of the speakers (read from the device clock, whose frames are taken in the same passes).
    /// </summary>
    public double Position
    {
        get
        {
            lock (DeviceClock.Gate)
            {
                return _cursor / (double)SampleRate - DeviceClock.BacklogSeconds() * _pitch;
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

    private long FrameCount(float[] samples) => samples.Length / _channels;

    private void Fill(float* buffer, uint frames)
    {
        lock (DeviceClock.Gate)
        {
            var total = FrameCount(_samples);
            var written = 0L;
            while (written < frames)
            {
                if (!_feeding || total == 0 || _cursor >= total && !_loop)
                {
                    if (_feeding && total > 0)
                    {
                        _ended = true;
                    }
                    new Span<float>(buffer + written * _channels, (int)((frames - written) * _channels)).Clear();
                    return;
                }
                if (_cursor >= total)
                {
                    _cursor = 0;
                }
                var take = Math.Min(frames - written, total - _cursor);
                new ReadOnlySpan<float>(_samples, (int)(_cursor * _channels), (int)(take * _channels))
                    .CopyTo(new Span<float>(buffer + written * _channels, (int)(take * _channels)));
                _cursor += take;
                written += take;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill0(void* buffer, uint frames) => s_slots[0]?.Fill((float*)buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill1(void* buffer, uint frames) => s_slots[1]?.Fill((float*)buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill2(void* buffer, uint frames) => s_slots[2]?.Fill((float*)buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill3(void* buffer, uint frames) => s_slots[3]?.Fill((float*)buffer, frames);

    public void Dispose()
    {
        Stop();
        Raylib.UnloadAudioStream(_stream);
        s_slots[_slot] = null;
    }
}
