/*
 * Assembles the smasher as one template: a root that carries the movement, with the housing,
 * piston, arrows and impact as its children. The piston is the only part given a collider here;
 * the others are pictures. Build makes the parts first, because the Smasher component added last
 * is handed the piston, impact and arrows it works with.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Scenes.ObstacleParts;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

/// <summary>The smasher: its housing sits just outside its edge; the crusher slams across the corridor to the far edge, warned by an arrow.</summary>
internal static class SmasherTemplate
{
    /// <summary>From just outside its edge to the far edge.</summary>
    private const float Travel = 2f * LevelScene.EdgeY + 0.4f;

    public static GameObject Build(World w)
    {
        var t = w.CreateTemplate("Smasher");
        t.AddComponent<Move>().speed = 4f;
        var housing = w.CreateObject("Housing", t.Transform);
        var h = housing.AddComponent<SpriteRenderer>();
        h.Sprite = Art(w, SpriteNames.SmasherBody, 200, 130, Palette.Orange);
        h.SortingOrder = 3;
        // Starts at the root's origin with sorting order 2 against the housing's 3. Untinted, it
        // gets no DropColo, and in a world nobody sees Deadly gives it only its box.
        var piston = Deadly(w, "Piston", t.Transform, Vector3.Zero, new Vector2(1.2f, 0.9f), SpriteNames.SmasherPiston, 170, 110, tinted: false);
        var up = Arrow(w, "UpArrow", t.Transform, 2.2f, SpriteNames.SmasherArrowUp);
        var down = Arrow(w, "DownArrow", t.Transform, -2.2f, SpriteNames.SmasherArrowDown);
        var particle = w.CreateObject("Impact", t.Transform);
        var flash = particle.AddComponent<SpriteRenderer>();
        flash.Sprite = Art(w, SpriteNames.SmasherImpact, 360, 180, Palette.Tint);
        flash.Additive = true;
        ParticlePresets.Burst(particle, Art(w, SpriteNames.ParticleSpark, 64, 64, Palette.Tint, 64f), count: 30, lifetime: 0.5f,
            speedMin: 3f, speedMax: 8f, startSize: 0.35f, endSize: 0f, start: Palette.Gold, end: Palette.Red.WithAlpha(0f));
        // Inactive from the start, so neither the flash nor the sparks show until the impact is
        // activated.
        particle.SetActive(false);
        var smasher = t.AddComponent<Smasher>();
        smasher.whenSlamDown = 2f;
        smasher.slamDownGO = piston;
        // The same distance with opposite signs serves both directions; the impact offsets below
        // repeat these values, so change them together.
        smasher.slamDownDown = -Travel;
        smasher.slamDownUp = Travel;
        smasher.slamDownSpeed = 3f;
        smasher.particle = particle;
        smasher.particleUp = Travel;
        smasher.particleDown = -Travel;
        smasher.upArrow = up;
        smasher.downArrow = down;
        return t;
    }

    private static GameObject Arrow(World w, string name, Transform parent, float y, string sprite)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, y, 0f);
        o.AddComponent<SpriteRenderer>().Sprite = Art(w, sprite, 110, 150, Palette.Tint);
        return o;
    }
}
