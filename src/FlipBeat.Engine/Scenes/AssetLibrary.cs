namespace FlipBeat.Engine;

/// <summary>Named sprites and sounds, loadable by name.</summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly Dictionary<string, AudioClip> _clips = new();

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public void Add(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>A clip also known by another name (one song serving as another scene's music).</summary>
    public void Add(string name, AudioClip clip) => _clips[name] = clip;

    /// <summary>
    /// A sound a scene asks for by name that is not there throws instead of being logged: tests set this, so
    /// a misspelt name fails the scene's build rather than going quiet.
    /// </summary>
    public bool MissingClipThrows { get; set; }

    /// <summary>The sprite of that name, or null when there is none.</summary>
    public Sprite? LoadSprite(string name) => _sprites.GetValueOrDefault(name);

    public AudioClip? LoadClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>
    /// The sound a scene needs by name. A missing one is an error: thrown when <see cref="MissingClipThrows"/>,
    /// else written to the log, and the sound stays unset (never a silent stand-in).
    /// </summary>
    public AudioClip? RequireClip(string name, ILog log)
    {
        if (_clips.TryGetValue(name, out var clip))
        {
            return clip;
        }
        var message = $"no sound named '{name}'; the sounds are: {string.Join(", ", _clips.Keys.Order(StringComparer.Ordinal))}";
        if (MissingClipThrows)
        {
            throw new KeyNotFoundException(message);
        }
        log.Write(message);
        return null;
    }

    /// <summary>
    /// A library of its own holding the same sprites and sounds, for a world on another thread: a scene that adds
    /// what it misses then adds it to its own copy, never to a library other threads read.
    /// </summary>
    public AssetLibrary Copy()
    {
        var copy = new AssetLibrary { MissingClipThrows = MissingClipThrows };
        foreach (var (name, sprite) in _sprites)
        {
            copy._sprites[name] = sprite;
        }
        foreach (var (name, clip) in _clips)
        {
            copy._clips[name] = clip;
        }
        return copy;
    }

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public IEnumerable<AudioClip> Clips => _clips.Values;
}
