namespace FlipBeat.Game.Content;

/// <summary>A section placed in time: first bar, bar count, start and end in seconds.</summary>
public sealed record SectionSpan(string Name, SectionKind Kind, int StartBar, int Bars, float Start, float End);
