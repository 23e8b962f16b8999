namespace FlipBeat.Game.Content;

/// <summary>The voices a song can use; each reads its layer's pattern in its own way.</summary>
public enum Instrument
{
    /// <summary>Steps: x hit, X accent, o ghost, . rest.</summary>
    Kick,
    Snare,
    Clap,
    ClosedHat,
    OpenHat,

    /// <summary>Steps relative to the bar's chord: r root, o root an octave up, 3 third, 5 fifth, 7 seventh, - hold, . rest.</summary>
    Bass,

    /// <summary>Steps: x strikes the bar's chord, - holds it, . lets it go.</summary>
    Pad,
    Stab,

    /// <summary>Steps 0-9: the n-th tone of the bar's chord counted upward, - hold, . rest.</summary>
    Arp,

    /// <summary>Space-separated steps: a note name such as E5 or C#4, - hold, . rest.</summary>
    Lead,

    /// <summary>A noise sweep over the layer's whole span; the pattern is not read.</summary>
    Riser,

    /// <summary>A crash with a low boom, on x steps.</summary>
    Impact,
}
