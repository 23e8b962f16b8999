namespace FlipBeat.Leaderboard.Storage;

/// <summary>One level's board: its top entries, best first, and the asking player's own place if it has one.</summary>
public sealed record LevelBoard(string Level, IReadOnlyList<ScoreEntry> Entries, LevelPlace? Own);

/// <summary>A name's place on a level's board (1 is the best) and its best score there.</summary>
public sealed record LevelPlace(int Place, string PlayerName, int Score);
