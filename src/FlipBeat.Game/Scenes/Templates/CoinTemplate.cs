using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

/// <summary>The coin pickup: tagged "Coin", spinning through its frames, with a body that waits kinematic until it is knocked away.</summary>
internal static class CoinTemplate
{
    public static GameObject Build(World w)
    {
        var t = w.CreateTemplate("Coin");
        t.Tag = "Coin";
        t.AddComponent<Move>().speed = 4f;
        // A world nobody sees copies only what the rules meet (see ObstacleParts).
        if (!ObstacleParts.Unseen(w))
        {
            Draw(w, t);
        }
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        // Only the player's colliders look for what they touch: what a coin meets besides them means nothing.
        c.SeeksContacts = false;
        c.Radius = 0.25f;
        t.AddComponent<Coin>().rb = t.AddComponent<Body>();
        t.GetComponent<Body>()!.IsKinematic = true;
        return t;
    }

    // The coin's picture, spinning through its frames.
    private static void Draw(World w, GameObject t)
    {
        var r = t.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, SpriteNames.Coin, 72, 72, Palette.Gold, 144f);
        r.SortingOrder = 4;
        var spin = t.AddComponent<Animation>();
        spin.FPS = 12f;
        spin.Coke = r;
        foreach (var frame in SpriteNames.CoinSpin)
        {
            spin.Images.Add(Art(w, frame, 72, 72, Palette.Gold, 144f));
        }
    }
}
