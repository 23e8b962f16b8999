/*
 * Labels the part a section plays in a song's arrangement.
 */
namespace FlipBeat.Game.Content;

public enum SectionKind
{
    Intro,
    Build,
    Main,
    Break,
    Drop,
    Outro,
}
