using System.Net;
using System.Net.Sockets;
using FlipBeat.Leaderboard;
using FlipBeat.Leaderboard.Storage;
using Microsoft.AspNetCore.Builder;

namespace FlipBeat.Online.Tests;

/// <summary>
/// The real leaderboard server on a loopback port chosen before it runs, so a client can be pointed at it
/// while it is still down. Every add that reaches the store is counted.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("flipbeat-loopback-").FullName;
    private WebApplication? _app;
    private CountingStore? _store;

    public LoopbackServer()
    {
        Port = FreePort();
        Address = new Uri($"http://127.0.0.1:{Port}/");
    }

    public int Port { get; }

    public Uri Address { get; }

    /// <summary>Every (name, score) the store was asked to add, across restarts, in order.</summary>
    public List<(string Name, int Score)> Adds { get; } = new();

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async Task StartAsync()
    {
        _store = new CountingStore(SqliteScoreStore.Open(_dataDirectory, FlipBeat.Leaderboard.Names.PlayerNameKey.Of), Adds);
        _app = await LeaderboardApp.BuildAsync(
        [
            "--urls", Address.ToString().TrimEnd('/'),
            "--data-dir", _dataDirectory,
            "--rate-limit-permits", "1000000",
            // A loaded test machine replays a run far slower than a server does.
            "--replay-seconds", "120",
            // The client's outbox is under test here, with bare scores; runs proved by replays are tested with the server.
            "--allow-unverified",
            "--Logging:LogLevel:Default", "Warning",
        ], _store);
        await _app.StartAsync();
    }

    public async Task StopAsync()
    {
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
            _app = null;
        }
        if (_store is not null)
        {
            await _store.DisposeAsync();
            _store = null;
        }
    }

    public async Task<IReadOnlyList<ScoreEntry>> ListAsync() =>
        await (_store ?? throw new InvalidOperationException("the server is down")).ListAsync(100, CancellationToken.None);

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dataDirectory, true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class CountingStore(IScoreStore inner, List<(string, int)> adds) : IScoreStore
    {
        public Task<AddResult> AddAsync(string playerName, string nameKey, int score)
        {
            lock (adds)
            {
                adds.Add((playerName, score));
            }
            return inner.AddAsync(playerName, nameKey, score);
        }

        public Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancellationToken) => inner.ListAsync(limit, cancellationToken);

        public Task PingAsync(CancellationToken cancellationToken) => inner.PingAsync(cancellationToken);

        public Task CheckWriteAsync(CancellationToken cancellationToken) => inner.CheckWriteAsync(cancellationToken);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }
}
