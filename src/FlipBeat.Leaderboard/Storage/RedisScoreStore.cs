using System.Globalization;
using StackExchange.Redis;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// The shared store for many servers: a Redis sorted set. Members are a zero-padded sequence number
/// followed by the name, scored with the negated game score, so ascending rank order is "best first,
/// earlier first" (Redis orders equal scores by member bytes). A hash maps each name to its current
/// member, another each look-alike key to the name that owns it; a Lua script makes the update
/// atomic across servers.
/// </summary>
public sealed partial class RedisScoreStore : IScoreStore
{
    private const int ReachedDigits = 16;

    // Returns the name's best, or -1 when another name owns the key.
    private const string AddScript = """
        redis.call('HSETNX', KEYS[4], ARGV[3], ARGV[1])
        if redis.call('HGET', KEYS[4], ARGV[3]) ~= ARGV[1] then return -1 end
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        local score = tonumber(ARGV[2])
        if member then
          local best = -tonumber(redis.call('ZSCORE', KEYS[1], member))
          if score <= best then return best end
          redis.call('ZREM', KEYS[1], member)
        end
        local reached = redis.call('INCR', KEYS[3])
        member = string.format('%016d', reached) .. ARGV[1]
        redis.call('ZADD', KEYS[1], -score, member)
        redis.call('HSET', KEYS[2], ARGV[1], member)
        return score
        """;

    private readonly ConnectionMultiplexer _connection;
    private readonly RedisLocation _location;
    private readonly RedisKey[] _keys;
    private readonly RedisKey _probe;
    private readonly string _tag;

    private RedisScoreStore(ConnectionMultiplexer connection, RedisLocation location, string keyPrefix)
    {
        _connection = connection;
        _location = location;
        // One hash tag for all keys keeps them in one slot, which a script on a cluster needs.
        var tag = "{" + keyPrefix + "}";
        _tag = tag;
        _keys = [tag + ":ranking", tag + ":names", tag + ":reached", tag + ":name-keys"];
        _probe = tag + ":write-probe";
    }

    /// <param name="keyOf">The look-alike key of a name, for names kept before names had keys.</param>
    public static async Task<RedisScoreStore> ConnectAsync(RedisLocation location, string keyPrefix, Func<string, string> keyOf)
    {
        ConnectionMultiplexer connection;
        try
        {
            connection = await ConnectionMultiplexer.ConnectAsync(location.ToOptions()).ConfigureAwait(false);
        }
        catch (RedisConnectionException e) when (e.FailureType == ConnectionFailureType.AuthenticationFailure)
        {
            throw new StoreUnavailableException($"{location} refused the user name or password", e);
        }
        catch (RedisConnectionException e)
        {
            throw new StoreUnavailableException($"cannot reach {location}", e);
        }
        var store = new RedisScoreStore(connection, location, keyPrefix);
        try
        {
            await store.KeyOldNamesAsync(keyOf).ConfigureAwait(false);
        }
        catch (RedisServerException e) when (e.Message.StartsWith("NOAUTH", StringComparison.Ordinal)
            || e.Message.StartsWith("WRONGPASS", StringComparison.Ordinal) || e.Message.StartsWith("NOPERM", StringComparison.Ordinal))
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw new StoreUnavailableException($"{location} refused the user name or password", e);
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return store;
    }

    private IDatabase Database => _connection.GetDatabase();

    public Task<AddResult> AddAsync(string playerName, string nameKey, int score) => GuardAsync(async () =>
    {
        var best = (int)await Database.ScriptEvaluateAsync(AddScript, _keys,
            [playerName, score.ToString(CultureInfo.InvariantCulture), nameKey]).ConfigureAwait(false);
        return best < 0 ? AddResult.Taken : AddResult.Kept(best);
    });

    public Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancellationToken) => GuardAsync(async () =>
    {
        var rows = await Database.SortedSetRangeByRankWithScoresAsync(_keys[0], 0, limit - 1).ConfigureAwait(false);
        var entries = new List<ScoreEntry>(rows.Length);
        foreach (var row in rows)
        {
            var member = (string)row.Element!;
            entries.Add(new ScoreEntry(member[ReachedDigits..], (int)-row.Score));
        }
        return (IReadOnlyList<ScoreEntry>)entries;
    });

    public Task PingAsync(CancellationToken cancellationToken) => GuardAsync(() => Database.PingAsync());

    public Task CheckWriteAsync(CancellationToken cancellationToken) => GuardAsync(() =>
        Database.StringSetAsync(_probe, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), TimeSpan.FromMinutes(1)));

    /// <summary>Removes every key of this store; for tests that share one Redis.</summary>
    internal Task DeleteAllAsync() => Database.KeyDeleteAsync([.. _keys, _probe, OwnersKey]);

    public async ValueTask DisposeAsync() => await _connection.DisposeAsync().ConfigureAwait(false);

    // A Redis that is down, restarting or too slow is the store's trouble: the caller answers 503.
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

    private async Task KeyOldNamesAsync(Func<string, string> keyOf)
    {
        var database = Database;
        if (await database.HashLengthAsync(_keys[3]).ConfigureAwait(false) >= await database.HashLengthAsync(_keys[1]).ConfigureAwait(false))
        {
            return;
        }
        await foreach (var entry in database.HashScanAsync(_keys[1], pageSize: 500).ConfigureAwait(false))
        {
            var name = (string)entry.Name!;
            await database.HashSetAsync(_keys[3], keyOf(name), name, When.NotExists).ConfigureAwait(false);
        }
    }
}
