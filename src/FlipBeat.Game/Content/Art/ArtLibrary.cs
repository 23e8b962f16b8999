using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>Every sprite of the game, drawn in code. Registering is cheap: pixels are painted when a sprite is first used.</summary>
public static class ArtLibrary
{
    public static void RegisterAll(AssetLibrary assets)
    {
        foreach (var entry in Catalogue())
        {
            assets.Add(entry.Sprite);
        }
    }

    /// <summary>A fresh set of sprites with their notes, in sheet order.</summary>
    public static IReadOnlyList<ArtEntry> Catalogue()
    {
        var set = new ArtSet();
        RunnerArt.AddTo(set);
        AirplaneArt.AddTo(set);
        WallArt.AddTo(set);
        SmasherArt.AddTo(set);
        PickupArt.AddTo(set);
        SceneryArt.AddTo(set);
        ParticleArt.AddTo(set);
        EffectArt.AddTo(set);
        UiArt.AddTo(set);
        IconArt.AddTo(set);
        TitleArt.AddTo(set);
        return set.Entries;
    }
}
