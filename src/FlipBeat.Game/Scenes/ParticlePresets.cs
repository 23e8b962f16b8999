using FlipBeat.Engine;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// The level's particle effects, set up one way: a steady stream that its owner turns on and off, or a
/// one-shot burst thrown out once when its object is made (the templates of explosions, pops and sparks).
/// </summary>
public static class ParticlePresets
{
    /// <summary>A stream toward <paramref name="direction"/> degrees (180 is backward, against the run), emitting from the start.</summary>
    public static ParticleEmitter Stream(GameObject o, Sprite sprite, float rate, float lifetime, float speedMin, float speedMax,
        float startSize, float endSize, Color start, Color end, float direction, float spread)
    {
        var fx = Look(o, sprite, lifetime, speedMin, speedMax, startSize, endSize, start, end);
        fx.Rate = rate;
        fx.Direction = direction;
        fx.Spread = spread;
        return fx;
    }

    /// <summary><paramref name="count"/> particles all at once, every way, when the object is made; never a stream.</summary>
    public static ParticleEmitter Burst(GameObject o, Sprite sprite, int count, float lifetime, float speedMin, float speedMax,
        float startSize, float endSize, Color start, Color end, float drag = 0f, float spinMax = 0f)
    {
        var fx = Look(o, sprite, lifetime, speedMin, speedMax, startSize, endSize, start, end);
        fx.Emitting = false;
        fx.Rate = 0f;
        fx.Drag = drag;
        fx.SpinMax = spinMax;
        var pop = o.AddComponent<EffectBurst>();
        pop.emitter = fx;
        pop.count = count;
        return fx;
    }

    private static ParticleEmitter Look(GameObject o, Sprite sprite, float lifetime, float speedMin, float speedMax,
        float startSize, float endSize, Color start, Color end)
    {
        var fx = o.AddComponent<ParticleEmitter>();
        fx.Sprite = sprite;
        fx.Lifetime = lifetime;
        fx.SpeedMin = speedMin;
        fx.SpeedMax = speedMax;
        fx.StartSize = startSize;
        fx.EndSize = endSize;
        fx.StartColor = start;
        fx.EndColor = end;
        return fx;
    }
}
