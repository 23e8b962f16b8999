using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Audio;

/// <summary>
/// What the device is doing for one audio source; brought in line with the source every frame (clip,
/// play, stop, pause, resume, volume, pitch), and the source's position taken back from the device.
/// </summary>
public sealed class SourceMirror
{
    private readonly AudioOutput _output;
    private AudioClip? _clip;
    private int _playCount = -1;
    private bool _active;
    private bool _paused;
    private float _volume = -1f;
    private float _pitch = -1f;
    private ClipSound? _sound;
    private Sound _voice;
    private bool _hasVoice;
    private StreamVoice? _stream;
    private double _soundClock;

    public SourceMirror(AudioOutput output, AudioSource source)
    {
        _output = output;
        Source = source;
    }

    public AudioSource Source { get; }

    /// <summary>Playing out loud now (started and not paused).</summary>
    public bool Audible => _active && !_paused;

    public bool IsStream => _stream is not null;

    /// <summary>The song clock the game was fed while this played; compared with the device for the sync report.</summary>
    public double FedClock { get; private set; }

    /// <summary>The device's output latency for this play, once measured.</summary>
    public double? Latency => _stream?.Latency;

    /// <summary>Grows with every start on the device.</summary>
    public int Starts { get; private set; }

    /// <summary>Seconds into the clip at which this play started.</summary>
    public double StartedAt { get; private set; }

    /// <summary>The pitch the device plays at.</summary>
    public float Pitch => _pitch;

    /// <summary>Each step's clock against the heard song, for the sync report.</summary>
    public StepSync Sync { get; } = new();

    // One-shots of the source already placed on the song, of those waiting for the frame's end.
    private int _placed;

    /// <summary>Seconds into the clip on the device.</summary>
    public double Position => _stream?.Position ?? _soundClock;

    /// <param name="lead">Seconds the heard song is ahead of the clock fed to the world; null when not known.</param>
    public void AfterStep(float unscaledDt, double? lead)
    {
        if (Audible)
        {
            FedClock += unscaledDt * Math.Max(0f, _pitch);
            if (_stream is not null)
            {
                Sync.Step(FedClock);
            }
        }
        PlaceDelayedShots(lead);
    }

    // A one-shot for later is placed on the song's sample at which the world's clock reaches its moment.
    private void PlaceDelayedShots(double? lead)
    {
        var shots = Source.PendingOneShots;
        for (; _placed < shots.Count; _placed++)
        {
            var shot = shots[_placed];
            if (shot.Delay > 0f && _stream is not null && Audible && lead is { } l && shot.Clip.Ready)
            {
                var volume = Math.Clamp(shot.VolumeScale, 0f, 1f) * _output.MasterVolume;
                _stream.Schedule(shot.Clip, FedClock + shot.Delay * _pitch + l, volume);
            }
        }
    }

    public void Update(float realDt)
    {
        var s = Source;
        if (s.Clip != _clip)
        {
            Release();
            _clip = s.Clip;
            _playCount = -1;
        }
        var wanted = s.IsPlaying || s.IsPaused;
        if (!wanted)
        {
            if (_active)
            {
                StopVoice();
            }
            _playCount = s.PlayCount;
            return;
        }
        if (_clip is null || !_clip.Ready)
        {
            return;
        }
        if (!_active || s.PlayCount != _playCount)
        {
            Start(s);
        }
        ApplyLevels(s);
        if (s.IsPaused && !_paused)
        {
            Pause(true);
        }
        else if (s.IsPlaying && _paused)
        {
            Pause(false);
        }
        Follow(s, realDt);
    }

    private void Start(AudioSource s)
    {
        StopVoice();
        _playCount = s.PlayCount;
        var clip = _clip!;
        if (_stream is null && _sound is null)
        {
            if (clip.Length >= AudioOutput.StreamFromSeconds)
            {
                _stream = StreamVoice.TryCreate(clip);
            }
            // A clip streamed from its file has no samples to load whole: with every stream slot taken it stays silent.
            if (_stream is null && clip.Samples is not null)
            {
                _sound = _output.SoundOf(clip);
                _voice = _sound.NewVoice();
                _hasVoice = true;
            }
        }
        _volume = -1f;
        _pitch = -1f;
        ApplyLevels(s);
        if (_stream is not null)
        {
            _stream.Start(clip, s.Time, s.Loop);
            FedClock = s.Time;
            StartedAt = s.Time;
            Sync.Restart();
        }
        else if (_hasVoice)
        {
            Raylib.PlaySound(_voice);
            _soundClock = 0;
            FedClock = 0;
        }
        _active = true;
        _paused = false;
        Starts++;
    }

    private void ApplyLevels(AudioSource s)
    {
        var volume = s.World.Audio.MixVolume(s) * _output.MasterVolume;
        var pitch = Math.Max(0.01f, s.Pitch);
        if (volume != _volume)
        {
            _volume = volume;
            if (_stream is not null)
            {
                _stream.SetVolume(volume);
            }
            else if (_hasVoice)
            {
                Raylib.SetSoundVolume(_voice, volume);
            }
        }
        if (pitch != _pitch)
        {
            _pitch = pitch;
            if (_stream is not null)
            {
                _stream.SetPitch(pitch);
            }
            else if (_hasVoice)
            {
                Raylib.SetSoundPitch(_voice, pitch);
            }
        }
        if (_stream is not null)
        {
            _stream.Loop = s.Loop;
        }
    }

    private void Pause(bool pause)
    {
        _paused = pause;
        if (_stream is not null)
        {
            if (pause)
            {
                _stream.Pause();
            }
            else
            {
                _stream.Resume();
            }
        }
        else if (_hasVoice)
        {
            if (pause)
            {
                Raylib.PauseSound(_voice);
            }
            else
            {
                Raylib.ResumeSound(_voice);
            }
        }
    }

    // The device decides where the clip is and when it ends; the source is told.
    private void Follow(AudioSource s, float realDt)
    {
        var length = _clip!.Length;
        var ended = false;
        if (_stream is not null)
        {
            ended = _stream.Ended;
        }
        else if (!_paused)
        {
            _soundClock += realDt * _pitch;
            if (!Raylib.IsSoundPlaying(_voice))
            {
                if (s.Loop)
                {
                    Raylib.PlaySound(_voice);
                    _soundClock = 0;
                }
                else
                {
                    ended = true;
                }
            }
        }
        if (ended)
        {
            StopVoice();
            s.Stop();
            _playCount = s.PlayCount;
            return;
        }
        var position = Position;
        s.Time = (float)(length > 0f ? (s.Loop ? position % length : Math.Min(position, length)) : position);
    }

    private void StopVoice()
    {
        if (_stream is not null)
        {
            _stream.Stop();
        }
        else if (_hasVoice)
        {
            Raylib.StopSound(_voice);
        }
        _active = false;
        _paused = false;
    }

    public void PlayOneShots()
    {
        var s = Source;
        var shots = s.PendingOneShots;
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            // Those for later were placed on the song after their step, or are dropped.
            if (shot.Delay <= 0f && shot.Clip.Ready)
            {
                var volume = s.World.Audio.MixVolume(s, shot.VolumeScale) * _output.MasterVolume;
                _output.SoundOf(shot.Clip).PlayOneShot(volume, Math.Max(0.01f, s.Pitch));
            }
        }
        s.ClearPendingOneShots();
        _placed = 0;
    }

    /// <summary>Stops and lets go of the device voice.</summary>
    public void Release()
    {
        StopVoice();
        _stream?.Dispose();
        _stream = null;
        if (_hasVoice && _sound is not null)
        {
            _sound.ReleaseVoice(_voice);
        }
        _hasVoice = false;
        _sound = null;
    }
}
