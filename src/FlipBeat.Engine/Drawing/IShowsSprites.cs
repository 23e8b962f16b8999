namespace FlipBeat.Engine;

/// <summary>
/// A component that puts sprites of its own on a renderer while the scene runs (frames of an animation), so the
/// host can have their textures ready before they first appear.
/// </summary>
public interface IShowsSprites
{
    IReadOnlyList<Sprite> SpritesShown { get; }
}
