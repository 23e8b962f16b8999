namespace FlipBeat.Game.Content;

/// <summary>
/// One instrument playing one named pattern inside a section, looped over the layer's bars.
/// <paramref name="FromBar"/> and <paramref name="Bars"/> (0 = to the section's end) place it within the section.
/// </summary>
public sealed record SongLayer(Instrument Instrument, string Pattern, float Gain = 1f, int FromBar = 0, int Bars = 0, int Transpose = 0);
