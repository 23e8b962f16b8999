namespace FlipBeat.Engine;

/// <summary>Every audio source of the world, for the host to mirror.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new(16);

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>When set (by a host with a device), sources take their position from the device instead of the clock.</summary>
    public bool HostDrivesPlayback { get; set; }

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
