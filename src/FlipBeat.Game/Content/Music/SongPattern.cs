namespace FlipBeat.Game.Content;

/// <summary>A named step pattern, 16 steps to the bar; how the steps read depends on the instrument.</summary>
public sealed record SongPattern(string Name, string Steps);
