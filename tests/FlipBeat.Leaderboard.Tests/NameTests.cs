/*
 * Posts scores under names that look alike and checks which spelling the board keeps. The first
 * three tests run on each store in TestStores.All and go through HTTP only: one spelling is
 * accepted, the others must answer 409 Conflict, and the final list shows that refused scores left
 * no trace. The last two write a board in an older layout straight into Redis or SQLite before the
 * host starts, then check that its names are protected in the same way. Expected lists run from
 * the highest score down.
 */
using System.Net;
using System.Net.Http.Json;
using FlipBeat.Leaderboard.Storage;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>
/// A name is kept in NFC, and once kept no other spelling that looks the same may be registered:
/// not in another case, not with Cyrillic or Greek letters for Latin ones, not in full-width forms.
/// </summary>
public sealed class NameTests
{
    public static TheoryData<string> Stores => TestStores.All();

    /// <summary>
    /// Covers upper and mixed case, Cyrillic and Greek letters among Latin ones, full-width forms
    /// and the dotless i. Plain "alice" must stay out, since the first test keeps that name and
    /// expects a conflict for each entry here.
    /// </summary>
    private static readonly string[] AliceLookalikes =
    [
        "ALICE", "Alice", "aLiCe", "\u0430lice", "alic\u0435", "\u0430li\u0441\u0435", "\u0391LICE", "\u0410LICE",
        "\uFF41\uFF4C\uFF49\uFF43\uFF45", "al\u0131ce",
    ];

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Another_spelling_of_a_kept_name_is_refused_as_taken(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        await host.AddOkAsync("alice", 10);
        await host.AddOkAsync("Bobby Tables", 5);

        foreach (var lookalike in AliceLookalikes.Append("BOBBY TABLES").Append("B\u043Ebby T\u0430bles"))
        {
            // The score is far above the kept ones, so a refused post that was stored anyway would
            // top the list checked at the end.
            using var response = await host.AddAsync(lookalike, 99_999);
            Assert.True(response.StatusCode == HttpStatusCode.Conflict, $"{lookalike}: {(int)response.StatusCode}");
            Assert.Equal("{\"error\":\"playerName is taken: another name that looks the same is kept\"}",
                await response.Content.ReadAsStringAsync());
        }
        // The owner goes on as before, and names that only resemble it in part are names of their own.
        await host.AddOkAsync("alice", 20);
        // An added digit or a doubled space makes a different name, so the look-alike rule must
        // not fold either away.
        await host.AddOkAsync("alice2", 3);
        await host.AddOkAsync("Bobby  Tables", 2);

        Assert.Equal([new("alice", 20), new("Bobby Tables", 5), new("alice2", 3), new("Bobby  Tables", 2)], await host.ListAsync());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Names_are_kept_in_NFC_so_both_encodings_are_one_player(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        // Sends e followed by a combining acute accent; the answer must already carry the single
        // composed letter.
        using var decomposed = await host.AddAsync("Zoe\u0301-Ann", 40);
        Assert.Equal(new ScoreEntry("Zo\u00E9-Ann", 40), await decomposed.Content.ReadFromJsonAsync<ScoreEntry>());

        await host.AddOkAsync("Zo\u00E9-Ann", 50);
        // 45 is below the 50 just kept under the other encoding, so the list must still say 50:
        // both posts reach one entry, and it holds the best score.
        await host.AddOkAsync("Zoe\u0301-Ann", 45);
        using var upper = await host.AddAsync("ZO\u00C9-ANN", 60);
        Assert.Equal(HttpStatusCode.Conflict, upper.StatusCode);
        Assert.Equal([new("Zo\u00E9-Ann", 50)], await host.ListAsync());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Of_spellings_sent_at_once_exactly_one_is_kept(string store)
    {
        await using var first = await LeaderboardHost.StartAsync(store);
        // With Redis a second server shares the store, as behind a load balancer.
        await using var second = store == TestStores.Redis ? await LeaderboardHost.StartAsync(store, shareWith: first) : first;
        var spellings = AliceLookalikes.Append("alice").ToArray();

        // Spelling and server both follow from i. There are 11 spellings, an odd number, so each
        // of them reaches both servers when there are two. Scores are the values of i, hence
        // distinct.
        var sends = Enumerable.Range(0, 120).Select(async i =>
        {
            using var response = await (i % 2 == 0 ? first : second).AddAsync(spellings[i % spellings.Length], i);
            return (Name: spellings[i % spellings.Length], Score: i, Status: response.StatusCode);
        });
        var answers = await Task.WhenAll(sends);

        // Which spelling wins depends on timing, so the expectations are worked out from the one
        // that was kept.
        var kept = Assert.Single(await first.ListAsync());
        Assert.All(answers, a => Assert.Equal(a.Name == kept.PlayerName ? HttpStatusCode.OK : HttpStatusCode.Conflict, a.Status));
        // The kept score is the winner's highest i: 109 if "alice" won, 110 if "ALICE" did.
        Assert.Equal(answers.Where(a => a.Name == kept.PlayerName).Max(a => a.Score), kept.Score);
    }

    [RedisFact]
    public async Task A_Redis_board_from_before_name_keys_gets_its_names_keyed_at_start()
    {
        var prefix = "flipbeat-old-" + Guid.NewGuid().ToString("N");
        // The braces are a Redis hash tag, which puts keys that share it in one cluster slot.
        var tag = "{" + prefix + "}";
        await using (var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(TestStores.RedisEndpoint))
        {
            var database = redis.GetDatabase();
            // Scores are stored negated, so Redis's ascending order puts the highest first. Equal
            // scores are ordered by member text, where the zero-padded number in front lets the
            // lower one lead.
            await database.SortedSetAddAsync(tag + ":ranking", "0000000000000001alice", -10);
            await database.SortedSetAddAsync(tag + ":ranking", "0000000000000002bobby", -7);
            await database.HashSetAsync(tag + ":names", [new("alice", "0000000000000001alice"), new("bobby", "0000000000000002bobby")]);
            // Matches the highest number used in the members above.
            await database.StringSetAsync(tag + ":reached", 2);
        }
        // The prefix is passed without braces, yet the host has to find the keys written above
        // with them.
        await using var host = await LeaderboardHost.StartAsync(TestStores.Redis, ["--redis-key-prefix", prefix]);

        await host.AddOkAsync("alice", 11);
        foreach (var name in new[] { "ALICE", "B\u043Ebby" })
        {
            using var response = await host.AddAsync(name, 50);
            Assert.True(response.StatusCode == HttpStatusCode.Conflict, $"{name}: {(int)response.StatusCode}");
        }
        Assert.Equal([new("alice", 11), new("bobby", 7)], await host.ListAsync());
    }

    [Fact]
    public async Task A_score_file_from_before_name_keys_gives_each_key_to_the_earliest_name()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("flipbeat-lb-old-").FullName;
        try
        {
            // Without pooling, disposing the connection really closes the file before the host
            // opens it.
            using (var old = new SqliteConnection($"Data Source={Path.Combine(dataDirectory, SqliteScoreStore.FileName)};Pooling=False"))
            {
                old.Open();
                using var create = old.CreateCommand();
                // ALICE is inserted first but has reached 2, while alice has 1, so the key must go
                // by reached and not by row order.
                create.CommandText = """
                    CREATE TABLE scores (player_name TEXT NOT NULL PRIMARY KEY, score INTEGER NOT NULL, reached INTEGER NOT NULL);
                    INSERT INTO scores VALUES ('ALICE', 5, 2), ('alice', 10, 1), ('bobby', 7, 3);
                    """;
                create.ExecuteNonQuery();
            }
            await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--data-dir", dataDirectory]);

            await host.AddOkAsync("alice", 11);
            await host.AddOkAsync("bobby", 8);
            foreach (var name in new[] { "ALICE", "Alice", "BOBBY" })
            {
                using var response = await host.AddAsync(name, 50);
                Assert.True(response.StatusCode == HttpStatusCode.Conflict, $"{name}: {(int)response.StatusCode}");
            }
            // ALICE stays listed with its old 5 although posts under that name are now refused:
            // losing the key does not delete the row.
            Assert.Equal([new("alice", 11), new("bobby", 8), new("ALICE", 5)], await host.ListAsync());
        }
        finally
        {
            // Pooled connections would keep the database file open, and deleting the directory
            // could then fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }
}
