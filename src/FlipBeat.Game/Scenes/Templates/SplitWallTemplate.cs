using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Scenes.ObstacleParts;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// The split wall, a door centred on its spawn point: closed, its halves meet there; as it comes into view they
/// glide apart, slowly, so the way through grows around the door's own lane (or, in the drop, around where it landed).
/// </summary>
internal static class SplitWallTemplate
{
    private const float Closed = 1.8f;
    private const float Open = 5.5f;

    public static GameObject Build(World w)
    {
        var t = w.CreateTemplate("SplitWall");
        t.AddComponent<Move>().speed = 4f;
        var bottom = Deadly(w, "BottomHalf", t.Transform, new Vector3(0f, -Closed, 0f), new Vector2(0.6f, 3.5f), SpriteNames.SplitWallBottom, 100, 392);
        var top = Deadly(w, "TopHalf", t.Transform, new Vector3(0f, Closed, 0f), new Vector2(0.6f, 3.5f), SpriteNames.SplitWallTop, 100, 392);
        var spikes = Decoration(w, "Spikes", bottom.Transform, SpriteNames.SplitWallSpikes, 180, 392, order: 1, additive: false);
        var spikes2 = Decoration(w, "Spikes2", top.Transform, SpriteNames.SplitWallSpikes, 180, 392, order: 1, additive: false);
        var wall = t.AddComponent<WallController>();
        wall.weirdWall = true;
        wall.weirdwallSeperateX = 9f;
        wall.topwall = top;
        wall.bottomWall = bottom;
        wall.topWallDefaultPosition = new Vector3(0f, Closed, 0f);
        wall.bottomWallDefaultPosition = new Vector3(0f, -Closed, 0f);
        wall.topWallPosition = new Vector3(0f, Open, 0f);
        wall.bottomWallPosition = new Vector3(0f, -Open, 0f);
        wall.WallLerpSpeed = 0.03f;
        wall.spikes = spikes;
        wall.spikes2 = spikes2;
        return t;
    }
}
