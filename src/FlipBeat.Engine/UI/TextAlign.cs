/*
 * Horizontal placement choices for a Text label, which starts as Center.
 */
namespace FlipBeat.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
