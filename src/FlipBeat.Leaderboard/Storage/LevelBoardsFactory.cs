using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>Opens the level boards where the settings keep the scores.</summary>
public static class LevelBoardsFactory
{
    /// <param name="scores">The score store: on SQLite, the boards share its file's one writer.</param>
    public static async Task<ILevelBoardStore> OpenAsync(LeaderboardSettings settings, IScoreStore? scores = null)
    {
        if (scores is SqliteScoreStore sqlite)
        {
            return await SqliteLevelBoards.OnAsync(sqlite).ConfigureAwait(false);
        }
        if (settings.Redis is { } redis)
        {
            return await RedisLevelBoards.ConnectAsync(redis, settings.RedisKeyPrefix).ConfigureAwait(false);
        }
        try
        {
            return SqliteLevelBoards.Open(settings.DataDirectory);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"cannot open the score file in {settings.DataDirectory}: {e.Message}", e);
        }
    }
}
