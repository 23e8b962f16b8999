namespace FlipBeat.Leaderboard;

/// <summary>
/// The score store cannot serve: at start-up this stops the server; on a request it is answered
/// with 503 and a time to come back, since the failure is the store's, not the client's.
/// </summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner);
