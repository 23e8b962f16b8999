namespace FlipBeat.Game;

/// <summary>What one step of the chart walk fired: at most one entry of each list.</summary>
public readonly struct ChartCues
{
    /// <summary>Set when a speed-up fired: the entry after the cued one, whose i1 is the target speed and i2 is taken off the coin delay.</summary>
    public Beat? SpeedUpValues { get; init; }

    public bool Spawn { get; init; }

    /// <summary>What the spawn cue makes, from the entry after it; null when the last entry was cued.</summary>
    public Obstacle? Obstacle { get; init; }

    public bool MainBeat { get; init; }

    public bool BassBeat { get; init; }
}
