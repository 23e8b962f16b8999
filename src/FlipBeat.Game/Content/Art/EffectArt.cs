/*
 * Registers white effect sprites whose shape lies in their alpha. The two full-area effects
 * compute alpha per point through Shade, with Smooth for soft ramps, while the ring is built from
 * a shape and its glow.
 */
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>Full-screen and burst effects, white so they take any colour.</summary>
public static class EffectArt
{
    public static void AddTo(ArtSet set)
    {
        set.Family = "Effects";
        // 480 x 270 at 25 px per unit: 19.2 x 10.8 units, the whole view; smooth enough to stretch.
        set.Add(SpriteNames.BeatFlash, 480, 270, 25f, BeatFlash, note: "full-screen vignette, additive");
        set.Add(SpriteNames.FlipGradient, 160, 680, 100f, FlipGradient, note: "beam across the corridor after a flip");
        set.Add(SpriteNames.ShockRing, 256, 256, 100f, c =>
        {
            c.SetView(128, 128, 100);
            var ring = Shape.Ring(0, 0, 1.0f, 0.06f);
            c.EdgeGlow(ring, 0.25f, Color.White, 0.8f);
            c.Fill(ring, Color.White);
        }, note: "explosion and burst ring");
    }

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1, flat at both ends and held outside them; e0 and e1 must
    /// differ.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void BeatFlash(PixelCanvas c)
    {
        c.SetView(c.Width / 2f, c.Height / 2f, c.Width / 2f);
        var aspect = (float)c.Width / c.Height;
        c.Shade((x, y) =>
        {
            // Elliptical distance: 0 at the centre, 1 at the middle of each side.
            var dx = x;
            var dy = y * aspect;
            var d = MathF.Sqrt(dx * dx * 0.75f + dy * dy);
            // d is about 0.87 at the left and right edges, 1 at the top and bottom and 1.32 in the
            // corners, so the final alpha is about 0.4, 0.6 and 0.9.
            var a = Smooth(0.45f, 1.35f, d);
            return Color.White.WithAlpha(a * 0.9f);
        });
    }

    private static void FlipGradient(PixelCanvas c)
    {
        c.SetView(c.Width / 2f, c.Height / 2f, 100);
        // Half the height in design units, 680 / 200 = 3.4; the divisor is twice the view's 100
        // and must follow it.
        var halfH = c.Height / 200f;
        c.Shade((x, y) =>
        {
            var across = MathF.Exp(-(x * x) / (2f * 0.22f * 0.22f));
            var along = 1f - Smooth(halfH * 0.55f, halfH, MathF.Abs(y));
            var core = MathF.Exp(-(x * x) / (2f * 0.04f * 0.04f)) * 0.6f;
            // On the centre line the sum is 0.55 + 0.6 = 1.15, hence the cap at 1.
            return Color.White.WithAlpha(MathF.Min(1f, (across * 0.55f + core) * along));
        });
    }
}
