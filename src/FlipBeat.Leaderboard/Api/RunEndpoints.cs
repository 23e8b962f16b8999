/*
 * Handles POST /runs, where a claimed score is kept only after the server has played the run
 * itself. AddAsync works from cheap checks to costly ones: content type, body, signature and name
 * owner, then the replay, the score comparison and the store. The first step that fails ends the
 * request with its own status, so nothing is stored for a refused run. When ServerTiming is set,
 * one RunTimings object is marked after the main steps and written out as a response header.
 */
using FlipBeat.Leaderboard.Names;
using FlipBeat.Leaderboard.Storage;
using FlipBeat.Leaderboard.Verification;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// Scores proved by their run: POST /runs takes a name, a score and the run's replay; the server plays the replay with
/// the game's own code and keeps the score only if the run it makes sends that very score.
/// </summary>
public static class RunEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/runs", AddAsync)
            .WithSummary("Plays the run's replay and keeps the score it proves for the name; answers the name's best.")
            .WithJsonBody<RunSubmissionBody>()
            .Produces<ScoreEntry>()
            .Produces<ApiError>(StatusCodes.Status400BadRequest)
            .Produces<ApiError>(StatusCodes.Status403Forbidden)
            .Produces<ApiError>(StatusCodes.Status409Conflict)
            .Produces<ApiError>(StatusCodes.Status415UnsupportedMediaType)
            .Produces<ApiError>(StatusCodes.Status422UnprocessableEntity)
            .Produces<ApiError>(StatusCodes.Status429TooManyRequests)
            .Produces<ApiError>(StatusCodes.Status503ServiceUnavailable);
    }

    private static async Task<IResult> AddAsync(HttpContext context, IRunKeeper keeper, LeaderboardSettings settings, ReplayVerifier verifier,
        INameOwners owners)
    {
        // Set up before the first check so that refusals carry the header too; null when the
        // setting is off, which turns every later Lap into a no-op.
        var timings = settings.ServerTiming ? TimeAnswer(context) : null;
        if (!JsonContentType.IsJson(context.Request))
        {
            return Error(StatusCodes.Status415UnsupportedMediaType, JsonContentType.Error);
        }
        var run = await RunSubmissionReader.ReadAsync(context.Request, settings.MaxScore, context.RequestAborted).ConfigureAwait(false);
        timings?.Lap(RunTimings.Phase.Read);
        if (run.Error is { } error)
        {
            return Error(StatusCodes.Status400BadRequest, error);
        }
        // Only tests the signature and the current owner. The name is not bound here: the public
        // key goes on to KeepAsync, which is reached only once the replay has proved the score.
        if (await SignedClaims.CheckAsync(run.Signed, FlipBeat.Host.Online.ClaimBytes.RunKind, run.PlayerName, run.Score, run.Replay, owners)
            .ConfigureAwait(false) is { } refused)
        {
            return Error(refused.Status, refused.Error);
        }
        timings?.Lap(RunTimings.Phase.Signature);
        var verdict = await verifier.VerifyAsync(run.Replay, run.PlayerName, context.RequestAborted, timings).ConfigureAwait(false);
        timings?.Lap(RunTimings.Phase.Verify);
        // Tested before Refusal because a busy verdict carries a Refusal text as well; in the
        // other order it would be answered as a 422, blaming the run.
        if (verdict.Busy)
        {
            // Not the run's fault: the game keeps it and sends it again.
            context.Response.Headers.RetryAfter = GenericExceptionHandler.RetryAfterSeconds;
            return Error(StatusCodes.Status503ServiceUnavailable, verdict.Refusal!);
        }
        if (verdict.Refusal is { } refusal)
        {
            return Error(StatusCodes.Status422UnprocessableEntity, refusal);
        }
        // The match must be exact: a claim of 1200 for a run that plays to 1150 is refused, and so
        // is a claim of 1100.
        if (verdict.Score != run.Score)
        {
            return Error(StatusCodes.Status422UnprocessableEntity, $"the replay's run scores {verdict.Score}, not the {run.Score} claimed");
        }
        // Takes no cancellation token, unlike the read and the replay. The one result holds both
        // the outcome of the name claim and that of the score, tested in that order below.
        var kept = await keeper.KeepAsync(new VerifiedRun(run.PlayerName, PlayerNameKey.Of(run.PlayerName), run.Signed?.PublicKey, run.Score,
            verdict.LevelHash, run.Replay)).ConfigureAwait(false);
        timings?.Lap(RunTimings.Phase.Store);
        if (SignedClaims.Refusal(kept.Claim) is { } unbound)
        {
            return Error(unbound.Status, unbound.Error);
        }
        // Best is the name's best score, which can be higher than the one just sent.
        return kept.Added.NameTaken
            ? Error(StatusCodes.Status409Conflict, ScoreEndpoints.NameTakenError)
            : Results.Json(new ScoreEntry(run.PlayerName, kept.Added.Best), LeaderboardJsonContext.Default.ScoreEntry);
    }

    /// <summary>
    /// The header is built in OnStarting, the last moment headers can still change, so it includes
    /// the laps made by then; phases that were not reached show 0.
    /// </summary>
    private static RunTimings TimeAnswer(HttpContext context)
    {
        var timings = new RunTimings();
        context.Response.OnStarting(() =>
        {
            context.Response.Headers["Server-Timing"] = timings.Header();
            return Task.CompletedTask;
        });
        return timings;
    }

    private static IResult Error(int status, string error) =>
        Results.Json(new ApiError(error), LeaderboardJsonContext.Default.ApiError, statusCode: status);
}
