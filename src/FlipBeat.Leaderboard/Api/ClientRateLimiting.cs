/*
 * Sets up the global rate limiter and its 429 answer. Each request is mapped by ClientKey to a
 * text key, and requests with the same key draw on the same window of permits, whose size and
 * length come from the settings. A request over the limit is refused at once, as nothing is
 * queued, and gets a JSON error.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// One fixed window of requests per client address. IPv6 clients are counted per /64, since one
/// machine usually holds a whole /64 and could otherwise change address at will.
/// </summary>
public static class ClientRateLimiting
{
    public static void Configure(RateLimiterOptions options, LeaderboardSettings settings)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = async (rejected, cancellationToken) =>
        {
            var response = rejected.HttpContext.Response;
            if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
            {
                // Rounded up so that a client obeying it does not return too early: 1.2 seconds
                // left becomes 2.
                response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            }
            await response.WriteAsJsonAsync(new ApiError("too many requests"), LeaderboardJsonContext.Default.ApiError,
                cancellationToken: cancellationToken).ConfigureAwait(false);
        };
        var window = new FixedWindowRateLimiterOptions
        {
            PermitLimit = settings.RateLimitPermits,
            Window = settings.RateLimitWindow,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            RateLimitPartition.GetFixedWindowLimiter(ClientKey(context.Connection.RemoteIpAddress), _ => window));
    }

    /// <summary>
    /// Requests without a remote address share the single key "unknown", and so one window.
    /// </summary>
    public static string ClientKey(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }
        // An IPv4 client seen through a dual-stack socket must get its plain IPv4 key; left as
        // IPv6, the clearing below would give all such clients one key.
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        var bytes = address.GetAddressBytes();
        // Zeroes the last 8 of 16 bytes, leaving the /64 prefix.
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes).ToString() + "/64";
    }
}
