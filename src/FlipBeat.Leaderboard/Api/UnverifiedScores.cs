namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// A name and a score alone prove nothing, so POST /scores takes only the first-run registration (score 0) unless
/// the server was started with --allow-unverified; every other score comes with its run, to POST /runs.
/// </summary>
public static class UnverifiedScores
{
    public const string Error = "a score above 0 needs the run that made it: POST it with its replay to /runs";

    public static bool Refused(int score, LeaderboardSettings settings) => score > 0 && !settings.AllowUnverified;
}
