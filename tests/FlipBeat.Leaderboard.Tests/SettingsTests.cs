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
    public void Bad_settings_stop_the_start_with_a_clear_message(string key, string value)
    {
        var error = Assert.Throws<SettingsException>(() => Read(key, value));
        Assert.Contains(key.TrimStart('-'), error.Message);
    }

    private static LeaderboardSettings Read(params string[] args) =>
        LeaderboardSettings.FromConfiguration(
            new ConfigurationBuilder().AddCommandLine(args, LeaderboardOptions.SwitchMappings()).Build(), fileHandles: null);
}
