using System.Globalization;
using System.Net;

namespace FlipBeat.Leaderboard;

/// <summary>
/// Every knob of the server, read once at start-up. Keys match the command-line options
/// (<c>--store</c>, <c>--data-dir</c>, ...), so they can also come from any other configuration source.
/// </summary>
public sealed record LeaderboardSettings
{
    public const int DefaultMaxScore = 100_000;
    public const int DefaultRateLimitPermits = 300;
    public const int DefaultRateLimitWindowSeconds = 60;
    public const string DefaultRedisKeyPrefix = "flipbeat-leaderboard";

    /// <summary>Null for the SQLite store, otherwise the Redis address.</summary>
    public RedisLocation? Redis { get; init; }

    public string DataDirectory { get; init; } = DefaultDataDirectory();

    public int MaxScore { get; init; } = DefaultMaxScore;

    public int RateLimitPermits { get; init; } = DefaultRateLimitPermits;

    public TimeSpan RateLimitWindow { get; init; } = TimeSpan.FromSeconds(DefaultRateLimitWindowSeconds);

    public string RedisKeyPrefix { get; init; } = DefaultRedisKeyPrefix;

    /// <summary>Proxies whose X-Forwarded-For is believed; empty means the socket's peer is the client.</summary>
    public IReadOnlyList<IPAddress> KnownProxies { get; init; } = [];

    public static LeaderboardSettings FromConfiguration(IConfiguration configuration)
    {
        var store = configuration["store"];
        var dataDir = configuration["data-dir"];
        return new LeaderboardSettings
        {
            Redis = string.IsNullOrWhiteSpace(store) || store == "sqlite" ? null : RedisLocation.Parse(store),
            DataDirectory = string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDirectory() : Path.GetFullPath(dataDir),
            MaxScore = ReadInt(configuration, "max-score", DefaultMaxScore, 0, int.MaxValue),
            RateLimitPermits = ReadInt(configuration, "rate-limit-permits", DefaultRateLimitPermits, 1, int.MaxValue),
            RateLimitWindow = TimeSpan.FromSeconds(
                ReadInt(configuration, "rate-limit-window-seconds", DefaultRateLimitWindowSeconds, 1, 86_400)),
            RedisKeyPrefix = ReadKeyPrefix(configuration),
            KnownProxies = ReadProxies(configuration),
        };
    }

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "flipbeat-leaderboard");
    }

    private static int ReadInt(IConfiguration configuration, string key, int fallback, int min, int max)
    {
        var text = configuration[key];
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new SettingsException($"--{key} must be a whole number from {min} to {max}, got '{text}'");
        }
        return value;
    }

    private static string ReadKeyPrefix(IConfiguration configuration)
    {
        var prefix = configuration["redis-key-prefix"];
        if (string.IsNullOrEmpty(prefix))
        {
            return DefaultRedisKeyPrefix;
        }
        // Braces would break the hash tag that keeps all keys in one cluster slot.
        foreach (var c in prefix)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or ':' or '.'))
            {
                throw new SettingsException("--redis-key-prefix may hold only ASCII letters, digits and - _ : .");
            }
        }
        return prefix;
    }

    private static IPAddress[] ReadProxies(IConfiguration configuration)
    {
        var text = configuration["known-proxies"];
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
                throw new SettingsException($"--known-proxies: '{parts[i]}' is not an IP address");
            }
            proxies[i] = address;
        }
        return proxies;
    }
}
