using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Throws out a burst of particles when its object appears (explosions, star bursts, impacts).</summary>
public sealed class EffectBurst : Behaviour
{
    public ParticleEmitter? emitter;
    public int count = 24;

    protected override void Awake()
    {
        if (emitter.IsAlive())
        {
            emitter.Burst(count);
        }
    }
}
