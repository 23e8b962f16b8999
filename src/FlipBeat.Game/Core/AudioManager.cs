using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Plays short sounds, each subject to the player's music or sound-effect setting at the moment of the call.</summary>
public sealed class AudioManager : Behaviour
{
    private static readonly ClassWide<AudioManager> s_instance = new();

    public static AudioManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public AudioSource? source;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void PlaySound(AudioClip? clip, float volume, bool sfxfalsemusictrue)
    {
        var setting = Services.Store.GetString(sfxfalsemusictrue ? SaveKeys.Music : SaveKeys.SFX);
        if (setting == SaveKeys.On)
        {
            source?.PlayOneShot(clip, volume);
        }
    }
}
