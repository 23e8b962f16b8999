using FlipBeat.Leaderboard;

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
