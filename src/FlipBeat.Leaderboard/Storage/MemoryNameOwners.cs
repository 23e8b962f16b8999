using System.Collections.Concurrent;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>Name owners kept in memory, for a store that keeps none of its own (a test's stand-in store).</summary>
public sealed class MemoryNameOwners : INameOwners
{
    private readonly ConcurrentDictionary<string, byte[]> _owners = new(StringComparer.Ordinal);
    private readonly UsedClaims _used = new();

    public Task<byte[]?> OwnerAsync(string nameKey) => Task.FromResult(_owners.TryGetValue(nameKey, out var owner) ? owner : null);

    public Task<NameClaim> ClaimAsync(string playerName, string nameKey, byte[] publicKey)
    {
        var owner = _owners.GetOrAdd(nameKey, publicKey);
        return Task.FromResult(owner.AsSpan().SequenceEqual(publicKey) ? NameClaim.Owned : NameClaim.OwnedByAnother);
    }

    public Task<bool> FirstUseAsync(byte[] fingerprint, TimeSpan keep) => Task.FromResult(_used.FirstUse(fingerprint, keep));
}
