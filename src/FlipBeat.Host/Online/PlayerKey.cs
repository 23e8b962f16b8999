using System.Security.Cryptography;
using FlipBeat.Engine;

namespace FlipBeat.Host.Online;

/// <summary>
/// The installation's own ECDSA P-256 key, which makes a name on the online board this player's: the first
/// accepted submission under a name binds the name to the public half. The private half lives in the save file
/// and nowhere else; it is never logged nor sent. Made on the main thread; signing may come from any thread.
/// </summary>
public sealed class PlayerKey : IDisposable
{
    public const string SaveKey = "player-signing-key";

    private readonly IKeyValueStore _store;
    private readonly object _gate = new();
    private readonly Func<long> _nowMs;
    private ECDsa? _key;
    private long _lastSignedAt;

    public PlayerKey(IKeyValueStore store, Func<long>? nowMs = null)
    {
        _store = store;
        _nowMs = nowMs ?? (static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>Reads the key from the save file, or makes one and keeps it there; call where the store may be written.</summary>
    public void Ensure()
    {
        lock (_gate)
        {
            if (_key is not null)
            {
                return;
            }
            var saved = _store.GetString(SaveKey);
            if (saved.Length > 0 && Read(saved) is { } kept)
            {
                _key = kept;
                return;
            }
            _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            _store.SetString(SaveKey, Convert.ToBase64String(_key.ExportPkcs8PrivateKey()));
        }
    }

    /// <summary>The claim's signature and the key to check it by; no key yet (not ensured) gives null.</summary>
    public ClaimSignature? Sign(string kind, string playerName, int score, ReadOnlySpan<byte> replay)
    {
        lock (_gate)
        {
            if (_key is null)
            {
                return null;
            }
            // Strictly rising, so two claims signed in one millisecond still differ.
            var at = Math.Max(_nowMs(), _lastSignedAt + 1);
            _lastSignedAt = at;
            var signature = _key.SignData(ClaimBytes.Of(kind, playerName, score, replay, at), HashAlgorithmName.SHA256);
            return new ClaimSignature(_key.ExportSubjectPublicKeyInfo(), signature, at);
        }
    }

    /// <summary>The key as a PEM text, for the player to carry to another machine. It is a secret.</summary>
    public string ExportText()
    {
        Ensure();
        lock (_gate)
        {
            return _key!.ExportPkcs8PrivateKeyPem();
        }
    }

    /// <summary>Takes a key exported on another machine in place of this one's; null when done, else why not.</summary>
    public string? Import(string text)
    {
        ECDsa key;
        try
        {
            key = ECDsa.Create();
            key.ImportFromPem(text);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            return "the file does not hold a player key";
        }
        if (!IsP256(key))
        {
            key.Dispose();
            return "the file holds a key of another kind";
        }
        lock (_gate)
        {
            _key?.Dispose();
            _key = key;
            _store.SetString(SaveKey, Convert.ToBase64String(key.ExportPkcs8PrivateKey()));
        }
        return null;
    }

    public static bool IsP256(ECDsa key)
    {
        try
        {
            return key.KeySize == 256 && key.ExportParameters(false).Curve.Oid?.Value == ECCurve.NamedCurves.nistP256.Oid.Value;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    private static ECDsa? Read(string saved)
    {
        try
        {
            var key = ECDsa.Create();
            key.ImportPkcs8PrivateKey(Convert.FromBase64String(saved), out _);
            if (IsP256(key))
            {
                return key;
            }
            key.Dispose();
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
        }
        // A damaged key cannot sign for its names any more; a new one can at least take new names.
        return null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _key?.Dispose();
            _key = null;
        }
    }
}
