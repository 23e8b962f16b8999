using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace FlipBeat.Host.Online;

/// <summary>
/// The exact bytes a player's key signs for one submission: what it is (a run or a bare score), the name, the
/// score, the hash of the run's replay and the moment it was signed. Every field carries its length, so no two
/// claims share their bytes; the client signs them and the server checks them, so both make them here.
/// </summary>
public static class ClaimBytes
{
    public const string RunKind = "run";
    public const string ScoreKind = "score";

    private const string Domain = "FlipBeat signed claim 1";

    public static byte[] Of(string kind, string playerName, int score, ReadOnlySpan<byte> replay, long signedAtMs)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        var hashed = replay.IsEmpty ? 0 : SHA256.HashData(replay, hash);
        using var bytes = new MemoryStream(128);
        Field(bytes, Encoding.UTF8.GetBytes(Domain));
        Field(bytes, Encoding.UTF8.GetBytes(kind));
        Field(bytes, Encoding.UTF8.GetBytes(playerName));
        Field(bytes, Encoding.UTF8.GetBytes(score.ToString(CultureInfo.InvariantCulture)));
        Field(bytes, hash[..hashed]);
        Field(bytes, Encoding.UTF8.GetBytes(signedAtMs.ToString(CultureInfo.InvariantCulture)));
        return bytes.ToArray();
    }

    private static void Field(MemoryStream bytes, ReadOnlySpan<byte> value)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, value.Length);
        bytes.Write(length);
        bytes.Write(value);
    }
}
