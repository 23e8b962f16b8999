using Microsoft.AspNetCore.Diagnostics;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// Keeps failures inside the server: the client gets a fixed short answer, the log gets the details.
/// </summary>
public static class GenericExceptionHandler
{
    public const string RetryAfterSeconds = "5";

    public static ExceptionHandlerOptions Options() => new()
    {
        ExceptionHandler = HandleAsync,
        // Logged below, once, with the request's trace id.
        SuppressDiagnosticsCallback = _ => true,
    };

    private static async Task HandleAsync(HttpContext context)
    {
        var exception = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        var logger = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(GenericExceptionHandler));
        int status;
        string error;
        if (exception is BadHttpRequestException badRequest)
        {
            // Kestrel's own refusals (body too slow, too large, cut off): the client's fault, not ours.
            status = badRequest.StatusCode;
            error = "bad request";
            logger.LogDebug("Refused request {TraceId}: {Reason}", context.TraceIdentifier, badRequest.Message);
        }
        else if (exception is StoreUnavailableException unavailable)
        {
            // Not a bug and not the client's fault: tell it when to come back.
            status = StatusCodes.Status503ServiceUnavailable;
            error = "the scores cannot be reached now; try again later";
            context.Response.Headers.RetryAfter = RetryAfterSeconds;
            logger.LogWarning("Request {TraceId} {Method}: {Reason} ({Cause})", context.TraceIdentifier, context.Request.Method,
                unavailable.Message, unavailable.InnerException?.Message);
        }
        else
        {
            status = StatusCodes.Status500InternalServerError;
            error = "internal error";
            logger.LogError(exception, "Request {TraceId} {Method} failed", context.TraceIdentifier, context.Request.Method);
        }
        if (context.RequestAborted.IsCancellationRequested)
        {
            // The client is gone (a cut-off body usually means that): there is no one to answer.
            return;
        }
        context.Response.StatusCode = status;
        await context.Response.WriteAsJsonAsync(new ApiError(error), LeaderboardJsonContext.Default.ApiError,
            cancellationToken: context.RequestAborted).ConfigureAwait(false);
    }
}
