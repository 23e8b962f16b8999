namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// Which player's key owns a name (by its look-alike key): the first accepted signed submission binds it, for
/// good. Also remembers the claims already used, so a signed submission cannot be sent again.
/// </summary>
public interface INameOwners
{
    /// <summary>The public key that owns the name key, or null while no key does.</summary>
    Task<byte[]?> OwnerAsync(string nameKey);

    /// <summary>
    /// Binds the name key to <paramref name="publicKey"/> unless a key already owns it, or another name (a
    /// look-alike) already holds it; atomic, so of two first claims one wins.
    /// </summary>
    Task<NameClaim> ClaimAsync(string playerName, string nameKey, byte[] publicKey);

    /// <summary>True the first time a claim's fingerprint is seen within <paramref name="keep"/>, false after.</summary>
    Task<bool> FirstUseAsync(byte[] fingerprint, TimeSpan keep);
}
