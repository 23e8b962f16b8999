namespace FlipBeat.Game.Calibration;

public enum CalibrationPhase
{
    /// <summary>The instructions, waiting for the player to start.</summary>
    Ready,

    /// <summary>The click plays; the player taps with what they hear.</summary>
    Listening,

    /// <summary>The sound's figures shown; the sight pass next, or skipped.</summary>
    Heard,

    /// <summary>Silent flashes; the player taps with what they see.</summary>
    Watching,

    /// <summary>Every figure shown and the offset they give, to save or not.</summary>
    Done,

    /// <summary>A pass ran out of beats before enough taps came.</summary>
    TooFew,
}
