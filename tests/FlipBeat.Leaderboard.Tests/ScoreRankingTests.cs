/*
 * Checks the ranking rules through the HTTP interface, most of them once for each store that
 * TestStores offers, so the stores are held to the same behaviour. Tests start a host, add scores,
 * and compare the whole list, order included, with the expected entries. Where order among equals
 * matters the adds are awaited one by one, since arrival decides it; parallel adds are used only
 * where the scores themselves settle the result. Further tests cover a restart on the same SQLite
 * data and the health answer.
 */
using System.Net;
using System.Net.Http.Json;
using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>What the game relies on: best first, one entry per name, ties in the order reached.</summary>
public sealed class ScoreRankingTests
{
    public static TheoryData<string> Stores => TestStores.All();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Scores_are_listed_highest_first_with_one_entry_per_name(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        await host.AddOkAsync("alice", 300);
        await host.AddOkAsync("bobby", 900);
        await host.AddOkAsync("carol", 0);
        await host.AddOkAsync("alice", 500);
        // Lower than bobby's 900, so it must neither replace that entry nor add a second one.
        await host.AddOkAsync("bobby", 100);

        Assert.Equal(
            [new("bobby", 900), new("alice", 500), new("carol", 0)],
            await host.ListAsync());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_lower_score_or_the_registration_zero_never_replaces_the_best(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        await host.AddOkAsync("player1", 0);
        await host.AddOkAsync("player1", 420);

        // Uses AddAsync and keeps the responses, because their bodies are checked as well as the
        // list.
        using var lower = await host.AddAsync("player1", 100);
        using var zero = await host.AddAsync("player1", 0);

        // The answer tells the client the best that is kept.
        Assert.Equal(new ScoreEntry("player1", 420), await lower.Content.ReadFromJsonAsync<ScoreEntry>());
        Assert.Equal(new ScoreEntry("player1", 420), await zero.Content.ReadFromJsonAsync<ScoreEntry>());
        Assert.Equal([new("player1", 420)], await host.ListAsync());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Equal_scores_rank_in_the_order_they_were_reached(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        // The names arrive in neither rising nor falling alphabetical order, so a store that
        // breaks ties by name fails here.
        await host.AddOkAsync("bobby", 10);
        await host.AddOkAsync("alice", 10);
        await host.AddOkAsync("carol", 10);
        Assert.Equal(["bobby", "alice", "carol"], Names(await host.ListAsync()));

        // Sending the same score again is not reaching it again.
        await host.AddOkAsync("bobby", 10);
        Assert.Equal(["bobby", "alice", "carol"], Names(await host.ListAsync()));

        // A new best is reached when it is sent, so it ranks after those who reached that score first.
        await host.AddOkAsync("carol", 20);
        await host.AddOkAsync("alice", 20);
        Assert.Equal(["carol", "alice", "bobby"], Names(await host.ListAsync()));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Newly_registered_names_rank_in_registration_order(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        // Sent in reverse alphabetical order with equal scores, so only the order of arrival can
        // produce the expected list. The adds below must stay sequential for that order to be
        // defined.
        string[] names = ["zelda", "ymir_", "xavier", "wendy", "victor"];
        foreach (var name in names)
        {
            await host.AddOkAsync(name, 0);
        }
        Assert.Equal(names, Names(await host.ListAsync()));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task The_limit_cuts_the_list_and_defaults_to_one_hundred(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        // The scores 0 to 104 are all different, so adding them in parallel still leaves just one
        // correct ranking.
        await Task.WhenAll(Enumerable.Range(0, 105).Select(i => host.AddOkAsync($"name{i:000}", i)));

        var all = await host.ListAsync();
        Assert.Equal(100, all.Length);
        Assert.Equal(new ScoreEntry("name104", 104), all[0]);
        // Of 105 entries the five lowest, 0 to 4, are cut; the last place kept, index 99, holds
        // 104 - 99 = 5.
        Assert.Equal(new ScoreEntry("name005", 5), all[99]);
        Assert.Equal([new("name104", 104)], await host.ListAsync("?limit=1"));
        Assert.Equal(all[..7], await host.ListAsync("?limit=7"));
        Assert.Equal(all, await host.ListAsync("?limit=100"));
    }

    /// <summary>
    /// Each row is name, reason, score; Cross adds the store in front to match the test's
    /// parameters. The names run from 5 to 20 UTF-16 code units, in which one 🎵 counts as two, so
    /// three of them make 6 and ten make exactly 20.
    /// </summary>
    private static readonly object[][] ExactCases =
    [
        ["abcde", "shortest", 0],
        ["exactly20characters!", "longest", 100_000],
        ["🎵🎵🎵", "surrogate pairs", 7],
        ["🎵🎵🎵🎵🎵🎵🎵🎵🎵🎵", "twenty code units of emoji", 8],
        ["プレイヤー", "non-Latin", 9],
        ["x'); DROP TABLE s;--", "SQL-looking", 10],
        ["quote\"back\\slash", "JSON escapes", 11],
        ["in  between", "inner spaces kept", 12],
        ["❤️ love", "emoji presentation selector after a symbol", 14],
        ["{ranking}", "Redis hash tag", 13],
    ];

    public static IEnumerable<object[]> Exact => TestStores.Cross(ExactCases);

    [Theory]
    [MemberData(nameof(Exact))]
    public async Task Names_and_edge_scores_come_back_exactly_as_sent(string store, string name, string why, int score)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        await host.AddOkAsync(name, score);
        // A second entry shows that the name under test does not disturb its neighbour; it is
        // filtered out by name, so no case may be called "other".
        await host.AddOkAsync("other", 50);
        var entry = Assert.Single(await host.ListAsync(), e => e.PlayerName != "other");
        Assert.True(new ScoreEntry(name, score) == entry, $"{why}: got {entry}");
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Concurrent_adds_for_one_name_keep_the_maximum(string store)
    {
        // For stores other than Redis both variables hold the same host, which is then disposed
        // twice at the end, so DisposeAsync has to bear a second call.
        await using var first = await LeaderboardHost.StartAsync(store);
        // With Redis a second server shares the store, as behind a load balancer.
        await using var second = store == TestStores.Redis ? await LeaderboardHost.StartAsync(store, shareWith: first) : first;
        var random = new Random(7);
        var scores = Enumerable.Range(0, 300).Select(_ => random.Next(100_000)).ToArray();

        // The remainder by 2 picks the server and by 3 the name, so with two servers each racer's
        // 100 scores reach both: racer0 gets index 0 through the first and index 3 through the
        // second.
        await Task.WhenAll(scores.Select((score, i) => (i % 2 == 0 ? first : second).AddOkAsync($"racer{i % 3}", score)));

        var expected = Enumerable.Range(0, 3)
            .Select(n => new ScoreEntry($"racer{n}", scores.Where((_, i) => i % 3 == n).Max()))
            .OrderByDescending(e => e.Score);
        Assert.Equal(expected, await first.ListAsync());
        // Reading from both servers shows that they hold one board; with a single host it only
        // reads the same list twice.
        Assert.Equal(await first.ListAsync(), await second.ListAsync());
    }

    [Fact]
    public async Task Sqlite_scores_survive_a_restart()
    {
        await using var first = await LeaderboardHost.StartAsync(TestStores.Sqlite);
        await first.AddOkAsync("keeper", 77);
        // The same score as keeper, so the list after the restart proves that the order of
        // reaching a score is stored too, not just the scores.
        await first.AddOkAsync("second", 77);
        // The first server stops before the second opens the same data, so what is read later must
        // have come from storage.
        await first.StopAsync();

        await using var again = await LeaderboardHost.StartAsync(TestStores.Sqlite, shareWith: first);
        Assert.Equal([new("keeper", 77), new("second", 77)], await again.ListAsync());
        // Shows that the reopened store also takes new scores and ranks them against the old ones.
        await again.AddOkAsync("third", 78);
        Assert.Equal("third", (await again.ListAsync())[0].PlayerName);
    }

    [Fact]
    public async Task Health_answers_ok()
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite);
        using var response = await host.Client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Compares the exact text, so a change in spacing or an added field would fail.
        Assert.Equal("{\"status\":\"ok\"}", await response.Content.ReadAsStringAsync());
    }

    private static string[] Names(ScoreEntry[] entries) => [.. entries.Select(e => e.PlayerName)];
}
