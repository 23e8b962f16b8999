/*
 * Serves two read-only routes over the level board store. Both handlers check the level first,
 * then read the query by hand, so that bad input gets a 400 with a JSON sentence naming the
 * problem, and only then ask the store. OneName is shared by both, but a name means different
 * things: for the list it adds that name's own place, for the replay it picks the run instead of a
 * place. The store calls carry the request's abort token, so they can stop when the client leaves.
 */
using FlipBeat.Leaderboard.Names;
using FlipBeat.Leaderboard.Storage;
using Microsoft.OpenApi;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// The boards per level: GET /levels/{level}/scores lists a level's best (a level is the SHA-256 of its record, in
/// lower-case hex, as its replays name it), GET /levels/{level}/replay answers the kept replay of a top run.
/// </summary>
public static class LevelEndpoints
{
    public const string LevelError = "level must be the level record's SHA-256 in lower-case hex (64 characters)";

    /// <summary>
    /// The handlers read their query parameters from the HttpContext, so these must be described
    /// here by hand to appear in the OpenAPI document; a parameter added to a handler needs its
    /// line here too.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapGet("/levels/{level}/scores", ListAsync)
            .WithSummary("A level's board: each name's best verified run on it, best first, with the asking name's own place.")
            .WithLimitParameter(ScoreEndpoints.MaxListLimit)
            .WithQueryParameter("playerName", "a name whose own place to answer beside the top, when it has one")
            .Produces<LevelBoard>()
            .Produces<ApiError>(StatusCodes.Status400BadRequest)
            .Produces<ApiError>(StatusCodes.Status429TooManyRequests)
            .Produces<ApiError>(StatusCodes.Status503ServiceUnavailable);
        app.MapGet("/levels/{level}/replay", ReplayAsync)
            .WithSummary($"The replay of a run in a level's top {ILevelBoardStore.KeptReplays}, by place or by name; 404 when none is kept.")
            .WithQueryParameter("place", $"the run's place, 1 to {ILevelBoardStore.KeptReplays}", JsonSchemaType.Integer)
            .WithQueryParameter("playerName", "the name whose best run to answer (instead of place)")
            .Produces(StatusCodes.Status200OK, contentType: "application/octet-stream")
            .Produces<ApiError>(StatusCodes.Status400BadRequest)
            .Produces<ApiError>(StatusCodes.Status404NotFound)
            .Produces<ApiError>(StatusCodes.Status429TooManyRequests)
            .Produces<ApiError>(StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>
    /// Upper-case hex is refused rather than lowered, so a level has one accepted spelling and the
    /// text can go to the store unchanged. Null fails the length pattern.
    /// </summary>
    public static bool IsLevel(string? text)
    {
        if (text is not { Length: 64 })
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }
        return true;
    }

    private static async Task<IResult> ListAsync(HttpContext context, string level, ILevelBoardStore boards)
    {
        if (!IsLevel(level))
        {
            return Error(StatusCodes.Status400BadRequest, LevelError);
        }
        var query = context.Request.Query;
        // This default stands only when limit is absent; a single value overwrites it through the
        // out argument, and a repeated one is refused before parsing.
        var limit = ScoreEndpoints.MaxListLimit;
        if (query["limit"].Count > 1 || (query["limit"].Count == 1 && !ScoreEndpoints.TryParseLimit(query["limit"][0], out limit)))
        {
            return Error(StatusCodes.Status400BadRequest, $"limit must be a whole number from 1 to {ScoreEndpoints.MaxListLimit}");
        }
        // Without playerName this succeeds with a null name, and the board is asked for without
        // anyone's own place.
        if (!OneName(query, out var name, out var error))
        {
            return Error(StatusCodes.Status400BadRequest, error);
        }
        var board = await boards.ListAsync(level, limit, name, context.RequestAborted).ConfigureAwait(false);
        return Results.Json(board, LeaderboardJsonContext.Default.LevelBoard);
    }

    private static async Task<IResult> ReplayAsync(HttpContext context, string level, ILevelBoardStore boards)
    {
        if (!IsLevel(level))
        {
            return Error(StatusCodes.Status400BadRequest, LevelError);
        }
        var query = context.Request.Query;
        if (!OneName(query, out var name, out var error))
        {
            return Error(StatusCodes.Status400BadRequest, error);
        }
        var places = query["place"];
        // The two sides are equal when both parameters are missing (true, true) or both are given
        // (false, false). Past this point exactly one of them is present, which the choice of
        // store call below relies on.
        if ((name is null) == (places.Count == 0))
        {
            return Error(StatusCodes.Status400BadRequest, "give either place or playerName");
        }
        int place = 0;
        // NumberStyles.None takes digits only, so "+3", "-1" and " 3" fail, as does a number too
        // big for an int. With a name given the test is skipped and place stays 0, unused.
        if (name is null && (places.Count > 1 || !int.TryParse(places[0], System.Globalization.NumberStyles.None, null, out place)
            || place is < 1 or > ILevelBoardStore.KeptReplays))
        {
            return Error(StatusCodes.Status400BadRequest, $"place must be a whole number from 1 to {ILevelBoardStore.KeptReplays}");
        }
        var replay = name is null
            ? await boards.ReplayAtAsync(level, place, context.RequestAborted).ConfigureAwait(false)
            : await boards.ReplayOfAsync(level, name, context.RequestAborted).ConfigureAwait(false);
        // A null from the store, for a place or a name, becomes a 404; otherwise the stored bytes
        // go out as they are, not wrapped in JSON.
        return replay is null
            ? Error(StatusCodes.Status404NotFound, $"no replay is kept for that run: only the top {ILevelBoardStore.KeptReplays} of a level keep theirs")
            : Results.Bytes(replay, "application/octet-stream");
    }

    // At most one playerName, and one a board could hold; names are compared as kept, in NFC.
    private static bool OneName(IQueryCollection query, out string? name, out string error)
    {
        // A true result with a null name means none was asked for; false means a refusal, with
        // error holding the sentence for the client.
        name = null;
        error = "";
        var names = query["playerName"];
        if (names.Count == 0)
        {
            return true;
        }
        if (names.Count > 1)
        {
            error = "playerName is given twice";
            return false;
        }
        // An empty playerName is still a given name and goes through the rule like any other. Use
        // the returned name, not the query text, for the store lookup, since the rule may hand
        // back a different form.
        name = PlayerNameRule.Accept(names[0] ?? "", out error);
        return name is not null;
    }

    /// <summary>
    /// Goes through the source-generated context, so the body has the same shape as the API's other
    /// errors.
    /// </summary>
    private static IResult Error(int status, string error) =>
        Results.Json(new ApiError(error), LeaderboardJsonContext.Default.ApiError, statusCode: status);
}
