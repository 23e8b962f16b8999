/*
 * Pairs a player's name with a score, compared by value.
 */
namespace FlipBeat.Engine;

public readonly record struct LeaderboardRecord(string PlayerName, int Score);
