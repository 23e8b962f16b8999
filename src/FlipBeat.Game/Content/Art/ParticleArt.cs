/*
 * Registers one drawing callback per particle sprite in an art set. Each callback passes through a
 * shared wrapper that centres the view before painting, so shapes can be written in -1..1
 * coordinates. Within a drawing, calls paint in order, usually an additive glow first and the fill
 * over it.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>Particle sprites: white, 64 px for one unit, so emitters give them size and colour.</summary>
public static class ParticleArt
{
    /// <summary>
    /// Serves as width, height and pixels per unit alike, so changing it alters sharpness while the
    /// drawings scale along.
    /// </summary>
    public const int Size = 64;

    public static void AddTo(ArtSet set)
    {
        set.Family = "Particles";
        // The glow ends at 0.12 + 0.85 = 0.97, just inside the canvas edge at 1, so the dot fades
        // out uncut.
        Add(set, SpriteNames.ParticleDot, c => c.Glow(Shape.Circle(0, 0, 0.12f), 0.85f, Color.White, 1f), "soft dot");
        Add(set, SpriteNames.ParticleSpark, Spark, "streak");
        Add(set, SpriteNames.ParticleTrail, c =>
        {
            var sq = Shape.Box(0, 0, 0.36f, 0.36f, 0.12f);
            c.Glow(sq, 0.55f, Color.White, 0.6f);
            c.Fill(sq, Paint.Radial(0, 0, 0.5f, Color.White, Color.White.WithAlpha(0.55f)));
        }, "runner trail");
        Add(set, SpriteNames.ParticlePuff, Puff, "boost puff");
        Add(set, SpriteNames.ParticleShard, c =>
        {
            var shard = Shape.Polygon(new(-0.55f, -0.4f), new(0.7f, -0.05f), new(-0.2f, 0.55f));
            c.Glow(shard, 0.25f, Color.White, 0.6f);
            c.Fill(shard, Paint.Linear(-0.5f, -0.4f, Color.White, 0.3f, 0.5f, new Color(0.7f, 0.7f, 0.7f, 1f)));
            c.Stroke(shard, 0.05f, Color.White);
        }, "explosion shard");
        Add(set, SpriteNames.ParticleStarBurst, c =>
        {
            var star = Shape.Star(0, 0, 0.72f, 0.32f, 5, -90f, 0.06f);
            c.Glow(star, 0.3f, Color.White, 0.6f);
            c.Fill(star, Color.White);
        }, "star burst");
        Add(set, SpriteNames.ParticleSparkle, c =>
        {
            var twinkle = Shape.Star(0, 0, 0.9f, 0.12f, 4, -90f, 0.02f);
            c.Glow(twinkle, 0.35f, Color.White, 0.7f);
            c.Fill(twinkle, Color.White);
            // Painted after the opaque star, so this light shows only between the thin arms.
            c.Glow(Shape.Circle(0, 0, 0.08f), 0.35f, Color.White, 0.8f);
        }, "drop sparkle");
    }

    /// <summary>
    /// CentreView makes one design unit 32 px here; without it, a fresh canvas maps one unit to one
    /// pixel from the corner.
    /// </summary>
    private static void Add(ArtSet set, string name, Action<PixelCanvas> draw, string note) =>
        set.Add(name, Size, Size, Size, c =>
        {
            c.CentreView();
            draw(c);
        }, note: note);

    private static void Spark(PixelCanvas c)
    {
        var streak = Shape.Polygon(new Vector2(-0.95f, 0), new(0, -0.13f), new(0.95f, 0), new(0, 0.13f));
        c.Glow(streak, 0.3f, Color.White, 0.7f);
        c.Fill(streak, Color.White);
    }

    private static void Puff(PixelCanvas c)
    {
        // One union keeps overlapping lobes from being painted twice, which would show as denser
        // patches in the translucent fill.
        var cloud = Shape.Circle(-0.25f, 0.08f, 0.38f).Union(Shape.Circle(0.22f, 0.12f, 0.34f)).Union(Shape.Circle(0.02f, -0.2f, 0.4f));
        c.Glow(cloud, 0.45f, Color.White, 0.5f);
        c.Fill(cloud, Paint.Radial(0, -0.1f, 0.75f, Color.White.WithAlpha(0.85f), Color.White.WithAlpha(0.35f)));
    }
}
