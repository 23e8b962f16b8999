using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;
using FlipBeat.Host.Online;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;
using FlipBeat.Host.Storage;
using Xunit.Abstractions;

namespace FlipBeat.Online.Tests;

/// <summary>The desktop host run headless, its leaderboard chosen as a player would choose it.</summary>
public sealed class HostLeaderboardTests : IAsyncLifetime
{
    private const int Frames = 600;
    private const int AddEvery = 30;
    private const int Added = Frames / AddEvery;

    private readonly string _dir = Directory.CreateTempSubdirectory("flipbeat-host-").FullName;
    private readonly LockedLog _log = new();
    private readonly LoopbackServer _server = new();
    private readonly ITestOutputHelper _output;

    public HostLeaderboardTests(ITestOutputHelper output) => _output = output;

    private string Db => Path.Combine(_dir, SqliteStore.FileName);

    /// <summary>Adds a score every few frames and reads the list every frame, as the menu and the level do.</summary>
    private sealed class ScoreMaker : Behaviour
    {
        private int _frame;

        protected override void Update()
        {
            _ = Services.Leaderboard.List();
            if (++_frame % AddEvery == 0)
            {
                Services.Leaderboard.AddScore("Runner " + (_frame / AddEvery).ToString("00", CultureInfo.InvariantCulture), _frame);
            }
        }
    }

    /// <summary>Ends the run once the list holds every score made.</summary>
    private sealed class ListWatcher : Behaviour
    {
        protected override void Update()
        {
            if (Services.Leaderboard.List().Count >= Added)
            {
                World.Quit();
            }
        }
    }

    private static SceneCatalog Catalog() => new()
    {
        Scenes = new SceneRegistry()
            .Add("Scores", w => w.CreateObject("Maker").AddComponent<ScoreMaker>())
            .Add("Watch", w => w.CreateObject("Watcher").AddComponent<ListWatcher>()),
        Assets = new AssetLibrary(),
    };

    private JsonElement RunHost(string scene, long frames, params string[] extra)
    {
        var options = HostOptions.Parse(["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--scene", scene, "--data-dir", _dir, .. extra], out var error);
        Assert.True(options is not null, error);
        var output = new StringWriter();
        using var quit = new QuitSignal();
        // A safety net for a run that waits on the server: it ends, and the assertions say why.
        using var timeout = new Timer(_ => quit.Raise(), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        using (var host = new GameHost(options, Catalog(), _log, output, quit))
        {
            Assert.Equal(0, host.Run());
        }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return JsonDocument.Parse(lines[^1]).RootElement.Clone();
    }

    private int Queued()
    {
        using var outbox = new ScoreOutbox(Db);
        return outbox.Count;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>A socket that takes connections and never answers: the worst a dead server can do.</summary>
    private static TcpListener SilentServer()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return listener;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_a_dead_server_frames_never_wait_and_every_score_is_queued(bool silent)
    {
        using var listener = silent ? SilentServer() : null;
        var port = listener is null ? LoopbackServer.FreePort() : ((IPEndPoint)listener.LocalEndpoint).Port;
        var summary = RunHost("Scores", Frames, "--leaderboard", $"http://127.0.0.1:{port}");

        Assert.Equal(Frames, summary.GetProperty("frames").GetInt64());
        var times = summary.GetProperty("frameMs");
        _output.WriteLine($"{(silent ? "silent" : "closed")} server: frame work {times}");
        // A frame that waited on the network would take the connect or request timeout: seconds.
        Assert.True(times.GetProperty("max").GetDouble() < 1000, times.ToString());
        Assert.Equal(Added, Queued());
    }

    [Fact]
    public async Task Scores_queued_while_the_server_was_down_arrive_on_the_next_run_none_twice()
    {
        RunHost("Scores", Frames, "--leaderboard", _server.Address.ToString());
        Assert.Equal(Added, Queued());

        await _server.StartAsync();
        var summary = RunHost("Watch", long.MaxValue, "--leaderboard", _server.Address.ToString());
        Assert.True(summary.GetProperty("seconds").GetDouble() < 60, "the scores never came back in the list");

        Assert.Equal(0, Queued());
        var names = _server.Adds.Select(a => a.Name).ToArray();
        Assert.Equal(Added, names.Length);
        Assert.Equal(Added, names.Distinct().Count());
        Assert.Equal(Added, (await _server.ListAsync()).Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/")]
    public void Without_a_usable_server_address_the_local_leaderboard_in_the_save_file_serves(string? savedUrl)
    {
        if (savedUrl is not null)
        {
            using var store = SqliteStore.Open(_dir, _log);
            store.SetString(OnlineServices.LeaderboardUrlSetting, savedUrl);
        }
        RunHost("Scores", Frames);

        Assert.Equal(0, Queued());
        using var board = new LocalLeaderboard(Db, _log);
        Assert.Equal(Added, board.List().Count);
        Assert.Equal(Frames, board.List()[0].Score);
        Assert.Equal(savedUrl is not null, _log.Any("not an http or https address"));
    }

    [Fact]
    public void The_saved_leaderboard_url_selects_the_online_client()
    {
        using (var store = SqliteStore.Open(_dir, _log))
        {
            store.SetString(OnlineServices.LeaderboardUrlSetting, $"http://127.0.0.1:{LoopbackServer.FreePort()}/");
        }
        RunHost("Scores", Frames);
        Assert.Equal(Added, Queued());
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://scores.example.org/flipbeat", "https://scores.example.org/flipbeat/")]
    [InlineData("ftp://127.0.0.1/", null)]
    [InlineData("127.0.0.1:5080", null)]
    [InlineData("http://user:secret@127.0.0.1/", null)]
    public void The_leaderboard_option_takes_http_and_https_addresses_only(string text, string? expected)
    {
        var options = HostOptions.Parse(["--leaderboard", text], out var error);
        Assert.Equal(expected, options?.Leaderboard?.ToString());
        if (expected is null)
        {
            Assert.Contains("--leaderboard takes an http or https address", error);
        }
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
