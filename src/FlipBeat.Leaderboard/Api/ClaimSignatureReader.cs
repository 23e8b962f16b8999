/*
 * Finds the three signature fields in one pass over a submission's JSON object, then checks each
 * in turn and packs the decoded values into a ClaimSignature. Read asks Slot which local variable
 * a property belongs to and writes through the returned reference, so one loop handles matching
 * and duplicates for the three. The cryptographic check of the signature is not done here.
 */
using System.Text.Json;
using FlipBeat.Host.Online;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// Reads the signature fields of a submission: <c>publicKey</c> (base64 SubjectPublicKeyInfo), <c>signature</c>
/// (base64) and <c>signedAt</c> (Unix milliseconds). All three or none; only their shape is checked here.
/// </summary>
public static class ClaimSignatureReader
{
    private const int MostKeyBytes = 256;
    private const int MostSignatureBytes = 132;

    /// <summary>
    /// A null result has two meanings, so callers must look at error: null means the submission is
    /// unsigned, text means it is malformed. The root must be a JSON object, or EnumerateObject
    /// throws.
    /// </summary>
    public static ClaimSignature? Read(JsonElement root, out string? error)
    {
        error = null;
        JsonElement? key = null, signature = null, at = null;
        foreach (var property in root.EnumerateObject())
        {
            ref var slot = ref Slot(property.Name, ref key, ref signature, ref at);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref slot))
            {
                continue;
            }
            // Names match without regard to case, so "publicKey" beside "PUBLICKEY" counts as
            // twice. A JSON null also fills its slot and is later refused as a wrong kind, not
            // taken as absent.
            if (slot is not null)
            {
                error = $"{property.Name} is given twice";
                return null;
            }
            slot = property.Value;
        }
        if (key is null && signature is null && at is null)
        {
            return null;
        }
        // The kind is tested first because TryGetBytesFromBase64 throws on anything but a string;
        // the limits apply to decoded bytes.
        if (key is not { ValueKind: JsonValueKind.String } k || !k.TryGetBytesFromBase64(out var keyBytes) || keyBytes.Length is 0 or > MostKeyBytes)
        {
            error = "publicKey must be the player's public key in base64";
            return null;
        }
        if (signature is not { ValueKind: JsonValueKind.String } s || !s.TryGetBytesFromBase64(out var signatureBytes)
            || signatureBytes.Length is 0 or > MostSignatureBytes)
        {
            error = "signature must be the claim's signature in base64";
            return null;
        }
        // A fraction such as 1.5 or a value beyond 64 bits fails TryGetInt64; zero passes.
        if (at is not { ValueKind: JsonValueKind.Number } a || !a.TryGetInt64(out var signedAt) || signedAt < 0)
        {
            error = "signedAt must be a whole number of milliseconds since 1970";
            return null;
        }
        return new ClaimSignature(keyBytes, signatureBytes, signedAt);
    }

    private static ref JsonElement? Slot(string name, ref JsonElement? key, ref JsonElement? signature, ref JsonElement? at)
    {
        if (string.Equals(name, "publicKey", StringComparison.OrdinalIgnoreCase))
        {
            return ref key;
        }
        if (string.Equals(name, "signature", StringComparison.OrdinalIgnoreCase))
        {
            return ref signature;
        }
        if (string.Equals(name, "signedAt", StringComparison.OrdinalIgnoreCase))
        {
            return ref at;
        }
        return ref System.Runtime.CompilerServices.Unsafe.NullRef<JsonElement?>();
    }
}
