namespace FlipBeat.Leaderboard.Tests;

/// <summary>One long-lived server per store, for tables of cases that must leave the store untouched.</summary>
public sealed class ServersPerStore : IAsyncLifetime
{
    private readonly Dictionary<string, Task<LeaderboardHost>> _hosts = [];
    private readonly Lock _gate = new();

    public Task<LeaderboardHost> GetAsync(string store)
    {
        lock (_gate)
        {
            if (!_hosts.TryGetValue(store, out var host))
            {
                host = LeaderboardHost.StartAsync(store);
                _hosts[store] = host;
            }
            return host;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var host in _hosts.Values)
        {
            await (await host).DisposeAsync();
        }
    }
}
