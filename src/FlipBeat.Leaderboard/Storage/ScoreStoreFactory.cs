/*
 * Picks the score store from the settings: Redis when a location is set, otherwise the SQLite file
 * in the data directory. Both stores get the same look-alike key function, and a file that cannot
 * be opened surfaces as StoreUnavailableException.
 */
using FlipBeat.Leaderboard.Names;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>Opens the store the settings name.</summary>
public static class ScoreStoreFactory
{
    public static async Task<IScoreStore> OpenAsync(LeaderboardSettings settings)
    {
        if (settings.Redis is { } redis)
        {
            return await RedisScoreStore.ConnectAsync(redis, settings.RedisKeyPrefix, PlayerNameKey.Of).ConfigureAwait(false);
        }
        try
        {
            return SqliteScoreStore.Open(settings.DataDirectory, PlayerNameKey.Of);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"cannot open the score file in {settings.DataDirectory}: {e.Message}", e);
        }
    }
}
