namespace FlipBeat.Engine;

/// <summary>Named sprites and sounds, loadable by name.</summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly Dictionary<string, AudioClip> _clips = new();

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public void Add(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>The sprite of that name, or null when there is none.</summary>
    public Sprite? LoadSprite(string name) => _sprites.GetValueOrDefault(name);

    public AudioClip? LoadClip(string name) => _clips.GetValueOrDefault(name);

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public IEnumerable<AudioClip> Clips => _clips.Values;
}
