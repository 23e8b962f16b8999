using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Audio;

/// <summary>A short clip loaded once as a sound; voices and overlapping one-shots are aliases sharing its samples.</summary>
public sealed unsafe class ClipSound : IDisposable
{
    public const int MaxOneShotVoices = 8;

    private readonly List<Sound> _oneShots = new(MaxOneShotVoices);
    private readonly List<Sound> _aliases = new();
    private int _next;

    private ClipSound(Sound sound) => Base = sound;

    public Sound Base { get; }

    public static ClipSound Load(AudioClip clip)
    {
        var samples = clip.Samples!;
        Sound sound;
        fixed (float* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        return new ClipSound(sound);
    }

    /// <summary>
    /// Makes each call a one-shot makes into the sound library once, on a silent sound, as the device opens: the
    /// first call of each binds it, which makes a little garbage, and one-shots first play in the middle of a run.
    /// </summary>
    public static void BindCalls()
    {
        var silence = new float[2];
        Sound sound;
        fixed (float* p = silence)
        {
            sound = Raylib.LoadSoundFromWave(new Wave { SampleCount = 1, SampleRate = 44100, SampleSize = 32, Channels = 1, Data = p });
        }
        var voice = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(voice, 0f);
        Raylib.SetSoundPitch(voice, 1f);
        Raylib.PlaySound(voice);
        Raylib.PauseSound(voice);
        Raylib.ResumeSound(voice);
        _ = Raylib.IsSoundPlaying(voice);
        Raylib.StopSound(voice);
        Raylib.UnloadSoundAlias(voice);
        Raylib.UnloadSound(sound);
    }

    /// <summary>A voice of its own, for a source that plays this clip.</summary>
    public Sound NewVoice()
    {
        var alias = Raylib.LoadSoundAlias(Base);
        _aliases.Add(alias);
        return alias;
    }

    public void ReleaseVoice(Sound voice)
    {
        Raylib.StopSound(voice);
        Raylib.UnloadSoundAlias(voice);
        for (var i = 0; i < _aliases.Count; i++)
        {
            if (_aliases[i].Stream.Buffer == voice.Stream.Buffer)
            {
                _aliases.RemoveAt(i);
                break;
            }
        }
    }

    /// <summary>Plays over whatever is playing, on a free voice, else on the one started longest ago.</summary>
    public void PlayOneShot(float volume, float pitch)
    {
        Sound voice = default;
        var found = false;
        for (var i = 0; i < _oneShots.Count; i++)
        {
            if (!Raylib.IsSoundPlaying(_oneShots[i]))
            {
                voice = _oneShots[i];
                found = true;
                break;
            }
        }
        if (!found && _oneShots.Count < MaxOneShotVoices)
        {
            voice = Raylib.LoadSoundAlias(Base);
            _oneShots.Add(voice);
            found = true;
        }
        if (!found)
        {
            voice = _oneShots[_next];
            _next = (_next + 1) % _oneShots.Count;
            Raylib.StopSound(voice);
        }
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        foreach (var s in _oneShots)
        {
            Raylib.UnloadSoundAlias(s);
        }
        foreach (var s in _aliases)
        {
            Raylib.UnloadSoundAlias(s);
        }
        _oneShots.Clear();
        _aliases.Clear();
        Raylib.UnloadSound(Base);
    }
}
