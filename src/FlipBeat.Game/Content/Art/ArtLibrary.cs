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

    /// <summary>
    /// Paints every registered sprite that has not been painted yet, spread over the thread pool. Meant
    /// for a start-up worker, so the main thread finds the pixels ready; a sprite the main thread asks
    /// for meanwhile is simply painted there as well.
    /// </summary>
    public static void Prepaint(AssetLibrary assets, CancellationToken cancel = default)
    {
        var sprites = assets.Sprites.ToArray();
        Parallel.ForEach(sprites, new ParallelOptions { CancellationToken = cancel }, s => s.GetPixels());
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
