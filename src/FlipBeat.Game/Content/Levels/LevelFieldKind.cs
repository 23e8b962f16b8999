namespace FlipBeat.Game.Content;

/// <summary>What a level field holds, as an editor would offer it.</summary>
public enum LevelFieldKind
{
    Text,
    Number,
    Integer,
    Flag,
    Colours,
    Chart,
}
