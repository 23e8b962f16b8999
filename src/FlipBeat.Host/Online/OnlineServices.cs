using System.Diagnostics;
using FlipBeat.Engine;
using FlipBeat.Host.Options;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Host.Online;

/// <summary>
/// The leaderboard and ad services of one run. A server address (the command line's, else the save file's
/// "leaderboard-url") selects the online leaderboard, its unsent scores queued in the save database; without
/// one, the leaderboard is a table in the save database. The ads are the game's own promotions.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    public const string LeaderboardUrlSetting = "leaderboard-url";

    /// <summary>Settings the game reads that a player or maintainer may set in the save file.</summary>
    public static readonly string[] PassedSettings = ["ads-game-id", "ads-banner-unit"];

    private const string MemoryDatabase = ":memory:";

    private readonly List<IDisposable> _owned = new();

    private OnlineServices(ILeaderboardClient leaderboard, AdLayer ads)
    {
        Leaderboard = leaderboard;
        Ads = ads;
    }

    public ILeaderboardClient Leaderboard { get; private set; }

    /// <summary>The player's signing key, kept in the save file; it signs what goes to an online leaderboard.</summary>
    public PlayerKey Key { get; private set; } = null!;

    public AdLayer Ads { get; }

    /// <summary>The leaderboard server in use, or null for the local leaderboard.</summary>
    public Uri? Server { get; private set; }

    /// <param name="databasePath">The save database, or null when the save folder could not be used.</param>
    public static OnlineServices Open(IKeyValueStore store, string? databasePath, Uri? server, IReadOnlyList<AdPromotion> promotions, ILog log)
    {
        var clock = Stopwatch.StartNew();
        double Now() => clock.Elapsed.TotalSeconds;
        var ads = new AdLayer(new HouseBannerAds(promotions, log, Now), new HouseFullScreenAds(promotions, log, Now));
        var services = new OnlineServices(null!, ads);
        services.Key = services.Own(new PlayerKey(store));
        services.Leaderboard = services.OpenLeaderboard(store, databasePath ?? MemoryDatabase, server, log);
        return services;
    }

    private ILeaderboardClient OpenLeaderboard(IKeyValueStore store, string database, Uri? server, ILog log)
    {
        server ??= SavedServer(store, log);
        if (server is not null)
        {
            try
            {
                var outbox = Own(new ScoreOutbox(database));
                log.Write($"leaderboard: {server}");
                Key.Ensure();
                var client = Own(new HttpLeaderboardClient(server, outbox, log, key: Key));
                Server = server;
                return client;
            }
            catch (SqliteException e)
            {
                log.Write($"leaderboard: cannot queue scores in the save file ({e.Message.Trim()}); using the local leaderboard");
            }
        }
        try
        {
            return Own(new LocalLeaderboard(database, log));
        }
        catch (SqliteException e)
        {
            log.Write($"leaderboard: cannot keep scores in the save file ({e.Message.Trim()}); they last for this run only");
            return Own(new LocalLeaderboard(MemoryDatabase, log));
        }
    }

    /// <summary>The boards per level: the server's, or without one the player's own best runs.</summary>
    public ILevelBoardSource LevelBoards(Replays.BestRuns best) =>
        Server is { } server ? Own(new HttpLevelBoardSource(server)) : new LocalLevelBoardSource(best);

    private static Uri? SavedServer(IKeyValueStore store, ILog log)
    {
        var saved = store.GetString(LeaderboardUrlSetting);
        if (saved.Length == 0)
        {
            return null;
        }
        var uri = HostOptions.ServerAddress(saved);
        if (uri is null)
        {
            log.Write($"leaderboard: the setting {LeaderboardUrlSetting} is not an http or https address; using the local leaderboard");
        }
        return uri;
    }

    private T Own<T>(T service)
        where T : IDisposable
    {
        _owned.Add(service);
        return service;
    }

    /// <summary>The game's settings: those of <see cref="PassedSettings"/> found in the save file.</summary>
    public Dictionary<string, string> GameSettings(IKeyValueStore store)
    {
        var settings = new Dictionary<string, string>();
        foreach (var name in PassedSettings)
        {
            var value = store.GetString(name);
            if (value.Length > 0)
            {
                settings[name] = value;
            }
        }
        return settings;
    }

    /// <summary>Stops the sender (unsent scores stay queued for the next run) and closes the database connections.</summary>
    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }
        _owned.Clear();
    }
}
