namespace FlipBeat.Game;

/// <summary>What a spawn cue makes. A wall may come as a split wall; the director picks that when it makes one.</summary>
public enum ObstacleKind
{
    Wall,
    Smasher,
}
