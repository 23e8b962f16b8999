using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using FlipBeat.Game.Content;

namespace FlipBeat.Host.Content;

/// <summary>
/// Rendered songs on disk, one file per cache key in the cache folder, as
/// 16-bit samples (what the audio device plays anyway) behind a header with a checksum of the
/// payload (XXH128: it only has to find damage, and it checks a song far faster than a crypto hash, with no crypto
/// library loaded into the game for it). Files are written to a temporary name and renamed into place, so a crash never
/// leaves a half file under a real key; a damaged or foreign file is ignored and rewritten.
/// The cache is an optimisation: failing to read or write it never stops the game.
/// </summary>
public sealed partial class SongFileCache : ISongCache
{
    private const string Extension = ".song";
    private const int FormatVersion = 2;
    private const int HeaderBytes = 8 + 4 + 4 + 32;
    // An even number of bytes, so no sample is split between chunks; under the large-object size.
    private const int ChunkBytes = 64 * 1024;
    private static readonly byte[] s_magic = "FBSONG\r\n"u8.ToArray();

    /// <summary>The cache in a data folder's cache/ subfolder (where it lives with --data-dir).</summary>
    public SongFileCache(string dataFolder)
        : this(new DirectoryInfo(Path.Combine(dataFolder, "cache")))
    {
    }

    private SongFileCache(DirectoryInfo folder) => Folder = folder.FullName;

    /// <summary>The cache in this very folder (the platform's cache folder).</summary>
    public static SongFileCache InFolder(string folder) => new(new DirectoryInfo(folder));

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
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return false;
            }
            // Only a regular file holds a song: a pipe or a device in its place would block or never end, and
            // those report no length, so they never get as far as being opened.
            if (info.Length < HeaderBytes || info.Attributes.HasFlag(FileAttributes.Directory))
            {
                LastError = $"cache file {path} is damaged or not a song file; it will be rendered again";
                return false;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
            if (!TryDecode(file, out samples))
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

    // Runs when a song has just been rendered, before tiered compilation would have optimised it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        XxHash128.Hash(payload, bytes.AsSpan(16, 16));
        return bytes;
    }

    public static bool TryDecode(byte[] bytes, out float[] samples)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return TryDecode(stream, out samples);
    }

    /// <summary>
    /// Reads a whole cache file from a seekable stream. The payload goes through in chunks, hashed and turned
    /// into samples on the way (no copy of the whole file is held), and the samples count only if the hash matches.
    /// </summary>
    public static bool TryDecode(Stream stream, out float[] samples)
    {
        samples = [];
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (!ReadHeader(stream, header, out var count))
        {
            return false;
        }
        // Every sample is written below before the array is handed out.
        var result = GC.AllocateUninitializedArray<float>(count);
        if (!ReadPayload(stream, count, header.Slice(16, 32), result))
        {
            return false;
        }
        samples = result;
        return true;
    }

    /// <summary>
    /// The cached song of <paramref name="key"/> as a file to stream from, when it is there, whole (its hash is
    /// checked on the way through, nothing kept) and of <paramref name="samples"/> samples; else false.
    /// </summary>
    public bool TryOpen(string key, int samples, int channels, out SongFile? song)
    {
        song = null;
        if (!IsKey(key) || channels < 1)
        {
            return false;
        }
        var path = PathOf(key);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != HeaderBytes + samples * 2L || info.Attributes.HasFlag(FileAttributes.Directory))
            {
                return false;
            }
            // Shared for deletion, so a prune or a fresh store may replace the file while the song plays.
            var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            try
            {
                using var check = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, bufferSize: 0, FileOptions.SequentialScan);
                Span<byte> header = stackalloc byte[HeaderBytes];
                if (!ReadHeader(check, header, out var count) || count != samples || !ReadPayload(check, count, header.Slice(16, 32), null))
                {
                    LastError = $"cache file {path} is damaged; it will be rendered again";
                    handle.Dispose();
                    return false;
                }
            }
            catch
            {
                handle.Dispose();
                throw;
            }
            song = new SongFile(handle, HeaderBytes, samples, channels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = $"cannot read cache file {path}: {e.Message}";
            return false;
        }
    }

    private static bool ReadHeader(Stream stream, Span<byte> header, out int count)
    {
        count = 0;
        if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes || !header[..8].SequenceEqual(s_magic)
            || BinaryPrimitives.ReadInt32LittleEndian(header.Slice(8, 4)) != FormatVersion)
        {
            return false;
        }
        count = BinaryPrimitives.ReadInt32LittleEndian(header.Slice(12, 4));
        return count >= 0 && stream.Length - HeaderBytes == (long)count * 2;
    }

    // Hashes the payload in chunks, decoding it into the samples on the way when they are wanted.
    private static bool ReadPayload(Stream stream, int count, ReadOnlySpan<byte> digestWanted, float[]? into)
    {
        var hash = new XxHash128();
        var chunk = new byte[ChunkBytes];
        for (var done = 0; done < count;)
        {
            var bytes = (int)Math.Min(ChunkBytes, (count - done) * 2L);
            if (stream.ReadAtLeast(chunk.AsSpan(0, bytes), bytes, throwOnEndOfStream: false) != bytes)
            {
                return false;
            }
            hash.Append(chunk.AsSpan(0, bytes));
            if (into is not null)
            {
                Decode(chunk.AsSpan(0, bytes), into.AsSpan(done, bytes / 2));
            }
            done += bytes / 2;
        }
        Span<byte> digest = stackalloc byte[32];
        digest.Clear();
        hash.GetHashAndReset(digest[..16]);
        return digest.SequenceEqual(digestWanted);
    }

    // Vector division rounds as the scalar one does, so both paths give the very same samples. It runs at
    // start-up, before tiered compilation would have optimised it, so it is compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Decode(ReadOnlySpan<byte> payload, Span<float> into)
    {
        var i = 0;
        var count = into.Length;
        if (BitConverter.IsLittleEndian && Vector.IsHardwareAccelerated)
        {
            var shorts = MemoryMarshal.Cast<byte, short>(payload);
            var scale = new Vector<float>(32767f);
            var width = Vector<short>.Count;
            for (; i <= count - width; i += width)
            {
                Vector.Widen(new Vector<short>(shorts.Slice(i, width)), out var low, out var high);
                (Vector.ConvertToSingle(low) / scale).CopyTo(into[i..]);
                (Vector.ConvertToSingle(high) / scale).CopyTo(into[(i + width / 2)..]);
            }
        }
        for (; i < count; i++)
        {
            into[i] = BinaryPrimitives.ReadInt16LittleEndian(payload.Slice(i * 2, 2)) / 32767f;
        }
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
