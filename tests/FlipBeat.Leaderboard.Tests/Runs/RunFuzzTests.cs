/*
 * Sends a seeded stream of good and broken run submissions to one real server and checks each
 * answer as it comes. Case builds a labelled body from one of the fixture's bot runs, and the
 * label tells the loop which statuses are allowed. Accepted answers go into a dictionary of best
 * scores by name, which at the end must equal the server's own list, so a refused body that still
 * left an entry would show.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Tests.Runs;

/// <summary>
/// Malformed runs by the hundred (random bytes, cut and damaged replays, huge frame counts, wrong types, bad base64,
/// changed claims) among honest ones: only 2xx and 4xx come back, the server stays up, the list holds exactly what
/// was accepted. FLIPBEAT_RUN_FUZZ=10000 makes the long run.
/// </summary>
public sealed class RunFuzzTests(BotRuns runs) : IClassFixture<BotRuns>
{
    /// <summary>
    /// An unset variable or one that is not a whole number gives 300 requests; a number that parses
    /// is used as it is.
    /// </summary>
    private static int Requests => int.TryParse(Environment.GetEnvironmentVariable("FLIPBEAT_RUN_FUZZ"), out var n) ? n : 300;

    [Fact]
    public async Task Malformed_runs_get_only_4xx_and_leave_the_store_as_the_accepted_runs_made_it()
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--allow-unverified", "false"]);
        // The fixed seed makes a failing request number repeatable for the same runs. Each draw
        // comes from this one generator, so adding or removing a draw in Case changes all requests
        // after it.
        var random = new Random(20261224);
        var kept = new Dictionary<string, int>();
        for (var i = 0; i < Requests; i++)
        {
            var run = runs.All[random.Next(runs.All.Count)];
            // Only 37 names go round, which stays below the list's default cut of 100, so the
            // final comparison sees the whole board. Request 40, for example, is sent as "Fuzz
            // Runner 03".
            var name = $"Fuzz Runner {i % 37:00}";
            var (kind, body) = Case(random, run, name);
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await host.Client.PostAsync("/runs", content);
            var status = (int)response.StatusCode;
            var text = await response.Content.ReadAsStringAsync();
            var what = $"request {i} ({kind}) got {status}: {text}";
            // The pattern reads as 200, or 400 to 499; another success code such as 201 would fail
            // as well.
            Assert.True(status is 200 or >= 400 and < 500, what);
            // Only a flipped replay may go either way, since two flips can hit the same bit and
            // restore it. The other damaged kinds must be refused.
            Assert.True(kind == "honest" ? status == 200 : status != 200 || kind == "flipped", what);
            Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
            if (status == 200)
            {
                var entry = JsonSerializer.Deserialize<ScoreEntry>(text, JsonSerializerOptions.Web)!;
                // Keeps the maximum because a later, lower run must not replace a name's best; a
                // name not seen yet counts as 0.
                kept[entry.PlayerName] = Math.Max(kept.GetValueOrDefault(entry.PlayerName), entry.Score);
            }
        }
        using var health = await host.Client.GetAsync("/health");
        Assert.True(health.IsSuccessStatusCode, "server still healthy");
        var list = await host.ListAsync();
        // Both sides are sorted by name, as the dictionary has no ranking to compare with.
        Assert.Equal(kept.OrderBy(k => k.Key), list.Select(e => KeyValuePair.Create(e.PlayerName, e.Score)).OrderBy(k => k.Key));
    }

    private static (string Kind, string Body) Case(Random random, BotRuns.Run run, string name)
    {
        var bytes = run.Bytes;
        string Json(object score, object replay) => JsonSerializer.Serialize(new { playerName = name, score, replay });
        switch (random.Next(10))
        {
            case 0:
                return ("honest", Json(run.Score, Convert.ToBase64String(bytes)));
            case 1:
                return ("random-bytes", Json(run.Score, Convert.ToBase64String(RandomBytes(random, random.Next(1, 4000)))));
            case 2:
                return ("cut", Json(run.Score, Convert.ToBase64String(bytes[..random.Next(0, bytes.Length)])));
            case 3:
                {
                    var flipped = bytes.ToArray();
                    for (var k = random.Next(1, 4); k > 0; k--)
                    {
                        // Toggles one bit of one byte; one to three such flips are made on a copy,
                        // so the fixture's shared bytes stay whole.
                        flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                    }
                    return ("flipped", Json(run.Score, Convert.ToBase64String(flipped)));
                }
            case 4:
                {
                    // The header's frame count (after magic, format, version, level and hash) made huge.
                    var head = bytes.ToList();
                    // Walks past the two length-prefixed strings, reading each length as one byte.
                    // With a 5-byte version and a 4-byte level name, bytes[5] is 5, bytes[11] is
                    // 4, and the count starts at 4+1+1+5+1+4+32 = 48.
                    var at = 4 + 1 + 1 + bytes[5] + 1 + bytes[6 + bytes[5]] + 32;
                    head.RemoveRange(at, head.Count - at);
                    // Seven bits per byte, lowest first, with the high bit meaning more follows:
                    // these five bytes make 4,294,967,295.
                    head.AddRange([0xFF, 0xFF, 0xFF, 0xFF, 0x0F]);
                    return ("huge-frames", Json(run.Score, Convert.ToBase64String([.. head])));
                }
            case 5:
                return ("wrong-types", random.Next(3) switch
                {
                    0 => JsonSerializer.Serialize(new { playerName = name, score = run.Score.ToString(), replay = Convert.ToBase64String(bytes) }),
                    1 => JsonSerializer.Serialize(new { playerName = new[] { name }, score = run.Score, replay = Convert.ToBase64String(bytes) }),
                    _ => JsonSerializer.Serialize(new { playerName = name, score = run.Score, replay = 12345 }),
                });
            case 6:
                // Swaps the first two characters for ones outside the Base64 alphabet and keeps
                // the length, so only the alphabet is wrong.
                return ("bad-base64", Json(run.Score, "!!" + Convert.ToBase64String(bytes)[2..]));
            case 7:
                // The last factor is -1 or 1 and the first at least 1, so the claim always differs
                // from the true score, by 1 to 49 either way.
                return ("changed-claim", Json(run.Score + random.Next(1, 50) * (random.Next(2) * 2 - 1), Convert.ToBase64String(bytes)));
            case 8:
                // Folds each byte into printable ASCII, 32 to 126: 200 becomes 32 + 10 = 42.
                // Length 0 is possible and sends an empty body.
                return ("garbage", Encoding.UTF8.GetString(RandomBytes(random, random.Next(0, 200)).Select(b => (byte)(32 + (b % 95))).ToArray()));
            default:
                return ("no-replay", JsonSerializer.Serialize(new { playerName = name, score = run.Score }));
        }
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var b = new byte[length];
        random.NextBytes(b);
        return b;
    }
}
