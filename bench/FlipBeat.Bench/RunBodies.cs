using System.Diagnostics;
using System.Text.Json;
using FlipBeat.Host.Online;

namespace FlipBeat.Bench;

/// <summary>
/// The POST /runs bodies the verify bench sends, each client's signed by a key of its own under a name of its own,
/// made ahead so signing and encoding stay out of the timed part; each body is sent once, as the server takes a
/// signature only once. A client that runs out has more made as it sends, and those are counted.
/// </summary>
public sealed class RunBodies
{
    private readonly (int Score, byte[] Replay)[] _runs;
    private readonly PlayerKey[] _keys;
    private readonly string[] _names;
    private readonly Queue<byte[]>[] _ready;
    private readonly int[] _made;
    private int _signedLate;

    public RunBodies((int Score, byte[] Replay)[] runs, int clients, int perClient)
    {
        _runs = runs;
        var tag = Convert.ToHexStringLower(BitConverter.GetBytes(Random.Shared.Next()))[..4];
        _names = Enumerable.Range(0, clients).Select(c => $"Bench {tag} {c:00}").ToArray();
        _keys = new PlayerKey[clients];
        _ready = new Queue<byte[]>[clients];
        _made = new int[clients];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, clients, c =>
        {
            _keys[c] = new PlayerKey(new FlipBeat.Engine.MemoryStore());
            _keys[c].Ensure();
            _ready[c] = new Queue<byte[]>(perClient + 1);
            for (var i = 0; i <= perClient; i++)
            {
                _ready[c].Enqueue(Make(c));
            }
        });
        SignSeconds = clock.Elapsed.TotalSeconds;
    }

    public double SignSeconds { get; }

    public int SignedLate => Volatile.Read(ref _signedLate);

    /// <summary>Client <paramref name="client"/>'s next body (one client sends one at a time).</summary>
    public byte[] Next(int client)
    {
        if (_ready[client].TryDequeue(out var body))
        {
            return body;
        }
        Interlocked.Increment(ref _signedLate);
        return Make(client);
    }

    private byte[] Make(int client)
    {
        var (score, replay) = _runs[(client + _made[client]++) % _runs.Length];
        var name = _names[client];
        var signed = _keys[client].Sign(ClaimBytes.RunKind, name, score, replay)!;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(replay.Length * 2 + 512);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("playerName", name);
            json.WriteNumber("score", score);
            json.WriteBase64String("replay", replay);
            json.WriteBase64String("publicKey", signed.PublicKey);
            json.WriteBase64String("signature", signed.Signature);
            json.WriteNumber("signedAt", signed.SignedAtMs);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
