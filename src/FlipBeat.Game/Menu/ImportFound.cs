using FlipBeat.Game.Import;

namespace FlipBeat.Game.Menu;

/// <summary>
/// What the import heard in a song, for its screen: the title (its tags' when it has them), length, tempo,
/// the first beat of the first bar, every beat (for the click), and the clip the song can be heard from.
/// </summary>
public sealed record ImportFound(string Title, float Seconds, float Bpm, float FirstBeat, IReadOnlyList<float> Beats, string Clip, TempoAdjust Change);
