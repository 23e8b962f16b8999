namespace FlipBeat.Game;

/// <summary>What one step of the chart walk fired: at most one entry of each list.</summary>
public readonly struct ChartCues
{
    public bool SpeedUp { get; init; }

    /// <summary>The entry after the cued speed-up: its i1 is the target speed, its i2 is taken off the coin delay.</summary>
    public Beat? SpeedUpValues { get; init; }

    public bool Spawn { get; init; }

    /// <summary>What the spawn cue makes, from the entry after it; null when the last entry was cued.</summary>
    public Obstacle? Obstacle { get; init; }

    public bool MainBeat { get; init; }

    public bool BassBeat { get; init; }
}
