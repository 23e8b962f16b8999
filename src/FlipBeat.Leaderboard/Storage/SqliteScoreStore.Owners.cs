using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// Name owners in their own table of the score file; the claims used lately in another, by the hash of each with the
/// time it is kept until, so a restart does not make a used claim new again. Those past their time are pruned.
/// </summary>
public sealed partial class SqliteScoreStore : INameOwners
{
    private const string OwnersSchemaSql = """
        CREATE TABLE IF NOT EXISTS name_owners (
            name_key TEXT NOT NULL PRIMARY KEY,
            public_key BLOB NOT NULL
        );
        CREATE TABLE IF NOT EXISTS used_claims (
            fingerprint BLOB NOT NULL PRIMARY KEY,
            until INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS used_claims_until ON used_claims (until);
        """;

    // A claim kept past its time is free again, so one row per claim: the insert, or the stale row's new time.
    private const string FirstUseSql = """
        INSERT INTO used_claims (fingerprint, until) VALUES ($fingerprint, $until)
        ON CONFLICT (fingerprint) DO UPDATE SET until = excluded.until WHERE used_claims.until < $now;
        """;

    private const string UsedSql = "SELECT 1 FROM used_claims WHERE fingerprint = $fingerprint AND until >= $now;";

    private const string PruneClaimsSql = "DELETE FROM used_claims WHERE until < $now;";

    private static readonly TimeSpan s_pruneEvery = TimeSpan.FromMinutes(1);

    // One statement, so two first claims cannot both win; a look-alike name that holds the key blocks the claim.
    private const string ClaimOwnerSql = """
        INSERT INTO name_owners (name_key, public_key)
        SELECT $key, $public WHERE NOT EXISTS (SELECT 1 FROM name_keys WHERE name_key = $key AND player_name <> $name)
        ON CONFLICT DO NOTHING;
        SELECT public_key FROM name_owners WHERE name_key = $key;
        """;

    private readonly UsedClaims _recentClaims = new();
    private long _nextPrune;

    public async Task<byte[]?> OwnerAsync(string nameKey)
    {
        await _readers.WaitAsync().ConfigureAwait(false);
        try
        {
            await using var connection = new SqliteConnection(_connectionString);
            await connection.OpenAsync().ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT public_key FROM name_owners WHERE name_key = $key;";
            command.Parameters.AddWithValue("$key", nameKey);
            return await command.ExecuteScalarAsync().ConfigureAwait(false) as byte[];
        }
        catch (Exception e) when (Unavailable(e) is { } failure)
        {
            throw failure;
        }
        finally
        {
            _readers.Release();
        }
    }

    // Through the one writer, so a claim never waits on the writer's lock from a connection of its own.
    public Task<NameClaim> ClaimAsync(string playerName, string nameKey, byte[] publicKey) =>
        _writes.WriteAsync(transaction => ClaimOwner(transaction, playerName, nameKey, publicKey));

    /// <summary>The claim, inside a transaction of the writer's.</summary>
    internal NameClaim ClaimOwner(SqliteTransaction transaction, string playerName, string nameKey, byte[] publicKey)
    {
        using var command = Command(transaction, ClaimOwnerSql);
        command.Parameters.AddWithValue("$key", nameKey);
        command.Parameters.AddWithValue("$name", playerName);
        command.Parameters.AddWithValue("$public", publicKey);
        return command.ExecuteScalar() switch
        {
            null or DBNull => NameClaim.NameTaken,
            byte[] owner when owner.AsSpan().SequenceEqual(publicKey) => NameClaim.Owned,
            _ => NameClaim.OwnedByAnother,
        };
    }

    // Memory answers for every claim seen since the server started, the file for those from before. The claim's
    // row goes with the next batch unwaited for: meanwhile memory refuses it, and one lost to a crash can only prove
    // again what it proved, so no submission waits on a commit before its run is played.
    public async Task<bool> FirstUseAsync(byte[] fingerprint, TimeSpan keep)
    {
        if (!_recentClaims.FirstUse(fingerprint, keep) || await UsedBeforeAsync(fingerprint).ConfigureAwait(false))
        {
            return false;
        }
        _ = _writes.WriteAsync(transaction => RecordUse(transaction, fingerprint, keep))
            .ContinueWith(static failed => _ = failed.Exception, TaskContinuationOptions.OnlyOnFaulted);
        return true;
    }

    private async Task<bool> UsedBeforeAsync(byte[] fingerprint)
    {
        await _readers.WaitAsync().ConfigureAwait(false);
        try
        {
            await using var connection = new SqliteConnection(_connectionString);
            await connection.OpenAsync().ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText = UsedSql;
            command.Parameters.AddWithValue("$fingerprint", fingerprint);
            command.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            return await command.ExecuteScalarAsync().ConfigureAwait(false) is not null;
        }
        catch (Exception e) when (Unavailable(e) is { } failure)
        {
            throw failure;
        }
        finally
        {
            _readers.Release();
        }
    }

    private bool RecordUse(SqliteTransaction transaction, byte[] fingerprint, TimeSpan keep)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (now >= _nextPrune)
        {
            _nextPrune = now + (long)s_pruneEvery.TotalMilliseconds;
            using var prune = Command(transaction, PruneClaimsSql);
            prune.Parameters.AddWithValue("$now", now);
            prune.ExecuteNonQuery();
        }
        using var use = Command(transaction, FirstUseSql);
        use.Parameters.AddWithValue("$fingerprint", fingerprint);
        use.Parameters.AddWithValue("$until", now + (long)keep.TotalMilliseconds);
        use.Parameters.AddWithValue("$now", now);
        return use.ExecuteNonQuery() == 1;
    }

    private SqliteCommand Command(SqliteTransaction transaction, string sql)
    {
        var command = _writer.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }
}
