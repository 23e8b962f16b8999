namespace FlipBeat.Leaderboard;

/// <summary>The configured score store could not be opened at start-up.</summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner);
