using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Scenes.ObstacleParts;

namespace FlipBeat.Game.Scenes;

/// <summary>The plain wall: it stands on its edge and reaches 2.1 units into the corridor; its glow and spikes show from the drop on.</summary>
internal static class WallTemplate
{
    public static GameObject Build(World w)
    {
        var t = w.CreateTemplate("Wall");
        t.AddComponent<Move>().speed = 4f;
        var spikes = Decoration(w, "Spikes", t.Transform, SpriteNames.WallSpikes, 180, 464, order: 1, additive: false);
        Deadly(w, "Block", t.Transform, Vector3.Zero, new Vector2(0.6f, 4.2f), SpriteNames.Wall, 100, 464);
        var glow = Decoration(w, "Glow", t.Transform, SpriteNames.WallGlow, 260, 640, order: 3, additive: true);
        var wall = t.AddComponent<WallController>();
        wall.beatSize = 0.35f;
        wall.glow = glow;
        wall.spikes = spikes;
        return t;
    }
}
