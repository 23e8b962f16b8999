using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Api;

/// <summary>The HTTP surface: add a score, list the best, and a health probe for load balancers.</summary>
public static class ScoreEndpoints
{
    public const int MaxListLimit = 100;

    public static void Map(WebApplication app)
    {
        app.MapPost("/scores", AddAsync);
        app.MapGet("/scores", ListAsync);
        app.MapGet("/health", HealthAsync).DisableRateLimiting();
    }

    private static async Task<IResult> AddAsync(HttpContext context, IScoreStore store, LeaderboardSettings settings)
    {
        var submission = await ScoreSubmissionReader.ReadAsync(context.Request, settings.MaxScore, context.RequestAborted)
            .ConfigureAwait(false);
        if (submission.Error is { } error)
        {
            return BadRequest(error);
        }
        // Not tied to the request: once accepted, a write finishes even if the client goes away.
        var best = await store.AddAsync(submission.PlayerName, submission.Score).ConfigureAwait(false);
        return Results.Json(new ScoreEntry(submission.PlayerName, best), LeaderboardJsonContext.Default.ScoreEntry);
    }

    private static async Task<IResult> ListAsync(HttpContext context, IScoreStore store)
    {
        var values = context.Request.Query["limit"];
        var limit = MaxListLimit;
        if (values.Count > 1 || (values.Count == 1 && !TryParseLimit(values[0], out limit)))
        {
            return BadRequest($"limit must be a whole number from 1 to {MaxListLimit}");
        }
        var entries = await store.ListAsync(limit, context.RequestAborted).ConfigureAwait(false);
        return Results.Json(entries, LeaderboardJsonContext.Default.IReadOnlyListScoreEntry);
    }

    private static async Task<IResult> HealthAsync(IScoreStore store, ILoggerFactory loggers, CancellationToken cancellationToken)
    {
        try
        {
            await store.PingAsync(cancellationToken).ConfigureAwait(false);
            return Results.Json(new HealthStatus("ok"), LeaderboardJsonContext.Default.HealthStatus);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            loggers.CreateLogger(typeof(ScoreEndpoints)).LogWarning(e, "Health check: the score store does not answer");
            return Results.Json(new HealthStatus("unavailable"), LeaderboardJsonContext.Default.HealthStatus,
                statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    // Digits only: int.TryParse would also take surrounding blanks and trailing NUL characters.
    private static bool TryParseLimit(string? text, out int limit)
    {
        limit = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 3)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
            limit = (limit * 10) + (c - '0');
        }
        return limit is >= 1 and <= MaxListLimit;
    }

    private static IResult BadRequest(string error) =>
        Results.Json(new ApiError(error), LeaderboardJsonContext.Default.ApiError, statusCode: StatusCodes.Status400BadRequest);
}
