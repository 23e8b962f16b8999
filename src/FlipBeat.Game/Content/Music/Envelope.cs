namespace FlipBeat.Game.Content;

/// <summary>
/// Attack, decay, sustain, release, as a function of the time since the note began and the
/// time the key was held. Release starts from wherever the curve was when the key came up,
/// so short notes never jump.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public float Level(float t, float gate)
    {
        if (t < gate)
        {
            return Held(t);
        }
        var fromLevel = Held(gate);
        var r = t - gate;
        return r >= Release ? 0f : fromLevel * (1f - r / Release) * (1f - r / Release);
    }

    /// <summary>Seconds the note sounds in all, release included.</summary>
    public float Length(float gate) => gate + Release;

    private float Held(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }
        var d = t - Attack;
        return Sustain + (1f - Sustain) * MathF.Exp(-d / MathF.Max(Decay, 1e-4f) * 3f);
    }
}
