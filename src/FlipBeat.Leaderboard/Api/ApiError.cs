namespace FlipBeat.Leaderboard.Api;

/// <summary>The body of every error answer: one short sentence meant for the client's developer.</summary>
public sealed record ApiError(string Error);
