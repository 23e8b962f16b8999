namespace FlipBeat.Game;

/// <summary>The level just won, so the level select that opens next can point at the one after it.</summary>
public sealed class LevelSelectFocus
{
    public string? Won;
}
