using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// The player's master, music and effects volumes, saved as whole percents (unset: 100, the full volume the
/// game always played at), handed to the world's mix at every scene's start and whenever one changes.
/// The Music and Sound switches stay as they are and mute on top of these.
/// </summary>
public sealed class VolumeSettings : Behaviour
{
    public const string MasterKey = "MasterVolume";
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const int Full = 100;

    protected override void Awake() => Apply();

    public void Apply()
    {
        var audio = World.Audio;
        audio.MasterVolume = Percent(MasterKey) / 100f;
        audio.MusicVolume = Percent(MusicKey) / 100f;
        audio.EffectsVolume = Percent(EffectsKey) / 100f;
    }

    public int Percent(string key) => PercentIn(Services.Store, key);

    public static int PercentIn(IKeyValueStore store, string key) =>
        int.TryParse(store.GetString(key), out var p) ? Math.Clamp(p, 0, Full) : Full;

    /// <summary>Changes one volume by a step, saves it and applies it at once.</summary>
    public void Step(string key, int by)
    {
        Services.Store.SetString(key, Math.Clamp(Percent(key) + by, 0, Full).ToString());
        Apply();
    }
}
