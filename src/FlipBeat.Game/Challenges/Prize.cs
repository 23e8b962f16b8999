namespace FlipBeat.Game;

/// <summary>What a completed challenge pays.</summary>
public enum Prize
{
    Skin = 0,
    Coin = 1,
    None = 2,
}
