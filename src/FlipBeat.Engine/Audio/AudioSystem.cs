namespace FlipBeat.Engine;

/// <summary>Every audio source of the world, for the host to mirror.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new(16);

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>When set (by a host with a device), sources take their position from the device instead of the clock.</summary>
    public bool HostDrivesPlayback { get; set; }

    /// <summary>The player's volumes, 0 to 1, that every source's own volume is multiplied by on its way to the device.</summary>
    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    /// <summary>What reaches the device's mix of a source (or of one of its one-shots, with its scale).</summary>
    public float MixVolume(AudioSource s, float scale = 1f)
    {
        var bus = s.Bus == AudioBus.Music ? MusicVolume : EffectsVolume;
        return Math.Clamp(s.Volume * scale, 0f, 1f) * Math.Clamp(MasterVolume, 0f, 1f) * Math.Clamp(bus, 0f, 1f);
    }

    /// <summary>Headless runs drop one-shots at the end of each frame; a host takes them itself.</summary>
    public bool HostTakesOneShots { get; set; }

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Tick(float unscaledDt)
    {
        if (HostDrivesPlayback)
        {
            return;
        }
        for (var i = 0; i < _sources.Count; i++)
        {
            if (!_sources[i].IsDestroyed)
            {
                _sources[i].Advance(unscaledDt);
            }
        }
    }

    internal void EndFrame()
    {
        if (HostTakesOneShots)
        {
            return;
        }
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].ClearPendingOneShots();
        }
    }

    internal void RemoveDestroyed() => _sources.RemoveAll(static s => s.IsDestroyed);
}
