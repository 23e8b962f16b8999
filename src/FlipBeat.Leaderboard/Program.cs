/*
 * Prints the help or runs the server until it stops, both exiting with 0; bad settings exit with
 * 2, an unavailable store with 1.
 */
using FlipBeat.Leaderboard;

if (LeaderboardOptions.AsksForHelp(args))
{
    Console.Write(LeaderboardOptions.Help());
    return 0;
}
try
{
    await using var app = await LeaderboardApp.BuildAsync(args);
    await app.RunAsync();
    return 0;
}
catch (SettingsException e)
{
    Console.Error.WriteLine($"flipbeat-leaderboard: {e.Message}");
    return 2;
}
catch (StoreUnavailableException e)
{
    Console.Error.WriteLine($"flipbeat-leaderboard: {e.Message}");
    return 1;
}
