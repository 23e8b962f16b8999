namespace FlipBeat.Game;

/// <summary>The sense of a challenge's comparison; both include equality.</summary>
public enum Operation
{
    MoreThan = 0,
    LessThan = 1,
    None = 2,
}
