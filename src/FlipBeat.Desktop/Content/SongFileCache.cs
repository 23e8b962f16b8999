using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using FlipBeat.Game.Content;

namespace FlipBeat.Desktop.Content;

/// <summary>
/// Rendered songs on disk, one file per cache key under the data folder's cache/ subfolder, as
/// 16-bit samples (what the audio device plays anyway) behind a header with a SHA-256 of the
/// payload. Files are written to a temporary name and renamed into place, so a crash never
/// leaves a half file under a real key; a damaged or foreign file is ignored and rewritten.
/// The cache is an optimisation: failing to read or write it never stops the game.
/// </summary>
public sealed partial class SongFileCache : ISongCache
{
    private const string Extension = ".song";
    private const int FormatVersion = 1;
    private const int HeaderBytes = 8 + 4 + 4 + 32;
    private static readonly byte[] s_magic = "FBSONG\r\n"u8.ToArray();

    public SongFileCache(string dataFolder) => Folder = Path.Combine(dataFolder, "cache");

    public string Folder { get; }

    /// <summary>The last failure to read or write a file, for the host's log; null when all went well.</summary>
    public string? LastError { get; private set; }

    public bool TryLoad(string key, out float[] samples)
    {
        samples = [];
        if (!IsKey(key))
        {
            return false;
        }
        var path = PathOf(key);
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            var bytes = File.ReadAllBytes(path);
            if (!TryDecode(bytes, out samples))
            {
                LastError = $"cache file {path} is damaged; it will be rendered again";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = $"cannot read cache file {path}: {e.Message}";
            return false;
        }
    }

    public void Store(string key, float[] samples)
    {
        if (!IsKey(key))
        {
            throw new ArgumentException("a cache key is 64 lower-case hex digits", nameof(key));
        }
        var path = PathOf(key);
        var temp = Path.Combine(Folder, key + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encode(samples));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            LastError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = $"cannot write cache file {path}: {e.Message}";
            TryDelete(temp);
        }
    }

    /// <summary>Removes cached songs whose key is not in <paramref name="keep"/> (older versions of a song or the synth) and left-over temporary files.</summary>
    public void Prune(IEnumerable<string> keep)
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }
        var wanted = new HashSet<string>(keep);
        foreach (var file in Directory.EnumerateFiles(Folder))
        {
            var name = Path.GetFileName(file);
            var stale = name.EndsWith(".tmp", StringComparison.Ordinal)
                || (name.EndsWith(Extension, StringComparison.Ordinal) && !wanted.Contains(name[..^Extension.Length]));
            if (stale)
            {
                TryDelete(file);
            }
        }
    }

    public static byte[] Encode(float[] samples)
    {
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var payload = bytes.AsSpan(HeaderBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32767f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(payload.Slice(i * 2, 2), s);
        }
        s_magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8, 4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12, 4), samples.Length);
        SHA256.HashData(payload, bytes.AsSpan(16, 32));
        return bytes;
    }

    public static bool TryDecode(ReadOnlySpan<byte> bytes, out float[] samples)
    {
        samples = [];
        if (bytes.Length < HeaderBytes || !bytes[..8].SequenceEqual(s_magic)
            || BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(8, 4)) != FormatVersion)
        {
            return false;
        }
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(12, 4));
        var payload = bytes[HeaderBytes..];
        if (count < 0 || payload.Length != (long)count * 2)
        {
            return false;
        }
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(payload, hash);
        if (!hash.SequenceEqual(bytes.Slice(16, 32)))
        {
            return false;
        }
        samples = Samples(payload, count);
        return true;
    }

    // Vector division rounds as the scalar one does, so both paths give the very same samples.
    private static float[] Samples(ReadOnlySpan<byte> payload, int count)
    {
        var result = new float[count];
        var i = 0;
        if (BitConverter.IsLittleEndian && Vector.IsHardwareAccelerated)
        {
            var shorts = MemoryMarshal.Cast<byte, short>(payload);
            var scale = new Vector<float>(32767f);
            var width = Vector<short>.Count;
            for (; i <= count - width; i += width)
            {
                Vector.Widen(new Vector<short>(shorts.Slice(i, width)), out var low, out var high);
                (Vector.ConvertToSingle(low) / scale).CopyTo(result, i);
                (Vector.ConvertToSingle(high) / scale).CopyTo(result, i + width / 2);
            }
        }
        for (; i < count; i++)
        {
            result[i] = BinaryPrimitives.ReadInt16LittleEndian(payload.Slice(i * 2, 2)) / 32767f;
        }
        return result;
    }

    private string PathOf(string key) => Path.Combine(Folder, key + Extension);

    /// <summary>Keys become file names, so only the hex form the renderer makes is accepted.</summary>
    private static bool IsKey(string key) => key is not null && KeyPattern().IsMatch(key);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next prune.
        }
    }

    [GeneratedRegex("^[0-9a-f]{64}$")]
    private static partial Regex KeyPattern();
}
