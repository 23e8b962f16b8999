namespace FlipBeat.Game.Import;

/// <summary>A stretch of a song between two changes of energy or sound: seconds, its bars, and how loud it is (dB).</summary>
public sealed record FoundSection(float Start, float End, int FirstBar, int Bars, float LoudnessDb);
