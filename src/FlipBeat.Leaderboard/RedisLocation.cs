/*
 * Turns a Redis address into an immutable location and that into StackExchange.Redis options.
 * Parse is the way in, as the constructor is private, and it throws SettingsException on a
 * malformed address before any connection is tried. The password leaves the object through
 * ToOptions.
 */
using System.Globalization;
using StackExchange.Redis;

namespace FlipBeat.Leaderboard;

/// <summary>
/// Where the Redis store lives, parsed from <c>redis://[:password@]host[:port][/db]</c>
/// (<c>rediss://</c> for TLS). The password never appears in <see cref="ToString"/>, so logging it is safe.
/// </summary>
public sealed class RedisLocation
{
    private readonly string? _password;

    private RedisLocation(string host, int port, int database, bool tls, string? user, string? password)
    {
        Host = host;
        Port = port;
        Database = database;
        Tls = tls;
        User = user;
        _password = password;
    }

    public string Host { get; }

    public int Port { get; }

    public int Database { get; }

    public bool Tls { get; }

    public string? User { get; }

    public static RedisLocation Parse(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != "redis" && uri.Scheme != "rediss")
            || string.IsNullOrEmpty(uri.Host))
        {
            throw new SettingsException("--store must be 'sqlite' or redis://host:port (rediss:// for TLS)");
        }
        var database = 0;
        var path = uri.AbsolutePath.Trim('/');
        // No path, or a lone slash, leaves database 0. Only digits pass: /3 gives 3, while /-1 or
        // a number too large for an int is refused.
        if (path.Length > 0 && !int.TryParse(path, NumberStyles.None, CultureInfo.InvariantCulture, out database))
        {
            throw new SettingsException("--store: the Redis database after the address must be a number");
        }
        string? user = null;
        string? password = null;
        if (uri.UserInfo.Length > 0)
        {
            // The first colon splits, before unescaping, so an escaped colon (%3A) can be part of
            // the user. A password alone, as in :secret@host, leaves an empty user, which becomes
            // null; a name without a colon is a user without a password.
            var colon = uri.UserInfo.IndexOf(':');
            user = colon < 0 ? Uri.UnescapeDataString(uri.UserInfo) : Uri.UnescapeDataString(uri.UserInfo[..colon]);
            password = colon < 0 ? null : Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
            if (user.Length == 0)
            {
                user = null;
            }
        }
        // Uri.Host keeps the brackets of an IPv6 address, but the endpoint takes host and port
        // separately and needs the bare address.
        var host = uri.HostNameType == UriHostNameType.IPv6 ? uri.Host.Trim('[', ']') : uri.Host;
        // Uri knows no default port for these schemes, so IsDefaultPort is true when none was
        // written.
        return new RedisLocation(host, uri.IsDefaultPort ? 6379 : uri.Port, database, uri.Scheme == "rediss", user, password);
    }

    public ConfigurationOptions ToOptions()
    {
        // AbortOnConnectFail makes the first connect throw when no server answers, instead of
        // retrying in the background. Plain numbers here are milliseconds.
        var options = new ConfigurationOptions
        {
            AbortOnConnectFail = true,
            ConnectTimeout = 5000,
            // A Redis that is down or stuck fails a request within a second instead of holding it, and
            // one that comes back is found within a quarter second.
            BacklogPolicy = BacklogPolicy.FailFast,
            AsyncTimeout = 800,
            SyncTimeout = 800,
            HeartbeatInterval = TimeSpan.FromMilliseconds(250),
            ReconnectRetryPolicy = new LinearRetry(250),
            DefaultDatabase = Database,
            Ssl = Tls,
            User = User,
            Password = _password,
            ClientName = "flipbeat-leaderboard",
        };
        options.EndPoints.Add(Host, Port);
        return options;
    }

    public override string ToString() => $"redis {Host}:{Port.ToString(CultureInfo.InvariantCulture)}/{Database.ToString(CultureInfo.InvariantCulture)}";
}
