/*
 * Keeps one table of the server's options, from which the switch mappings, the help text and both
 * start-up checks are built. LeaderboardApp first runs the arguments through WithFlagValues, since
 * CheckCommandLine and the command-line configuration both expect a value after each option, and
 * only then adds them to the configuration with SwitchMappings. CheckSection comes last, called as
 * LeaderboardSettings reads the merged configuration, so it also sees keys from files and the
 * environment. Failed checks throw SettingsException, which Program turns into a message and an
 * exit code.
 */
namespace FlipBeat.Leaderboard;

/// <summary>
/// The server's own settings: the <c>Leaderboard</c> section of its configuration (appsettings.json,
/// environment variables such as <c>Leaderboard__MaxScore</c>), each also a command-line option.
/// Anything the server does not know stops the start, so a typing mistake is never quietly ignored.
/// </summary>
public static class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    /// <summary>
    /// Each Key must be spelled as LeaderboardSettings reads it: a setting missing here is refused
    /// by CheckSection, and the lookup that names settings in error messages compares case exactly.
    /// The order is that of the help text.
    /// </summary>
    public static readonly IReadOnlyList<(string Option, string Key, string Help)> All =
    [
        ("--store", "Store", "sqlite (default) or redis://[user:password@]host[:port][/db] (rediss:// for TLS)"),
        ("--data-dir", "DataDir", "folder of the SQLite score file (default $XDG_DATA_HOME/flipbeat-leaderboard)"),
        ("--max-score", "MaxScore", "highest score taken (default 100000)"),
        ("--rate-limit-permits", "RateLimitPermits", "requests per client address in each window (default 300)"),
        ("--rate-limit-window-seconds", "RateLimitWindowSeconds", "length of the rate-limit window (default 60)"),
        ("--redis-key-prefix", "RedisKeyPrefix", "prefix of the Redis keys (default flipbeat-leaderboard)"),
        ("--known-proxies", "KnownProxies", "comma-separated proxy addresses whose X-Forwarded-For is believed"),
        ("--max-connections", "MaxConnections", "open connections in all (default: what the file-handle limit leaves room for)"),
        ("--allow-unverified", "AllowUnverified", "true: take name-and-score posts without their run (unsafe: anyone can post any score; default false)"),
        ("--max-connections-per-client", "MaxConnectionsPerClient", "open connections from one client address (default 64)"),
        ("--replay-seconds", "ReplaySeconds", "longest a submitted run may take to replay before it is refused (default 5)"),
        ("--replay-workers", "ReplayWorkers", "threads that play submitted runs (default: one per processor)"),
        ("--server-timing", "ServerTiming", "true: answers to POST /runs tell where their time went in a Server-Timing header (default false)"),
    ];

    // The host's own settings, which come before ours on the command line too.
    private static readonly string[] s_hostKeys = ["urls", "environment", "contentRoot", "applicationName", "http_ports", "https_ports"];

    /// <summary>
    /// Gives the command-line provider its translation, such as --max-score to
    /// Leaderboard:MaxScore. Ignoring case lets --Max-Score pass CheckCommandLine too.
    /// </summary>
    public static Dictionary<string, string> SwitchMappings()
    {
        var mappings = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (option, key, _) in All)
        {
            mappings[option] = Section + ":" + key;
        }
        return mappings;
    }

    /// <summary>
    /// Whole arguments are compared at any position, so --help wins even where another option's
    /// value would stand.
    /// </summary>
    public static bool AsksForHelp(string[] args) => args.Any(a => a is "--help" or "-h" or "-?");

    public static string Help()
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("flipbeat-leaderboard: the FlipBeat online leaderboard server");
        text.AppendLine();
        text.AppendLine("usage: FlipBeat.Leaderboard [--urls http://HOST:PORT] [options]");
        text.AppendLine();
        foreach (var (option, key, help) in All)
        {
            // Option and VALUE are joined before padding so that both share the 36 columns. The
            // longest, --max-connections-per-client VALUE, takes 34; an option that overflows
            // would push its help text out of line.
            text.AppendLine($"  {option + " VALUE",-36} {help}");
            text.AppendLine($"  {"",-36} (setting {Section}:{key}, environment {Section}__{key})");
        }
        text.AppendLine($"  {"--urls URLS",-36} where to listen (default http://localhost:5000)");
        text.AppendLine($"  {"--help",-36} this text");
        text.AppendLine();
        text.AppendLine("Settings may also come from appsettings.json in the working folder; the command line wins.");
        text.AppendLine("JSON logs: Logging__Console__FormatterName=json.");
        return text.ToString();
    }

    /// <summary>A flag given alone (--allow-unverified, --server-timing) means true, as the other options take a value.</summary>
    public static string[] WithFlagValues(string[] args)
    {
        var list = new List<string>(args.Length + 1);
        for (var i = 0; i < args.Length; i++)
        {
            list.Add(args[i]);
            var next = i + 1 < args.Length ? args[i + 1] : null;
            // Without the added value, the option that follows would be swallowed as the flag's
            // value: --server-timing --max-score 5 becomes --server-timing true --max-score 5. The
            // form --server-timing=false is a different string and passes unchanged.
            if (args[i] is "--allow-unverified" or "--server-timing" && next is not ("true" or "false" or "True" or "False"))
            {
                list.Add("true");
            }
        }
        return [.. list];
    }

    /// <summary>Throws naming the first command-line option that is neither ours nor the host's.</summary>
    public static void CheckCommandLine(string[] args)
    {
        var known = SwitchMappings();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith('-') && !arg.StartsWith('/'))
            {
                continue;
            }
            // Only the first equals sign splits, so a value may contain more of them. The name
            // keeps its dashes to match the mappings; the key loses them to match the host's keys,
            // as --urls does with urls.
            var name = arg.Split('=', 2)[0];
            var key = name.TrimStart('-', '/');
            // Configuration paths (--Logging:LogLevel:Default) are checked where they are read.
            if (known.ContainsKey(name) || key.Contains(':', StringComparison.Ordinal)
                || s_hostKeys.Contains(key, StringComparer.OrdinalIgnoreCase))
            {
                // A value in its own argument is skipped unchecked. Otherwise the path in
                // --data-dir /srv/scores would be taken for an option because of its leading
                // slash.
                if (!arg.Contains('=', StringComparison.Ordinal))
                {
                    i++;
                }
                continue;
            }
            throw new SettingsException($"unknown option {name} (--help lists the options)");
        }
    }

    /// <summary>Throws naming the first key in the section that is not a setting.</summary>
    public static void CheckSection(IConfiguration configuration)
    {
        foreach (var child in configuration.GetSection(Section).GetChildren())
        {
            // Case is ignored because configuration keys ignore it, so Leaderboard__maxscore in
            // the environment is accepted.
            if (!All.Any(o => string.Equals(o.Key, child.Key, StringComparison.OrdinalIgnoreCase)))
            {
                throw new SettingsException($"unknown setting {Section}:{child.Key} (--help lists the settings)");
            }
        }
    }
}
