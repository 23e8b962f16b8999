/*
 * Serves /scores: POST keeps a bare score for a name, GET lists the best ones. AddAsync runs its
 * checks in a fixed order (content type, body, unverified-score rule, signature), then binds the
 * name to the signing key and only then writes the score. Each step either lets the request go on
 * or ends it with a status and a short error. ListAsync needs just a valid limit before it asks
 * the same kind of store for entries.
 */
using FlipBeat.Leaderboard.Names;
using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Api;

/// <summary>The HTTP surface for the game: add a score, list the best.</summary>
public static class ScoreEndpoints
{
    public const int MaxListLimit = 100;

    /// <summary>
    /// Shared with SignedClaims and POST /runs, so a name clash reads the same wherever it is
    /// found.
    /// </summary>
    public const string NameTakenError = "playerName is taken: another name that looks the same is kept";

    public static void Map(WebApplication app)
    {
        app.MapPost("/scores", AddAsync)
            .WithSummary("Keeps a score for a name unless the name already has one as good; answers the name's best.")
            .WithJsonBody<ScoreSubmissionBody>()
            .Produces<ScoreEntry>()
            .Produces<ApiError>(StatusCodes.Status400BadRequest)
            .Produces<ApiError>(StatusCodes.Status403Forbidden)
            .Produces<ApiError>(StatusCodes.Status409Conflict)
            .Produces<ApiError>(StatusCodes.Status415UnsupportedMediaType)
            .Produces<ApiError>(StatusCodes.Status429TooManyRequests)
            .Produces<ApiError>(StatusCodes.Status503ServiceUnavailable);
        app.MapGet("/scores", ListAsync)
            .WithSummary("The best scores, best first; equal scores in the order they were reached.")
            .WithLimitParameter(MaxListLimit)
            .Produces<IReadOnlyList<ScoreEntry>>()
            .Produces<ApiError>(StatusCodes.Status400BadRequest)
            .Produces<ApiError>(StatusCodes.Status429TooManyRequests)
            .Produces<ApiError>(StatusCodes.Status503ServiceUnavailable);
    }

    private static async Task<IResult> AddAsync(HttpContext context, IScoreStore store, LeaderboardSettings settings, INameOwners owners)
    {
        if (!JsonContentType.IsJson(context.Request))
        {
            return Error(StatusCodes.Status415UnsupportedMediaType, JsonContentType.Error);
        }
        var submission = await ScoreSubmissionReader.ReadAsync(context.Request, settings.MaxScore, context.RequestAborted)
            .ConfigureAwait(false);
        if (submission.Error is { } error)
        {
            return BadRequest(error);
        }
        // Stands before the signature check, whose last step marks a signed claim as used; a score
        // refused by this rule therefore leaves its claim unspent.
        if (UnverifiedScores.Refused(submission.Score, settings))
        {
            return Error(StatusCodes.Status403Forbidden, UnverifiedScores.Error);
        }
        // The score kind and an empty replay go into the bytes the signature is verified against,
        // so the client has to sign with the same two.
        if (await SignedClaims.CheckAsync(submission.Signed, FlipBeat.Host.Online.ClaimBytes.ScoreKind, submission.PlayerName, submission.Score, [], owners).ConfigureAwait(false) is { } refused)
        {
            return Error(refused.Status, refused.Error);
        }
        // Gives a free name to the signing key; an unsigned submission passes through and binds
        // nothing. The outcome is tested even though CheckAsync has just looked at the owner,
        // since another request may claim the name in between. On a refusal no score is written.
        if (await SignedClaims.BindAsync(submission.Signed, submission.PlayerName, owners).ConfigureAwait(false) is { } unbound)
        {
            return Error(unbound.Status, unbound.Error);
        }
        // Not tied to the request: once accepted, a write finishes even if the client goes away.
        var added = await store.AddAsync(submission.PlayerName, PlayerNameKey.Of(submission.PlayerName), submission.Score)
            .ConfigureAwait(false);
        // NameTaken can still come from the store at this point, for instance for an unsigned
        // submission, which BindAsync does not test.
        return added.NameTaken
            ? Error(StatusCodes.Status409Conflict, NameTakenError)
            : Results.Json(new ScoreEntry(submission.PlayerName, added.Best), LeaderboardJsonContext.Default.ScoreEntry);
    }

    private static async Task<IResult> ListAsync(HttpContext context, IScoreStore store)
    {
        var values = context.Request.Query["limit"];
        // Stays at 100 when the query has no limit, because TryParseLimit is then not called. A
        // limit given twice is refused rather than one of the two being picked.
        var limit = MaxListLimit;
        if (values.Count > 1 || (values.Count == 1 && !TryParseLimit(values[0], out limit)))
        {
            return BadRequest($"limit must be a whole number from 1 to {MaxListLimit}");
        }
        // A read changes nothing, so unlike the write in AddAsync it may stop when the client goes
        // away.
        var entries = await store.ListAsync(limit, context.RequestAborted).ConfigureAwait(false);
        return Results.Json(entries, LeaderboardJsonContext.Default.IReadOnlyListScoreEntry);
    }

    // Digits only: int.TryParse would also take surrounding blanks and trailing NUL characters.
    internal static bool TryParseLimit(string? text, out int limit)
    {
        // Three digits at most keep the sum below 1000, so it cannot overflow. "100" builds up as
        // 1, 10, 100 and passes; "007" gives 7 and passes; "0" and "101" parse but fail the final
        // range test. On false, limit may hold a partial value.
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

    private static IResult BadRequest(string error) => Error(StatusCodes.Status400BadRequest, error);

    private static IResult Error(int status, string error) =>
        Results.Json(new ApiError(error), LeaderboardJsonContext.Default.ApiError, statusCode: status);
}
