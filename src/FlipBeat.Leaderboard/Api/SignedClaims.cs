using System.Security.Cryptography;
using FlipBeat.Host.Online;
using FlipBeat.Leaderboard.Names;
using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// Names owned by their player: a submission is signed by the player's key over what it claims; a name that a key
/// owns takes only submissions that key signed, and the first accepted signed submission under a free name binds it.
/// Everything here is checked before a replay is played.
/// </summary>
public static class SignedClaims
{
    public const string NameOwned = "playerName belongs to another player: only submissions signed by that player's key are taken under it";

    /// <summary>How far a signing time may be from the server's clock; a used claim is remembered for twice as long.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);

    /// <summary>The refusal (status and message) of a submission whose signature does not hold, or null.</summary>
    public static async Task<(int Status, string Error)?> CheckAsync(ClaimSignature? signed, string kind, string playerName, int score,
        byte[] replay, INameOwners owners)
    {
        var nameKey = PlayerNameKey.Of(playerName);
        if (signed is null)
        {
            // A bare post (an older game) is taken under a name no key owns yet, and never binds it.
            return await owners.OwnerAsync(nameKey).ConfigureAwait(false) is null ? null : (StatusCodes.Status403Forbidden, NameOwned);
        }
        var claim = ClaimBytes.Of(kind, playerName, score, replay, signed.SignedAtMs);
        if (Refusal(signed, claim) is { } refusal)
        {
            return refusal;
        }
        var owner = await owners.OwnerAsync(nameKey).ConfigureAwait(false);
        if (owner is not null && !owner.AsSpan().SequenceEqual(signed.PublicKey))
        {
            return (StatusCodes.Status403Forbidden, NameOwned);
        }
        if (!await owners.FirstUseAsync(Fingerprint(signed.PublicKey, claim), Window * 2).ConfigureAwait(false))
        {
            return (StatusCodes.Status403Forbidden, "this signed submission was already sent: each is taken once");
        }
        return null;
    }

    /// <summary>Binds the name to the submission's key, after the submission proved its claim; the refusal, or null.</summary>
    public static async Task<(int Status, string Error)?> BindAsync(ClaimSignature? signed, string playerName, INameOwners owners)
    {
        if (signed is null)
        {
            return null;
        }
        return Refusal(await owners.ClaimAsync(playerName, PlayerNameKey.Of(playerName), signed.PublicKey).ConfigureAwait(false));
    }

    /// <summary>The refusal (status and message) of a claim on a name that did not hold, or null.</summary>
    public static (int Status, string Error)? Refusal(NameClaim claim) => claim switch
    {
        NameClaim.Owned => null,
        NameClaim.NameTaken => (StatusCodes.Status409Conflict, ScoreEndpoints.NameTakenError),
        _ => (StatusCodes.Status403Forbidden, NameOwned),
    };

    private static (int, string)? Refusal(ClaimSignature signed, byte[] claim)
    {
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(signed.PublicKey, out var read);
            if (read != signed.PublicKey.Length || !PlayerKey.IsP256(key))
            {
                return (StatusCodes.Status400BadRequest, "publicKey must be an ECDSA P-256 public key");
            }
        }
        catch (CryptographicException)
        {
            return (StatusCodes.Status400BadRequest, "publicKey must be an ECDSA P-256 public key");
        }
        if (signed.Signature.Length != 64)
        {
            return (StatusCodes.Status400BadRequest, "signature must be 64 bytes (r and s)");
        }
        var skew = Math.Abs(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - signed.SignedAtMs);
        if (skew > Window.TotalMilliseconds)
        {
            return (StatusCodes.Status403Forbidden, $"signedAt is more than {Window.TotalMinutes:0} minutes from the server's clock");
        }
        return key.VerifyData(claim, signed.Signature, HashAlgorithmName.SHA256)
            ? null
            : (StatusCodes.Status403Forbidden, "the signature does not prove this claim: it was not made by this key over this name, score, replay and time");
    }

    private static byte[] Fingerprint(byte[] publicKey, byte[] claim)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(publicKey);
        hash.AppendData(claim);
        return hash.GetHashAndReset();
    }
}
