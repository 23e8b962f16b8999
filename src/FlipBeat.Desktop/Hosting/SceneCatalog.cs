using FlipBeat.Desktop.Demo;
using FlipBeat.Desktop.Online;
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Desktop.Hosting;

/// <summary>The scenes and assets the host opens, and how a finished run reads its outcome.</summary>
public sealed class SceneCatalog
{
    public required SceneRegistry Scenes { get; init; }

    public required AssetLibrary Assets { get; init; }

    /// <summary>The outcome of the level played, for the run summary; null when no level was played.</summary>
    public Func<World, string?> Outcome { get; init; } = static _ => null;

    /// <summary>What the house ads promote: the game's own levels, skins and challenges.</summary>
    public IReadOnlyList<AdPromotion> Promotions { get; init; } = GamePromotions();

    private static AdPromotion[] GamePromotions()
    {
        var all = AdPromotions.All;
        var list = new AdPromotion[all.Count];
        for (var i = 0; i < all.Count; i++)
        {
            list[i] = new AdPromotion(all[i].Title, all[i].Line, all[i].Sprite);
        }
        return list;
    }

    /// <summary>What the game ships with.</summary>
    public static SceneCatalog Create() => DemoScene.Catalog();
}
