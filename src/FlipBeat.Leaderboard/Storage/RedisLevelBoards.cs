using System.Globalization;
using StackExchange.Redis;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// The level boards in the shared Redis: per level a sorted set ranked like the main board's (zero-padded sequence
/// number then name, scored with the negated score), a hash of each name's member and a hash of the kept replays.
/// One script adds, ranks and prunes, so servers sharing the Redis agree.
/// </summary>
public sealed class RedisLevelBoards : ILevelBoardStore
{
    private const int ReachedDigits = 16;

    // Returns the name's best and its place; a new best in the top keeps its replay and takes the replay of
    // whoever it pushed to the first place past the top.
    private const string AddScript = """
        local score = tonumber(ARGV[2])
        local kept = tonumber(ARGV[4])
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if member then
          local best = -tonumber(redis.call('ZSCORE', KEYS[1], member))
          if score <= best then return {best, redis.call('ZRANK', KEYS[1], member) + 1} end
          redis.call('ZREM', KEYS[1], member)
        end
        local reached = redis.call('INCR', KEYS[4])
        member = string.format('%016d', reached) .. ARGV[1]
        redis.call('ZADD', KEYS[1], -score, member)
        redis.call('HSET', KEYS[2], ARGV[1], member)
        local place = redis.call('ZRANK', KEYS[1], member) + 1
        if place <= kept then
          redis.call('HSET', KEYS[3], ARGV[1], ARGV[3])
          local out = redis.call('ZRANGE', KEYS[1], kept, kept)
          if out[1] then redis.call('HDEL', KEYS[3], string.sub(out[1], 17)) end
        end
        return {score, place}
        """;

    private readonly ConnectionMultiplexer _connection;
    private readonly bool _ownsConnection;
    private readonly RedisLocation _location;
    private readonly string _tag;

    /// <param name="ownsConnection">False when the connection is the main store's, which closes it.</param>
    public RedisLevelBoards(ConnectionMultiplexer connection, bool ownsConnection, RedisLocation location, string keyPrefix)
    {
        _connection = connection;
        _ownsConnection = ownsConnection;
        _location = location;
        // The main store's hash tag: every key in one slot, as a script on a cluster needs.
        _tag = "{" + keyPrefix + "}";
    }

    public static async Task<RedisLevelBoards> ConnectAsync(RedisLocation location, string keyPrefix)
    {
        try
        {
            return new RedisLevelBoards(await ConnectionMultiplexer.ConnectAsync(location.ToOptions()).ConfigureAwait(false), true, location, keyPrefix);
        }
        catch (RedisConnectionException e)
        {
            throw new StoreUnavailableException($"cannot reach {location}", e);
        }
    }

    private IDatabase Database => _connection.GetDatabase();

    // The level is the hex hash the endpoints checked, so it cannot reach outside this board's keys.
    private RedisKey Ranking(string level) => $"{_tag}:level:{level}:ranking";

    private RedisKey Members(string level) => $"{_tag}:level:{level}:names";

    private RedisKey Replays(string level) => $"{_tag}:level:{level}:replays";

    private RedisKey Reached => $"{_tag}:level-reached";

    public Task<LevelPlace> AddAsync(string level, string playerName, int score, byte[] replay) => GuardAsync(async () =>
    {
        var result = (RedisResult[])(await Database.ScriptEvaluateAsync(AddScript, [Ranking(level), Members(level), Replays(level), Reached],
            [playerName, score.ToString(CultureInfo.InvariantCulture), replay, ILevelBoardStore.KeptReplays]).ConfigureAwait(false))!;
        return new LevelPlace((int)result[1], playerName, (int)result[0]);
    });

    public Task<LevelBoard> ListAsync(string level, int limit, string? playerName, CancellationToken cancellationToken) => GuardAsync(async () =>
    {
        var database = Database;
        var rows = await database.SortedSetRangeByRankWithScoresAsync(Ranking(level), 0, limit - 1).ConfigureAwait(false);
        var entries = new List<ScoreEntry>(rows.Length);
        foreach (var row in rows)
        {
            entries.Add(new ScoreEntry(((string)row.Element!)[ReachedDigits..], (int)-row.Score));
        }
        LevelPlace? own = null;
        if (playerName is not null && await database.HashGetAsync(Members(level), playerName).ConfigureAwait(false) is { IsNull: false } member)
        {
            var rank = await database.SortedSetRankAsync(Ranking(level), member).ConfigureAwait(false);
            var score = await database.SortedSetScoreAsync(Ranking(level), member).ConfigureAwait(false);
            if (rank is { } r && score is { } s)
            {
                own = new LevelPlace((int)r + 1, playerName, (int)-s);
            }
        }
        return new LevelBoard(level, entries, own);
    });

    public Task<byte[]?> ReplayOfAsync(string level, string playerName, CancellationToken cancellationToken) => GuardAsync(async () =>
        (byte[]?)await Database.HashGetAsync(Replays(level), playerName).ConfigureAwait(false));

    public Task<byte[]?> ReplayAtAsync(string level, int place, CancellationToken cancellationToken) => GuardAsync(async () =>
    {
        var at = await Database.SortedSetRangeByRankAsync(Ranking(level), place - 1, place - 1).ConfigureAwait(false);
        return at.Length == 0 ? null : (byte[]?)await Database.HashGetAsync(Replays(level), ((string)at[0]!)[ReachedDigits..]).ConfigureAwait(false);
    });

    /// <summary>Removes every level key under this prefix; for tests that share one Redis.</summary>
    internal async Task DeleteAllAsync()
    {
        foreach (var server in _connection.GetServers())
        {
            await foreach (var key in server.KeysAsync(pattern: _tag + ":level*").ConfigureAwait(false))
            {
                await Database.KeyDeleteAsync(key).ConfigureAwait(false);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_ownsConnection)
        {
            await _connection.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task<T> GuardAsync<T>(Func<Task<T>> call)
    {
        try
        {
            return await call().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException
            || (e is RedisServerException && e.Message.StartsWith("LOADING", StringComparison.Ordinal)))
        {
            throw new StoreUnavailableException($"{_location} does not answer", e);
        }
    }
}
