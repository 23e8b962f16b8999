namespace FlipBeat.Leaderboard.Tests;

/// <summary>
/// The stores every behaviour test runs against. Redis joins when FLIPBEAT_TEST_REDIS names a server,
/// and always in CI, where a missing or unreachable Redis must fail rather than pass quietly.
/// </summary>
public static class TestStores
{
    public const string Sqlite = "sqlite";
    public const string Redis = "redis";
    public const string RedisVariable = "FLIPBEAT_TEST_REDIS";

    public static readonly string? SkipRedisReason = RedisEndpointOrNull is null && !InCi
        ? $"Redis store cases skipped: set {RedisVariable}=host:port (CI sets it) to run them"
        : null;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string RedisEndpoint => RedisEndpointOrNull
        ?? throw new InvalidOperationException($"{RedisVariable} is not set; CI must start Redis and set it (e.g. 127.0.0.1:6390)");

    private static string? RedisEndpointOrNull =>
        Environment.GetEnvironmentVariable(RedisVariable) is { Length: > 0 } value ? value : null;

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string> { Sqlite };
        if (SkipRedisReason is null)
        {
            data.Add(Redis);
        }
        return data;
    }

    /// <summary>Every store crossed with every case of a table.</summary>
    public static IEnumerable<object[]> Cross(IEnumerable<object[]> cases)
    {
        foreach (var row in cases)
        {
            foreach (var store in All())
            {
                yield return [store, .. row];
            }
        }
    }
}

/// <summary>A fact that needs Redis: skipped, with the reason shown, where no Redis is configured.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        Skip = TestStores.SkipRedisReason;
    }
}
