namespace FlipBeat.Engine;

/// <summary>Everything outside the engine that the game reaches, handed in by the host or a test.</summary>
public sealed class Services
{
    public required IKeyValueStore Store { get; init; }

    public required IRandomSource Random { get; init; }

    public required ILog Log { get; init; }

    public required IBrowserOpener Browser { get; init; }

    public required ILeaderboardClient Leaderboard { get; init; }

    public required IBannerAds BannerAds { get; init; }

    public required IFullScreenAds FullScreenAds { get; init; }

    /// <summary>Runs kept to be watched again; none unless the host keeps them.</summary>
    public IRunReplays Replays { get; init; } = NoReplays.Instance;

    /// <summary>The player's signing key written to and read from files; nothing unless the host offers it.</summary>
    public IPlayerKeyFiles KeyFiles { get; init; } = NoPlayerKeyFiles.Instance;

    /// <summary>The boards per level and their top runs; none unless the host keeps them.</summary>
    public ILevelBoards LevelBoards { get; init; } = NoLevelBoards.Instance;

    /// <summary>The player's local date and time, for what the game shows or pays by the day.</summary>
    public required Func<DateTime> LocalNow { get; init; }

    /// <summary>Host settings for the game (for example a link address, or a recording mode), by name.</summary>
    public Dictionary<string, string> Settings { get; init; } = new();

    public string Setting(string name, string fallback = "") => Settings.TryGetValue(name, out var v) ? v : fallback;

    private readonly Dictionary<Type, object> _ofGame = new();

    /// <summary>
    /// The game's own service of a kind, made at first use: what the game hands the host (say, a recording to
    /// save) belongs to this world, not to a class-wide field shared by every world.
    /// </summary>
    public T Get<T>() where T : class, new()
    {
        if (!_ofGame.TryGetValue(typeof(T), out var service))
        {
            service = new T();
            _ofGame.Add(typeof(T), service);
        }
        return (T)service;
    }
}
