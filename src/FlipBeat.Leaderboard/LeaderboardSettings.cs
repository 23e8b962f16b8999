using System.Globalization;
using System.Net;
using FlipBeat.Leaderboard.Connections;

namespace FlipBeat.Leaderboard;

/// <summary>
/// Every knob of the server, read and checked once at start-up from the <see cref="LeaderboardOptions"/>
/// section of the configuration.
/// </summary>
public sealed record LeaderboardSettings
{
    public const int DefaultMaxScore = 100_000;
    public const int DefaultReplaySeconds = 5;
    public const int DefaultRateLimitPermits = 300;
    public const int DefaultRateLimitWindowSeconds = 60;
    public const string DefaultRedisKeyPrefix = "flipbeat-leaderboard";
    public const int DefaultMaxConnectionsPerClient = 64;

    // Where the system does not tell the file-handle limit.
    private const int FallbackMaxConnections = 10_000;

    /// <summary>Null for the SQLite store, otherwise the Redis address.</summary>
    public RedisLocation? Redis { get; init; }

    public string DataDirectory { get; init; } = DefaultDataDirectory();

    public int MaxScore { get; init; } = DefaultMaxScore;

    public int RateLimitPermits { get; init; } = DefaultRateLimitPermits;

    public TimeSpan RateLimitWindow { get; init; } = TimeSpan.FromSeconds(DefaultRateLimitWindowSeconds);

    public string RedisKeyPrefix { get; init; } = DefaultRedisKeyPrefix;

    /// <summary>Proxies whose X-Forwarded-For is believed; empty means the socket's peer is the client.</summary>
    public IReadOnlyList<IPAddress> KnownProxies { get; init; } = [];

    /// <summary>Open connections in all; always below the file-handle limit.</summary>
    public int MaxConnections { get; init; } = FallbackMaxConnections;

    public int MaxConnectionsPerClient { get; init; } = DefaultMaxConnectionsPerClient;

    /// <summary>POST /scores takes scores without their run; off by default, since anyone could post any score.</summary>
    public bool AllowUnverified { get; init; }

    /// <summary>How long one submitted run may take to replay; a longer one is refused, so no run holds a copy of the game.</summary>
    public TimeSpan ReplayTimeLimit { get; init; } = TimeSpan.FromSeconds(DefaultReplaySeconds);

    /// <summary>Threads that play submitted runs.</summary>
    public int ReplayWorkers { get; init; } = Environment.ProcessorCount;

    /// <summary>Answers to POST /runs carry a Server-Timing header (for measuring the server; off by default).</summary>
    public bool ServerTiming { get; init; }

    /// <param name="fileHandles">The process's limit on open files, null where unknown.</param>
    public static LeaderboardSettings FromConfiguration(IConfiguration configuration, long? fileHandles)
    {
        LeaderboardOptions.CheckSection(configuration);
        var section = configuration.GetSection(LeaderboardOptions.Section);
        var store = section["Store"];
        var dataDir = section["DataDir"];
        if (dataDir is not null && string.IsNullOrWhiteSpace(dataDir))
        {
            throw new SettingsException(Name("DataDir") + " must not be empty");
        }
        var connectionRoom = fileHandles is { } handles ? FileHandleLimit.ConnectionsUnder(handles) : int.MaxValue;
        return new LeaderboardSettings
        {
            Redis = string.IsNullOrWhiteSpace(store) || store == "sqlite" ? null : RedisLocation.Parse(store),
            DataDirectory = dataDir is null ? DefaultDataDirectory() : Path.GetFullPath(dataDir),
            MaxScore = ReadInt(section, "MaxScore", DefaultMaxScore, 0, int.MaxValue),
            RateLimitPermits = ReadInt(section, "RateLimitPermits", DefaultRateLimitPermits, 1, int.MaxValue),
            RateLimitWindow = TimeSpan.FromSeconds(
                ReadInt(section, "RateLimitWindowSeconds", DefaultRateLimitWindowSeconds, 1, 86_400)),
            RedisKeyPrefix = ReadKeyPrefix(section),
            KnownProxies = ReadProxies(section),
            MaxConnections = ReadInt(section, "MaxConnections",
                fileHandles is null ? FallbackMaxConnections : connectionRoom, 1, connectionRoom),
            AllowUnverified = ReadFlag(section, "AllowUnverified"),
            MaxConnectionsPerClient = ReadInt(section, "MaxConnectionsPerClient", DefaultMaxConnectionsPerClient, 1, int.MaxValue),
            ReplayTimeLimit = TimeSpan.FromSeconds(ReadInt(section, "ReplaySeconds", DefaultReplaySeconds, 1, 600)),
            ReplayWorkers = ReadInt(section, "ReplayWorkers", Environment.ProcessorCount, 1, 1024),
            ServerTiming = ReadFlag(section, "ServerTiming"),
        };
    }

    /// <summary>"--max-score (Leaderboard:MaxScore)": both names a setting goes by, for messages.</summary>
    private static string Name(string key)
    {
        var option = LeaderboardOptions.All.First(o => o.Key == key).Option;
        return $"{option} ({LeaderboardOptions.Section}:{key})";
    }

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "flipbeat-leaderboard");
    }

    private static bool ReadFlag(IConfigurationSection section, string key) => section[key] switch
    {
        null or "" or "false" or "False" => false,
        "true" or "True" => true,
        _ => throw new SettingsException(Name(key) + " must be true or false"),
    };

    private static int ReadInt(IConfigurationSection section, string key, int fallback, int min, int max)
    {
        var text = section[key];
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new SettingsException($"{Name(key)} must be a whole number from {min} to {max}, got '{text}'");
        }
        return value;
    }

    private static string ReadKeyPrefix(IConfigurationSection section)
    {
        var prefix = section["RedisKeyPrefix"];
        if (string.IsNullOrEmpty(prefix))
        {
            return DefaultRedisKeyPrefix;
        }
        // Braces would break the hash tag that keeps all keys in one cluster slot.
        foreach (var c in prefix)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or ':' or '.'))
            {
                throw new SettingsException(Name("RedisKeyPrefix") + " may hold only ASCII letters, digits and - _ : .");
            }
        }
        return prefix;
    }

    private static IPAddress[] ReadProxies(IConfigurationSection section)
    {
        var text = section["KnownProxies"];
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var proxies = new IPAddress[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!IPAddress.TryParse(parts[i], out var address))
            {
                throw new SettingsException($"{Name("KnownProxies")}: '{parts[i]}' is not an IP address");
            }
            proxies[i] = address;
        }
        return proxies;
    }
}
