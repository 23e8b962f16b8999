/*
 * Body of the health probes' answers, holding "ok" or "unavailable".
 */
namespace FlipBeat.Leaderboard.Api;

public sealed record HealthStatus(string Status);
