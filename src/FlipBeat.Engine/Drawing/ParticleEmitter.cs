using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>
/// A particle effect simulated by the engine, so the host only draws. Particles live in world space
/// unless <see cref="WorldSpace"/> is off, in which case they follow the emitter.
/// </summary>
public sealed class ParticleEmitter : Component
{
    [NotCopied]
    private Particle[] _particles = Array.Empty<Particle>();
    [NotCopied]
    private int _count;
    [NotCopied]
    private float _due;
    [NotCopied]
    private uint _rng;

    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 20f;

    public float Lifetime { get; set; } = 1f;

    /// <summary>Each particle's life is Lifetime × (1 ± this).</summary>
    public float LifetimeVariance { get; set; }

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 2f;

    /// <summary>Degrees, relative to the emitter's rotation; 90 is up.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width of the cone of directions, degrees.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Multiplies the world's gravity (9.81 down) for the particles.</summary>
    public float GravityModifier { get; set; }

    public float Drag { get; set; }

    public float SpinMax { get; set; }

    /// <summary>Size of the box, in world units, that new particles start in.</summary>
    public Vector2 ShapeSize { get; set; }

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public Sprite? Sprite { get; set; }

    public int SortingOrder { get; set; }

    public bool Additive { get; set; } = true;

    public bool WorldSpace { get; set; } = true;

    public int MaxParticles { get; set; } = 256;

    public int Count => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public long Emitted { get; private set; }

    /// <summary>Emits a number of particles at once.</summary>
    public void Burst(int count)
    {
        // Nobody would see them, and they draw on the emitter's own generator: a world not drawn makes none.
        if (World.Drawing.Undrawn)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    public void Clear() => _count = 0;

    internal override void Attached()
    {
        _rng = World.Drawing.NextEmitterSeed();
        World.Drawing.Add(this);
    }

    // A copy made again keeps the room it was given as a spare; a gone copy's went back to the pool when it went.
    protected internal override void OnCopied()
    {
        _count = 0;
        _due = 0f;
    }

    /// <summary>Takes the room for its particles now (as its scene is built), so its first ones allocate nothing.</summary>
    internal void TakeRoom()
    {
        if (_particles.Length < MaxParticles)
        {
            var buffer = World.Drawing.RentParticles(MaxParticles);
            Array.Copy(_particles, buffer, _count);
            _particles = buffer;
        }
    }

    /// <summary>Gives up the particle buffer (the emitter has gone); it keeps none.</summary>
    internal Particle[] TakeBuffer()
    {
        var buffer = _particles;
        _particles = Array.Empty<Particle>();
        _count = 0;
        return buffer;
    }

    internal void Tick(float dt)
    {
        if (Emitting && Rate > 0f)
        {
            _due += Rate * dt;
            while (_due >= 1f)
            {
                _due -= 1f;
                Spawn();
            }
        }
        else
        {
            _due = 0f;
        }
        var gravity = -9.81f * GravityModifier * dt;
        var drag = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity.Y += gravity;
            p.Velocity *= drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void Spawn()
    {
        if (_count >= MaxParticles)
        {
            return;
        }
        TakeRoom();
        var angle = Direction + Transform.Rotation + (Next01() - 0.5f) * Spread;
        var speed = SpeedMin + (SpeedMax - SpeedMin) * Next01();
        var dir = Maths.Rotate(Vector2.UnitX, angle);
        var offset = new Vector2((Next01() - 0.5f) * ShapeSize.X, (Next01() - 0.5f) * ShapeSize.Y);
        var origin = Vector2.Zero;
        if (WorldSpace)
        {
            var w = Transform.Position;
            origin = new Vector2(w.X, w.Y);
        }
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = dir * speed,
            Age = 0f,
            Life = MathF.Max(0.01f, Lifetime * (1f + (Next01() * 2f - 1f) * LifetimeVariance)),
            Rotation = Next01() * 360f,
            Spin = (Next01() * 2f - 1f) * SpinMax,
        };
        Emitted++;
    }

    // Its own generator, so effects never shift the game's random draws.
    private float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
