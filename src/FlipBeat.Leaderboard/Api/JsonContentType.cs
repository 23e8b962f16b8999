using Microsoft.Net.Http.Headers;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// Posts must say they are JSON (in UTF-8, if they name a charset). A browser sends a cross-site form
/// or a text/plain body without asking the server first, but never application/json, so this also
/// keeps web pages from posting scores for their visitors.
/// </summary>
public static class JsonContentType
{
    public const string Error = "Content-Type must be application/json";

    public static bool IsJson(HttpRequest request)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        return !type.Charset.HasValue || HeaderUtilities.RemoveQuotes(type.Charset).Equals("utf-8", StringComparison.OrdinalIgnoreCase);
    }
}
