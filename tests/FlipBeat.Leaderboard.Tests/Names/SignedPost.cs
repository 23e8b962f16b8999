/*
 * Builds and sends the JSON bodies of a player who signs with a key of its own. Sign makes the
 * signature, Body puts it into JSON, Signed joins the two for an honest post, and SendAsync picks
 * the endpoint. Body does not check that the signature fits the other fields, which lets tests mix
 * parts of different claims.
 */
using System.Text;
using System.Text.Json;
using FlipBeat.Engine;
using FlipBeat.Host.Online;

namespace FlipBeat.Leaderboard.Tests.Names;

/// <summary>A player's installation as the server sees it: its key (made as the game makes it) and the bodies it posts, signed.</summary>
public sealed class SignedPost : IDisposable
{
    /// <summary>
    /// nowMs replaces the clock used for signing. Ensure has to run before the first Sign, so that
    /// there is a key.
    /// </summary>
    public SignedPost(Func<long>? nowMs = null)
    {
        Key = new PlayerKey(Store, nowMs);
        Key.Ensure();
    }

    /// <summary>
    /// A new store for each instance, so two instances are two players.
    /// </summary>
    public MemoryStore Store { get; } = new();

    public PlayerKey Key { get; }

    /// <summary>
    /// Null values are left out of the JSON entirely, so an unsigned post has no signature fields
    /// at all.
    /// </summary>
    public static string Body(string playerName, int score, byte[]? replay, ClaimSignature? signed) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["playerName"] = playerName,
            ["score"] = score,
            ["replay"] = replay is null ? null : Convert.ToBase64String(replay),
            ["publicKey"] = signed is null ? null : Convert.ToBase64String(signed.PublicKey),
            ["signature"] = signed is null ? null : Convert.ToBase64String(signed.Signature),
            ["signedAt"] = signed?.SignedAtMs,
        }.Where(kv => kv.Value is not null).ToDictionary());

    /// <summary>
    /// The kind follows from the replay: without one the claim is signed as a score, with one as a
    /// run.
    /// </summary>
    public ClaimSignature Sign(string playerName, int score, byte[]? replay) =>
        Key.Sign(replay is null ? ClaimBytes.ScoreKind : ClaimBytes.RunKind, playerName, score, replay)!;

    /// <summary>The body of a registration (no replay, to /scores) or of a run (to /runs), signed by this key.</summary>
    public string Signed(string playerName, int score, byte[]? replay = null) => Body(playerName, score, replay, Sign(playerName, score, replay));

    /// <summary>
    /// The caller owns the response and disposes it.
    /// </summary>
    public static async Task<HttpResponseMessage> SendAsync(HttpClient client, string body, bool run)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        return await client.PostAsync(run ? "/runs" : "/scores", content);
    }

    /// <summary>
    /// Registering is a signed score of 0.
    /// </summary>
    public Task<HttpResponseMessage> RegisterAsync(HttpClient client, string playerName) => SendAsync(client, Signed(playerName, 0), run: false);

    public Task<HttpResponseMessage> RunAsync(HttpClient client, string playerName, int score, byte[] replay) =>
        SendAsync(client, Signed(playerName, score, replay), run: true);

    public void Dispose() => Key.Dispose();
}
