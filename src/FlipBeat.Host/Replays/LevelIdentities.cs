using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Host.Replays;

/// <summary>
/// The levels replays are made of, by scene: the shipped ones at scenes 1, 2, ... and the levels of the player's
/// imported songs, wherever their scenes were added. A level of the player's own is one the server does not ship,
/// so its identity carries its record: worked out afresh each time its scene opens (an edit saved over it changes
/// the record in place), and kept from then on for the boards and best runs to name it.
/// </summary>
public sealed class LevelIdentities
{
    private readonly IReadOnlyList<LevelIdentity> _shipped;
    private readonly SceneRegistry? _scenes;
    private readonly IReadOnlyList<LevelData> _mine;
    private readonly Dictionary<LevelData, LevelIdentity> _made = new(ReferenceEqualityComparer.Instance);
    private readonly Lock _lock = new();

    /// <param name="shipped">The levels of scenes 1, 2, ... in order.</param>
    /// <param name="scenes">Where the player's levels have their scenes.</param>
    /// <param name="mine">The player's levels; the list may grow while the game runs (a song kept).</param>
    public LevelIdentities(IReadOnlyList<LevelIdentity> shipped, SceneRegistry? scenes = null, IReadOnlyList<LevelData>? mine = null)
    {
        _shipped = shipped;
        _scenes = scenes;
        _mine = mine ?? [];
    }

    /// <summary>The level a scene index opens, or null for other scenes.</summary>
    public LevelIdentity? ByScene(int scene)
    {
        if (scene >= 1 && scene <= _shipped.Count)
        {
            return _shipped[scene - 1];
        }
        return _scenes is not null && scene > _shipped.Count && scene < _scenes.Count ? Mine(_scenes.NameOf(scene), fresh: true)?.Identity : null;
    }

    /// <summary>The level of the scene by its name and the scene's index, or null when the scene is not a level.</summary>
    public (LevelIdentity Identity, int Scene)? ByName(string scene)
    {
        for (var i = 0; i < _shipped.Count; i++)
        {
            if (_shipped[i].Name == scene)
            {
                return (_shipped[i], i + 1);
            }
        }
        return Mine(scene, fresh: false);
    }

    private (LevelIdentity Identity, int Scene)? Mine(string scene, bool fresh)
    {
        if (_scenes is null)
        {
            return null;
        }
        lock (_lock)
        {
            for (var i = 0; i < _mine.Count; i++)
            {
                var level = _mine[i];
                if (level.sceneName != scene || _scenes.IndexOf(scene) is var index && index < 0)
                {
                    continue;
                }
                if (fresh || !_made.TryGetValue(level, out var identity))
                {
                    identity = LevelIdentity.Of(level, shipped: false);
                    _made[level] = identity;
                }
                return (identity, index);
            }
        }
        return null;
    }
}
