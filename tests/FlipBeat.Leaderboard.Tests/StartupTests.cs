using FlipBeat.Leaderboard.Names;
using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>The server refuses to start, with one clear line, when its store cannot be opened.</summary>
public sealed class StartupTests
{
    [RedisFact]
    public async Task The_configured_test_Redis_answers()
    {
        var location = RedisLocation.Parse("redis://" + TestStores.RedisEndpoint);
        await using var store = await RedisScoreStore.ConnectAsync(location, "flipbeat-ping-" + Guid.NewGuid().ToString("N"), PlayerNameKey.Of);
        await store.PingAsync(CancellationToken.None);
    }

    [Fact]
    public async Task An_unreachable_Redis_stops_the_start_with_a_clear_error()
    {
        var error = await Assert.ThrowsAsync<StoreUnavailableException>(() =>
            LeaderboardApp.BuildAsync(["--store", "redis://127.0.0.1:1"]));
        Assert.Equal("cannot reach redis 127.0.0.1:1/0", error.Message);
    }

    [OwnRedisFact]
    public async Task A_wrong_Redis_password_is_reported_as_such_not_as_an_unreachable_Redis()
    {
        using var redis = await RedisProcess.StartAsync("--requirepass", "right-one");
        foreach (var url in new[] { $"redis://:wrong-one@127.0.0.1:{redis.Port}", $"redis://127.0.0.1:{redis.Port}",
                     $"redis://nobody:right-one@127.0.0.1:{redis.Port}" })
        {
            var error = await Assert.ThrowsAsync<StoreUnavailableException>(() => LeaderboardApp.BuildAsync(["--store", url]));
            Assert.Equal($"redis 127.0.0.1:{redis.Port}/0 refused the user name or password", error.Message);
            Assert.DoesNotContain("right-one", error.ToString());
            Assert.DoesNotContain("wrong-one", error.ToString());
        }
        await using var app = await LeaderboardApp.BuildAsync(["--store", $"redis://:right-one@127.0.0.1:{redis.Port}"]);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_used_stops_the_start_with_a_clear_error()
    {
        var notAFolder = Path.GetTempFileName();
        try
        {
            var error = await Assert.ThrowsAsync<StoreUnavailableException>(() =>
                LeaderboardApp.BuildAsync(["--data-dir", notAFolder]));
            Assert.StartsWith($"cannot open the score file in {notAFolder}", error.Message);
        }
        finally
        {
            File.Delete(notAFolder);
        }
    }
}
