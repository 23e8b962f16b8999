namespace FlipBeat.Host.Online;

/// <summary>What a signed submission carries beside its claim: the player's public key (SubjectPublicKeyInfo), the signature (IEEE P1363) and when it was signed (Unix ms).</summary>
public sealed record ClaimSignature(byte[] PublicKey, byte[] Signature, long SignedAtMs);
