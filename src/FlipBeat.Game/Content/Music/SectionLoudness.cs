/*
 * Pairs a section's name and kind with its RMS level.
 */
namespace FlipBeat.Game.Content;

public sealed record SectionLoudness(string Name, SectionKind Kind, float RmsDb);
