using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// Probes for load balancers and supervisors: <c>/health</c> asks the store for an answer,
/// <c>/health/live</c> only that the process serves, <c>/health/ready</c> that the store takes a write.
/// </summary>
public static class HealthEndpoints
{
    // A probe that waits longer than this is answered "unavailable": a balancer must not wait on a stuck store.
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(1);

    public static void Map(WebApplication app)
    {
        Describe(app.MapGet("/health", (IScoreStore store, ILoggerFactory loggers, CancellationToken cancellationToken) =>
            ProbeAsync(store.PingAsync, loggers, "does not answer", cancellationToken)), "The score store answers.");
        Describe(app.MapGet("/health/live", () => Results.Json(new HealthStatus("ok"), LeaderboardJsonContext.Default.HealthStatus)),
            "The server runs; the store is not asked.");
        Describe(app.MapGet("/health/ready", (IScoreStore store, ILoggerFactory loggers, CancellationToken cancellationToken) =>
            ProbeAsync(store.CheckWriteAsync, loggers, "does not take a write", cancellationToken)), "The score store takes a write.");
    }

    private static void Describe(RouteHandlerBuilder endpoint, string summary) => endpoint
        .DisableRateLimiting()
        .WithSummary(summary)
        .Produces<HealthStatus>()
        .Produces<HealthStatus>(StatusCodes.Status503ServiceUnavailable);

    private static async Task<IResult> ProbeAsync(Func<CancellationToken, Task> probe, ILoggerFactory loggers, string failure,
        CancellationToken cancellationToken)
    {
        try
        {
            await probe(cancellationToken).WaitAsync(s_patience, cancellationToken).ConfigureAwait(false);
            return Results.Json(new HealthStatus("ok"), LeaderboardJsonContext.Default.HealthStatus);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            loggers.CreateLogger(typeof(HealthEndpoints)).LogWarning(e, "Health check: the score store {Failure}", failure);
            return Results.Json(new HealthStatus("unavailable"), LeaderboardJsonContext.Default.HealthStatus,
                statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
