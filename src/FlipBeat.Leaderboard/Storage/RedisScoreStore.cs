using System.Globalization;
using StackExchange.Redis;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// The shared store for many servers: a Redis sorted set. Members are a zero-padded sequence number
/// followed by the name, scored with the negated game score, so ascending rank order is "best first,
/// earlier first" (Redis orders equal scores by member bytes). A hash maps each name to its current
/// member; a Lua script makes the best-per-name update atomic across servers.
/// </summary>
public sealed class RedisScoreStore : IScoreStore
{
    private const int ReachedDigits = 16;

    private const string AddScript = """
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
    private readonly RedisKey[] _keys;

    private RedisScoreStore(ConnectionMultiplexer connection, string keyPrefix)
    {
        _connection = connection;
        // One hash tag for all keys keeps them in one slot, which a script on a cluster needs.
        var tag = "{" + keyPrefix + "}";
        _keys = [tag + ":ranking", tag + ":names", tag + ":reached"];
    }

    public static async Task<RedisScoreStore> ConnectAsync(RedisLocation location, string keyPrefix)
    {
        try
        {
            var connection = await ConnectionMultiplexer.ConnectAsync(location.ToOptions()).ConfigureAwait(false);
            return new RedisScoreStore(connection, keyPrefix);
        }
        catch (RedisConnectionException e)
        {
            throw new StoreUnavailableException($"cannot reach {location}", e);
        }
    }

    private IDatabase Database => _connection.GetDatabase();

    public async Task<int> AddAsync(string playerName, int score)
    {
        var best = await Database.ScriptEvaluateAsync(AddScript, _keys,
            [playerName, score.ToString(CultureInfo.InvariantCulture)]).ConfigureAwait(false);
        return (int)best;
    }

    public async Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancellationToken)
    {
        var rows = await Database.SortedSetRangeByRankWithScoresAsync(_keys[0], 0, limit - 1).ConfigureAwait(false);
        var entries = new List<ScoreEntry>(rows.Length);
        foreach (var row in rows)
        {
            var member = (string)row.Element!;
            entries.Add(new ScoreEntry(member[ReachedDigits..], (int)-row.Score));
        }
        return entries;
    }

    public Task PingAsync(CancellationToken cancellationToken) => Database.PingAsync();

    /// <summary>Removes every key of this store; for tests that share one Redis.</summary>
    internal Task DeleteAllAsync() => Database.KeyDeleteAsync(_keys);

    public async ValueTask DisposeAsync() => await _connection.DisposeAsync().ConfigureAwait(false);
}
