using StackExchange.Redis;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>Name owners in a hash of their own beside the store's, and used claims as keys that expire, so every server on the Redis agrees.</summary>
public sealed partial class RedisScoreStore : INameOwners
{
    // 1 owned, 0 another key owns it, 2 a look-alike name holds the key.
    private const string ClaimOwnerScript = """
        local owner = redis.call('HGET', KEYS[1], ARGV[1])
        if owner then
          if owner == ARGV[2] then return 1 else return 0 end
        end
        local holder = redis.call('HGET', KEYS[2], ARGV[1])
        if holder and holder ~= ARGV[3] then return 2 end
        redis.call('HSET', KEYS[1], ARGV[1], ARGV[2])
        return 1
        """;

    private RedisKey OwnersKey => _tag + ":name-owners";

    public Task<byte[]?> OwnerAsync(string nameKey) => GuardAsync(async () =>
        (byte[]?)await Database.HashGetAsync(OwnersKey, nameKey).ConfigureAwait(false));

    public Task<NameClaim> ClaimAsync(string playerName, string nameKey, byte[] publicKey) => GuardAsync(async () =>
    {
        var answer = (int)await Database.ScriptEvaluateAsync(ClaimOwnerScript, [OwnersKey, _keys[3]],
            [nameKey, publicKey, playerName]).ConfigureAwait(false);
        return answer switch
        {
            1 => NameClaim.Owned,
            2 => NameClaim.NameTaken,
            _ => NameClaim.OwnedByAnother,
        };
    });

    public Task<bool> FirstUseAsync(byte[] fingerprint, TimeSpan keep) => GuardAsync(() =>
        Database.StringSetAsync(_tag + ":used-claim:" + Convert.ToHexString(fingerprint), 1, keep, When.NotExists));
}
