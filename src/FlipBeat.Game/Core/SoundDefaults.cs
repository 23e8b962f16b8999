using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// The first run's sound settings, for a level opened before any menu (from the command line): the menu
/// writes them at its first opening, so a level on a fresh save would otherwise play silent.
/// </summary>
public static class SoundDefaults
{
    public static void WriteIfUnset(IKeyValueStore store)
    {
        if (store.GetString(SaveKeys.Music) == "")
        {
            store.SetString(SaveKeys.Music, SaveKeys.On);
        }
        if (store.GetString(SaveKeys.SFX) == "")
        {
            store.SetString(SaveKeys.SFX, SaveKeys.On);
        }
    }
}
