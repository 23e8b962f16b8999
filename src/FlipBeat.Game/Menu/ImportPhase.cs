namespace FlipBeat.Game.Menu;

/// <summary>Where an import is: working (decoding, hearing, charting, proving), waiting for the player, kept, or failed.</summary>
public enum ImportPhase
{
    Idle,
    Working,
    Review,
    Kept,
    Failed,
}
