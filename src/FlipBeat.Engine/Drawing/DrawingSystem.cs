namespace FlipBeat.Engine;

/// <summary>What there is to draw, and the engine-side motion of effects and animations.</summary>
public sealed class DrawingSystem
{
    private readonly List<SpriteRenderer> _renderers = new(256);
    private readonly List<ParticleEmitter> _emitters = new(32);
    private readonly List<Animator> _animators = new(16);

    // Buffers of emitters that went, for the next emitters to fill: scenes come and go, buffers stay.
    private readonly List<Particle[]> _spareParticles = new(32);
    private uint _seed;

    internal DrawingSystem(int seed) => _seed = (uint)seed * 2654435761u + 12345u;

    /// <summary>In creation order; the host sorts by sorting order, stable.</summary>
    public IReadOnlyList<SpriteRenderer> Renderers => _renderers;

    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void Add(SpriteRenderer r)
    {
        if (!r.GameObject.IsTemplate)
        {
            _renderers.Add(r);
        }
    }

    internal void Remove(SpriteRenderer r) => _renderers.Remove(r);

    internal void Add(ParticleEmitter e)
    {
        if (!e.GameObject.IsTemplate)
        {
            _emitters.Add(e);
        }
    }

    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);

    internal void Add(Animator a)
    {
        if (!a.GameObject.IsTemplate)
        {
            _animators.Add(a);
        }
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    internal Particle[] RentParticles(int size)
    {
        for (var i = 0; i < _spareParticles.Count; i++)
        {
            var buffer = _spareParticles[i];
            if (buffer.Length >= size)
            {
                _spareParticles[i] = _spareParticles[^1];
                _spareParticles.RemoveAt(_spareParticles.Count - 1);
                return buffer;
            }
        }
        return new Particle[size];
    }

    /// <summary>The scene's emitters take their room as it is built: a big burst mid-run finds it ready.</summary>
    internal void MakeRoom()
    {
        if (Undrawn)
        {
            return;
        }
        for (var i = 0; i < _emitters.Count; i++)
        {
            if (!_emitters[i].IsDestroyed)
            {
                _emitters[i].TakeRoom();
            }
        }
    }

    internal uint NextEmitterSeed()
    {
        _seed = _seed * 1664525u + 1013904223u;
        return _seed | 1u;
    }

    /// <summary>
    /// Set where nothing is drawn (a server playing a replay): particles and animations, which only change what is
    /// drawn, are not moved. The game's own state steps the same either way.
    /// </summary>
    public bool Undrawn { get; set; }

    internal void Tick(float dt)
    {
        if (Undrawn)
        {
            return;
        }
        for (var i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (!e.IsDestroyed && e.GameObject.ActiveInHierarchy)
            {
                e.Tick(dt);
            }
        }
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsDestroyed && a.GameObject.ActiveInHierarchy)
            {
                a.Tick(dt);
            }
        }
    }

    internal void RemoveDestroyed()
    {
        _renderers.RemoveAll(static r => r.IsDestroyed);
        for (var i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (e.IsDestroyed && e.TakeBuffer() is { Length: > 0 } buffer)
            {
                _spareParticles.Add(buffer);
            }
        }
        _emitters.RemoveAll(static e => e.IsDestroyed);
        _animators.RemoveAll(static a => a.IsDestroyed);
    }
}
