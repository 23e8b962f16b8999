/*
 * Adds runs straight to the ILevelBoardStore taken from a running host, then checks boards and
 * replays over HTTP. Replay bytes are made from a name and a number, so a returned replay shows
 * which run it came from. Rank, ties and pruning are tested on each store, and concurrent writers
 * on one Redis shared by two servers. Stored replays are also counted directly in the database,
 * because the endpoints cannot show leftovers that no place or name leads to. A last table covers
 * asks that must be refused or find nothing.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using FlipBeat.Leaderboard.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace FlipBeat.Leaderboard.Tests.Levels;

/// <summary>
/// The boards per level, on each store: runs are put in as the runs endpoint puts a verified one, and read back
/// through the level endpoints as the game reads them.
/// </summary>
public sealed class LevelBoardTests
{
    public static TheoryData<string> Stores => TestStores.All();

    /// <summary>
    /// A level is named by the 64 lowercase hex digits of a SHA-256. Case matters: the upper-case
    /// form is among the bad asks below.
    /// </summary>
    private static string LevelKey(string name) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)));

    private static byte[] ReplayOf(string name, int score) => Encoding.UTF8.GetBytes($"replay of {name} at {score}");

    /// <summary>
    /// Asserts 200 itself, so a level without runs must answer with an empty board and not with
    /// 404.
    /// </summary>
    private static async Task<LevelBoard> BoardAsync(LeaderboardHost host, string level, string query = "")
    {
        using var response = await host.Client.GetAsync($"/levels/{level}/scores{query}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<LevelBoard>())!;
    }

    /// <summary>
    /// Hands the status back unchecked, because a 404 is the right answer for a pruned replay.
    /// </summary>
    private static async Task<(HttpStatusCode Status, byte[] Bytes)> ReplayAsync(LeaderboardHost host, string level, string query)
    {
        using var response = await host.Client.GetAsync($"/levels/{level}/replay?{query}");
        return (response.StatusCode, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Each_level_ranks_the_best_run_of_each_name_apart_from_the_others(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        var boards = host.Services.GetRequiredService<ILevelBoardStore>();
        var (level, other) = (LevelKey("one"), LevelKey("two"));
        (string Name, int Score)[] runs = [("Alice", 50), ("Bobby", 70), ("Carol", 50), ("Alice", 40), ("Bobby", 80), ("Dylan", 70), ("Carol", 50)];
        // Order of adding decides ties: Alice reaches 50 before Carol, so they take places 3 and
        // 4. Alice's later 40 changes nothing, while Bobby's 80 replaces his 70.
        foreach (var (name, score) in runs)
        {
            await boards.AddAsync(level, name, score, ReplayOf(name, score));
        }
        await boards.AddAsync(other, "Carol", 999, ReplayOf("Carol", 999));

        var board = await BoardAsync(host, level, "?playerName=Carol");
        Assert.Equal([new("Bobby", 80), new("Dylan", 70), new("Alice", 50), new("Carol", 50)], board.Entries);
        Assert.Equal(new LevelPlace(4, "Carol", 50), board.Own);
        var top = await BoardAsync(host, level, "?limit=2&playerName=Alice");
        Assert.Equal(["Bobby", "Dylan"], top.Entries.Select(e => e.PlayerName));
        // Own is the asked name's place on the whole board, so Alice is third even though the
        // limit of 2 leaves her out of the entries.
        Assert.Equal(new LevelPlace(3, "Alice", 50), top.Own);
        Assert.Null((await BoardAsync(host, level, "?playerName=Nobody")).Own);
        Assert.Equal([new ScoreEntry("Carol", 999)], (await BoardAsync(host, other)).Entries);
        Assert.Empty((await BoardAsync(host, LevelKey("never run"))).Entries);
        // The board of every score is not the level boards' business.
        Assert.Empty(await host.ListAsync());

        // Each name's replay is its best run's: a lower run or an equal one does not replace it.
        Assert.Equal(ReplayOf("Bobby", 80), (await ReplayAsync(host, level, "place=1")).Bytes);
        Assert.Equal(ReplayOf("Alice", 50), (await ReplayAsync(host, level, "playerName=Alice")).Bytes);
        Assert.Equal(ReplayOf("Carol", 50), (await ReplayAsync(host, level, "place=4")).Bytes);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Exactly_the_top_100_keep_their_replays_and_a_pruned_one_is_404(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        var boards = host.Services.GetRequiredService<ILevelBoardStore>();
        var level = LevelKey("crowded");
        // The fixed seed gives the same runs each time, so a failure can be repeated.
        var random = new Random(7);
        var best = new Dictionary<string, int>();
        // 130 names, many runs each, in a seeded order: names climb into the top and push others out of it.
        for (var i = 0; i < 600; i++)
        {
            var name = $"Runner {random.Next(130):000}";
            var score = random.Next(1000);
            await boards.AddAsync(level, name, score, ReplayOf(name, score));
            best[name] = Math.Max(best.GetValueOrDefault(name, -1), score);
        }
        var board = await BoardAsync(host, level);
        Assert.Equal(100, board.Entries.Count);
        // The endpoint's list stops at 100 here, so the store is asked directly for a limit beyond
        // the 130 possible names, to reach the places whose replays are pruned.
        var ranked = (await boards.ListAsync(level, 10_000, null, CancellationToken.None)).Entries;
        Assert.Equal(best.Count, ranked.Count);
        // Only scores are compared with the model, which does not record who reached a tied score
        // first.
        Assert.Equal(best.Values.OrderDescending(), ranked.Select(e => e.Score));

        var kept = 0;
        for (var place = 1; place <= ranked.Count; place++)
        {
            var entry = ranked[place - 1];
            // Asked by name, since a name can be looked up at any rank; the names contain a space
            // and so need escaping.
            var (status, bytes) = await ReplayAsync(host, level, "playerName=" + Uri.EscapeDataString(entry.PlayerName));
            if (place <= ILevelBoardStore.KeptReplays)
            {
                Assert.True(status == HttpStatusCode.OK, $"place {place} has no replay");
                Assert.Equal(ReplayOf(entry.PlayerName, entry.Score), bytes);
                Assert.Equal(bytes, (await ReplayAsync(host, level, $"place={place}")).Bytes);
                kept++;
            }
            else
            {
                Assert.True(status == HttpStatusCode.NotFound, $"place {place} still has a replay");
            }
        }
        Assert.Equal(ILevelBoardStore.KeptReplays, kept);
        // The loop proves that ranked names past the limit get 404; this count proves that their
        // bytes are gone from the store too.
        Assert.Equal(ILevelBoardStore.KeptReplays, await StoredReplaysAsync(host, store, level));
    }

    // What the store holds, counted behind the endpoints: nothing pruned lingers unreachable.
    private static async Task<long> StoredReplaysAsync(LeaderboardHost host, string store, string level)
    {
        if (store == TestStores.Redis)
        {
            await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(TestStores.RedisEndpoint);
            // The tripled braces put literal braces around the prefix in the key. This must match
            // the key the store writes, or the length read would be 0.
            return await redis.GetDatabase().HashLengthAsync($"{{{host.RedisKeyPrefix}}}:level:{level}:replays");
        }
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(host.DataDirectory, SqliteScoreStore.FileName)}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM level_replays WHERE level = $level";
        command.Parameters.AddWithValue("$level", level);
        // SQLite returns COUNT(*) as a boxed long, and unboxing it to any other type would throw.
        return (long)(await command.ExecuteScalarAsync())!;
    }

    [RedisFact]
    public async Task Two_servers_on_one_redis_keep_one_board_per_level()
    {
        await using var first = await LeaderboardHost.StartAsync(TestStores.Redis);
        // The second host shares the first one's prefix without owning the storage. Being declared
        // later, it is disposed first, before the owner deletes the keys.
        await using var second = await LeaderboardHost.StartAsync(TestStores.Redis, shareWith: first);
        var level = LevelKey("shared");
        var writers = new[] { first, second }.Select((host, n) => Task.Run(async () =>
        {
            var boards = host.Services.GetRequiredService<ILevelBoardStore>();
            for (var i = 0; i < 150; i++)
            {
                // Both servers write the same names, so a name's best must be decided once, in the store.
                var name = $"Shared {i % 120:000}";
                // Scores differ by server and by round: "Shared 007" gets 259 and 199 from the
                // first server, 270 and 210 from the second. Its best is 270 however the writes
                // interleave.
                await boards.AddAsync(level, name, (i * 37 + n * 11) % 500, ReplayOf(name, n));
            }
        }));
        await Task.WhenAll(writers);
        var a = await BoardAsync(first, level, "?playerName=Shared%20007");
        var b = await BoardAsync(second, level, "?playerName=Shared%20007");
        Assert.Equal(a.Entries, b.Entries);
        Assert.Equal(a.Own, b.Own);
        // 120 names were written, so the board is full and pruning ran while both servers were
        // adding.
        Assert.Equal(100, a.Entries.Count);
        Assert.Equal(a.Entries.Select(e => e.Score).OrderDescending(), a.Entries.Select(e => e.Score));
        Assert.Equal(ILevelBoardStore.KeptReplays, await StoredReplaysAsync(first, TestStores.Redis, level));
    }

    /// <summary>
    /// Malformed or out-of-range asks get 400, as does a replay ask giving both place and name, or
    /// neither. The two 404 rows are well formed, but no run was ever added for that level.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> BadAsks => new()
    {
        { "/levels/abc/scores", HttpStatusCode.BadRequest },
        { $"/levels/{LevelKey("x").ToUpperInvariant()}/scores", HttpStatusCode.BadRequest },
        { $"/levels/{LevelKey("x")}/scores?limit=0", HttpStatusCode.BadRequest },
        { $"/levels/{LevelKey("x")}/scores?playerName=%E2%80%AEevil", HttpStatusCode.BadRequest },
        { $"/levels/{LevelKey("x")}/replay", HttpStatusCode.BadRequest },
        { $"/levels/{LevelKey("x")}/replay?place=0", HttpStatusCode.BadRequest },
        { $"/levels/{LevelKey("x")}/replay?place=101", HttpStatusCode.BadRequest },
        { $"/levels/{LevelKey("x")}/replay?place=+1", HttpStatusCode.BadRequest },
        { $"/levels/{LevelKey("x")}/replay?place=1&playerName=Alice", HttpStatusCode.BadRequest },
        { $"/levels/{LevelKey("x")}/replay?place=1", HttpStatusCode.NotFound },
        { $"/levels/{LevelKey("x")}/replay?playerName=Alice", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(BadAsks))]
    public async Task A_bad_or_unanswerable_ask_gets_its_4xx_with_a_reason(string path, HttpStatusCode expected)
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite);
        using var response = await host.Client.GetAsync(path);
        Assert.Equal(expected, response.StatusCode);
        Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
