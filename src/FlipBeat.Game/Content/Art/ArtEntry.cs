using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// One registered sprite with what the art sheet and the scene builders want to know about it:
/// its family, the scale it is meant to be drawn at (its intended world size is WorldSize × that),
/// and whether it is painted in greys to take the level colour as a tint.
/// </summary>
public sealed record ArtEntry(Sprite Sprite, string Family, float IntendedScale, bool Tinted, string Note)
{
    public System.Numerics.Vector2 IntendedWorldSize => Sprite.WorldSize * IntendedScale;
}
