using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Online;

namespace FlipBeat.Host.Content;

/// <summary>The scenes and assets the host opens, the songs still to render, the house ads' offers, and what went wrong loading content.</summary>
public sealed class SceneCatalog
{
    public required SceneRegistry Scenes { get; init; }

    public required AssetLibrary Assets { get; init; }

    /// <summary>Songs whose clips get their samples once rendered (or read from the cache).</summary>
    public IReadOnlyList<(SongDefinition Song, AudioClip Clip)> Songs { get; init; } = [];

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


    /// <summary>The levels of scenes 1, 2, ... in order, for the replays to name.</summary>
    public IReadOnlyList<FlipBeat.Game.Content.LevelData> Levels { get; init; } = [];

    /// <summary>The levels of the player's imported songs that have scenes (filled in by the host), for the replays to name.</summary>
    public List<FlipBeat.Game.Content.LevelData> MyLevels { get; } = [];

    /// <summary>The player's imported songs the level select lists (filled in by the host).</summary>
    public List<FlipBeat.Game.Menu.MySong> MySongs { get; init; } = [];

    /// <summary>What the editor may open (the host adds the imported songs).</summary>
    public FlipBeat.Game.Editor.EditorShelf Shelf { get; init; } = new();

    /// <summary>The levels saved from the editor that My songs lists (filled in by the host).</summary>
    public FlipBeat.Host.Editor.SavedCharts SavedCharts { get; } = new();

    /// <summary>One message per problem in a level file that was left out.</summary>
    public IReadOnlyList<string> ContentErrors { get; init; } = [];

    /// <summary>What the game ships with: the menu and the levels, then what <paramref name="more"/> adds after them.</summary>
    public static SceneCatalog Create(Action<SceneRegistry, AssetLibrary>? more = null)
    {
        var game = GameScenes.Create();
        more?.Invoke(game.Registry, game.Assets);
        return new SceneCatalog { Scenes = game.Registry, Assets = game.Assets, Songs = game.Songs, Levels = game.Levels.Levels, ContentErrors = game.Levels.Errors, MySongs = game.MySongs, Shelf = game.Shelf };
    }
}
