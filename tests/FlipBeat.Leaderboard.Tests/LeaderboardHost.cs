using System.Net.Http.Json;
using FlipBeat.Leaderboard.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>The real server, started in this process on a free loopback port, with a client for it.</summary>
public sealed class LeaderboardHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string? _ownedDataDirectory;
    private bool _stopped;
    private bool _disposed;

    private LeaderboardHost(WebApplication app, string? ownedDataDirectory)
    {
        _app = app;
        _ownedDataDirectory = ownedDataDirectory;
        BaseAddress = new Uri(app.Urls.First());
        Client = new HttpClient { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public Uri BaseAddress { get; }

    public HttpClient Client { get; }

    public IServiceProvider Services => _app.Services;

    public string DataDirectory { get; private init; } = "";

    public string RedisKeyPrefix { get; private init; } = "";

    /// <summary>
    /// Starts a server on <paramref name="store"/>. A fresh data folder or Redis key prefix is made
    /// unless <paramref name="shareWith"/> names a running host whose storage to share.
    /// </summary>
    public static async Task<LeaderboardHost> StartAsync(string store, string[]? extraArgs = null,
        LeaderboardHost? shareWith = null, IScoreStore? storeOverride = null)
    {
        var ownsData = shareWith is null;
        var dataDirectory = shareWith?.DataDirectory ?? Directory.CreateTempSubdirectory("flipbeat-lb-test-").FullName;
        var prefix = shareWith?.RedisKeyPrefix ?? "flipbeat-test-" + Guid.NewGuid().ToString("N");
        var args = new List<string>
        {
            "--urls", "http://127.0.0.1:0",
            "--data-dir", dataDirectory,
            "--rate-limit-permits", "1000000",
            "--max-connections-per-client", "100000",
            // These tests are of names, ranking, limits and stores, with bare scores; runs proved by replays have their own.
            "--allow-unverified", "true",
            // A loaded test machine plays a run far slower than a server does; the limit itself has its own test.
            "--replay-seconds", "120",
            "--Logging:LogLevel:Default", Environment.GetEnvironmentVariable("FLIPBEAT_TEST_LOG") ?? "Warning",
        };
        if (store == TestStores.Redis)
        {
            args.AddRange(["--store", "redis://" + TestStores.RedisEndpoint, "--redis-key-prefix", prefix]);
        }
        args.AddRange(extraArgs ?? []);
        var app = await LeaderboardApp.BuildAsync([.. args], storeOverride);
        await app.StartAsync();
        return new LeaderboardHost(app, ownsData ? dataDirectory : null)
        {
            DataDirectory = dataDirectory,
            RedisKeyPrefix = prefix,
        };
    }

    public async Task<HttpResponseMessage> AddAsync(string playerName, int score) =>
        await Client.PostAsJsonAsync("/scores", new { playerName, score });

    public async Task AddOkAsync(string playerName, int score)
    {
        using var response = await AddAsync(playerName, score);
        Assert.True(response.IsSuccessStatusCode, $"adding {playerName}={score}: {(int)response.StatusCode}");
    }

    public async Task<ScoreEntry[]> ListAsync(string query = "")
    {
        using var response = await Client.GetAsync("/scores" + query);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<ScoreEntry[]>())!;
    }

    /// <summary>Stops the server but keeps its storage, for a restart with <c>shareWith</c>.</summary>
    public async Task StopAsync()
    {
        if (_stopped)
        {
            return;
        }
        _stopped = true;
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!_stopped && _ownedDataDirectory is not null && _app.Services.GetRequiredService<IScoreStore>() is RedisScoreStore redis)
        {
            await DeleteKeysAsync(redis, _app.Services.GetRequiredService<ILevelBoardStore>() as RedisLevelBoards);
        }
        await StopAsync();
        if (_ownedDataDirectory is not null)
        {
            Directory.Delete(_ownedDataDirectory, recursive: true);
        }
    }

    // A test that restarted its Redis ends while the connection is still coming back, so the clean-up tries
    // again for a while; on a Redis shared by many tests it must not leave this test's keys behind.
    private static async Task DeleteKeysAsync(RedisScoreStore scores, RedisLevelBoards? levels)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await scores.DeleteAllAsync();
                if (levels is not null)
                {
                    await levels.DeleteAllAsync();
                }
                return;
            }
            catch (StackExchange.Redis.RedisConnectionException) when (attempt < 40)
            {
                await Task.Delay(50);
            }
        }
    }
}
