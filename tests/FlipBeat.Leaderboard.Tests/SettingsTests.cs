using Microsoft.Extensions.Configuration;

namespace FlipBeat.Leaderboard.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void Defaults_use_sqlite_in_the_user_data_folder()
    {
        var settings = Read();
        Assert.Null(settings.Redis);
        Assert.EndsWith(Path.Combine("", "flipbeat-leaderboard"), settings.DataDirectory);
        Assert.Equal(100_000, settings.MaxScore);
        Assert.Equal(TimeSpan.FromSeconds(5), settings.ReplayTimeLimit);
        Assert.Equal(TimeSpan.FromSeconds(30), Read("--replay-seconds", "30").ReplayTimeLimit);
        Assert.Equal(Environment.ProcessorCount, settings.ReplayWorkers);
        Assert.Equal(3, Read("--replay-workers", "3").ReplayWorkers);
        Assert.False(settings.ServerTiming);
    }

    [Theory]
    [InlineData("redis://127.0.0.1:6390", "127.0.0.1", 6390, 0, false)]
    [InlineData("redis://cache.internal", "cache.internal", 6379, 0, false)]
    [InlineData("rediss://:p%40ss@cache.internal:6380/3", "cache.internal", 6380, 3, true)]
    [InlineData("redis://[::1]:7000", "::1", 7000, 0, false)]
    public void Redis_addresses_are_parsed(string text, string host, int port, int database, bool tls)
    {
        var redis = Read("--store", text).Redis!;
        Assert.Equal((host, port, database, tls), (redis.Host, redis.Port, redis.Database, redis.Tls));
    }

    [Fact]
    public void A_redis_password_reaches_the_client_options_but_never_the_log_text()
    {
        var redis = Read("--store", "redis://leaderboard:s3cr%3At@cache:6379").Redis!;
        Assert.Equal("s3cr:t", redis.ToOptions().Password);
        Assert.Equal("leaderboard", redis.ToOptions().User);
        Assert.DoesNotContain("s3cr", redis.ToString());
    }

    [Theory]
    [InlineData("--store", "mysql://x")]
    [InlineData("--store", "redis://host/notanumber")]
    [InlineData("--max-score", "-5")]
    [InlineData("--max-score", "lots")]
    [InlineData("--rate-limit-permits", "0")]
    [InlineData("--rate-limit-window-seconds", "0")]
    [InlineData("--redis-key-prefix", "a{b}")]
    [InlineData("--known-proxies", "10.0.0.1,not-an-ip")]
    [InlineData("--data-dir", "")]
    [InlineData("--max-connections", "0")]
    [InlineData("--max-connections-per-client", "none")]
    [InlineData("--replay-seconds", "0")]
    [InlineData("--replay-seconds", "601")]
    [InlineData("--replay-workers", "0")]
    [InlineData("--server-timing", "yes")]
    public void Bad_settings_stop_the_start_with_a_clear_message(string key, string value)
    {
        var error = Assert.Throws<SettingsException>(() => Read(key, value));
        Assert.Contains(key.TrimStart('-'), error.Message);
    }

    [Fact]
    public void Settings_come_from_the_Leaderboard_section_and_the_command_line_wins()
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Leaderboard:MaxScore"] = "5",
                ["leaderboard:ratelimitpermits"] = "9",
                ["Leaderboard:KnownProxies"] = "10.0.0.5, 10.0.0.6",
            })
            .AddCommandLine(["--rate-limit-permits", "11", "--max-connections-per-client=3"], LeaderboardOptions.SwitchMappings())
            .Build();
        var settings = LeaderboardSettings.FromConfiguration(configuration, fileHandles: null);
        Assert.Equal((5, 11, 3), (settings.MaxScore, settings.RateLimitPermits, settings.MaxConnectionsPerClient));
        Assert.Equal(["10.0.0.5", "10.0.0.6"], settings.KnownProxies.Select(p => p.ToString()));
    }

    [Fact]
    public void An_unknown_key_in_the_section_stops_the_start_naming_it()
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Leaderboard:MaxScor"] = "5" }).Build();
        var error = Assert.Throws<SettingsException>(() => LeaderboardSettings.FromConfiguration(configuration, fileHandles: null));
        Assert.Equal("unknown setting Leaderboard:MaxScor (--help lists the settings)", error.Message);
    }

    [Theory]
    [InlineData(1024L, 624)]
    [InlineData(20_000L, 17_500)]
    [InlineData(null, 10_000)]
    public void The_cap_in_all_stays_below_the_file_handle_limit(long? handles, int expected)
    {
        var settings = LeaderboardSettings.FromConfiguration(new ConfigurationBuilder().Build(), handles);
        Assert.Equal(expected, settings.MaxConnections);
        var tooMany = new ConfigurationBuilder().AddCommandLine(["--max-connections", "1000"], LeaderboardOptions.SwitchMappings()).Build();
        if (handles == 1024)
        {
            Assert.Contains("--max-connections", Assert.Throws<SettingsException>(() => LeaderboardSettings.FromConfiguration(tooMany, handles)).Message);
        }
        else
        {
            Assert.Equal(1000, LeaderboardSettings.FromConfiguration(tooMany, handles).MaxConnections);
        }
    }

    [Theory]
    [InlineData("unknown option --max-scor (--help lists the options)", "--max-scor", "5")]
    [InlineData("unknown option --max-scor (--help lists the options)", "--max-scor=5")]
    [InlineData("unknown option -x (--help lists the options)", "--store", "sqlite", "-x", "1")]
    [InlineData("unknown option --datadir (--help lists the options)", "--urls", "http://127.0.0.1:0", "--datadir", "/tmp")]
    [InlineData(null, "--max-score", "5", "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "None", "--environment=Production")]
    [InlineData(null, "--store=sqlite", "--Leaderboard:MaxScore", "7", "--contentRoot", "/tmp")]
    public void Options_that_are_neither_the_servers_nor_the_hosts_are_named(string? error, params string[] args)
    {
        var thrown = Record.Exception(() => LeaderboardOptions.CheckCommandLine(args));
        Assert.Equal(error, thrown?.Message);
    }

    private static LeaderboardSettings Read(params string[] args) =>
        LeaderboardSettings.FromConfiguration(
            new ConfigurationBuilder().AddCommandLine(args, LeaderboardOptions.SwitchMappings()).Build(), fileHandles: null);
}
