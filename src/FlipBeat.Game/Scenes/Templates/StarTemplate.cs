using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

/// <summary>The star pickup, rocking gently, and the burst it leaves when the runner takes it.</summary>
internal static class StarTemplate
{
    public static GameObject Build(World w)
    {
        // The burst, the picture and the rocking only show: a world nobody sees leaves them out (see ObstacleParts).
        var unseen = ObstacleParts.Unseen(w);
        var burst = unseen ? null : w.CreateTemplate("StarBurst");
        if (burst is not null)
        {
            ParticlePresets.Burst(burst, Art(w, SpriteNames.ParticleStarBurst, 64, 64, Palette.Yellow, 64f), count: 28, lifetime: 0.6f,
                speedMin: 2f, speedMax: 6f, startSize: 0.45f, endSize: 0.05f, start: Palette.Yellow, end: Palette.Orange.WithAlpha(0f), drag: 2f);
        }

        var t = w.CreateTemplate("Star");
        t.AddComponent<Move>().speed = 4f;
        if (!unseen)
        {
            var r = t.AddComponent<SpriteRenderer>();
            r.Sprite = Art(w, SpriteNames.Star, 96, 96, Palette.Yellow, 150f);
            r.SortingOrder = 4;
        }
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.SeeksContacts = false;
        c.Radius = 0.3f;
        // The rocking turns the star about its middle, where its circle is.
        if (!unseen)
        {
            var spin = t.AddComponent<sinrot>();
            spin.frequency = 3f;
            spin.multiplier = 15f;
        }
        var star = t.AddComponent<Star>();
        star.rb = t.AddComponent<Body>();
        star.rb.IsKinematic = true;
        star.particleEffect = burst;
        return t;
    }
}
