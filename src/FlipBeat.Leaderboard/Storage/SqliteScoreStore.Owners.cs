using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>Name owners in their own table of the score file; claims used lately in memory (one server owns the file).</summary>
public sealed partial class SqliteScoreStore : INameOwners
{
    private const string OwnersSchemaSql = """
        CREATE TABLE IF NOT EXISTS name_owners (
            name_key TEXT NOT NULL PRIMARY KEY,
            public_key BLOB NOT NULL
        );
        """;

    // One statement, so two first claims cannot both win; a look-alike name that holds the key blocks the claim.
    private const string ClaimOwnerSql = """
        INSERT INTO name_owners (name_key, public_key)
        SELECT $key, $public WHERE NOT EXISTS (SELECT 1 FROM name_keys WHERE name_key = $key AND player_name <> $name)
        ON CONFLICT DO NOTHING;
        SELECT public_key FROM name_owners WHERE name_key = $key;
        """;

    private readonly UsedClaims _usedClaims = new();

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

    public async Task<NameClaim> ClaimAsync(string playerName, string nameKey, byte[] publicKey)
    {
        await _readers.WaitAsync().ConfigureAwait(false);
        try
        {
            await using var connection = new SqliteConnection(_connectionString);
            await connection.OpenAsync().ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText = ClaimOwnerSql;
            command.Parameters.AddWithValue("$key", nameKey);
            command.Parameters.AddWithValue("$name", playerName);
            command.Parameters.AddWithValue("$public", publicKey);
            return await command.ExecuteScalarAsync().ConfigureAwait(false) switch
            {
                null or DBNull => NameClaim.NameTaken,
                byte[] owner when owner.AsSpan().SequenceEqual(publicKey) => NameClaim.Owned,
                _ => NameClaim.OwnedByAnother,
            };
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

    public Task<bool> FirstUseAsync(byte[] fingerprint, TimeSpan keep) => Task.FromResult(_usedClaims.FirstUse(fingerprint, keep));
}
