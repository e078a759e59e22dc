using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Tamborin.Server.Endpoints;
using Tamborin.Server.Security;

namespace Tamborin.Server.Hosting;

/// <summary>
/// Per-client (remote address, after a known proxy's forwarding) fixed-window limit on the API; refusals
/// answer 429 with Retry-After. The clock is left out: it is cheap, and the game polls it on its own timer.
/// </summary>
internal static class RateLimiting
{
    public static void Add(IServiceCollection services, ServerSettings settings)
    {
        services.AddRateLimiter(options =>
        {
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                if (ClientOf(context, settings) is not { } client)
                    return RateLimitPartition.GetNoLimiter("unlimited");
                return RateLimitPartition.GetFixedWindowLimiter(client, _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = settings.RateLimitPermits,
                    Window = settings.RateLimitWindow,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = async (context, cancellationToken) =>
            {
                var retry = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after)
                    ? after
                    : settings.RateLimitWindow;
                context.HttpContext.Response.Headers.RetryAfter =
                    Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                var refusal = new Refusal(Refusal.RateLimitRule, $"more than {settings.RateLimitPermits} requests in {settings.RateLimitWindow.TotalSeconds:0} s");
                context.HttpContext.RequestServices.GetRequiredService<RefusalLog>().Refused("RateLimit", context.HttpContext, refusal);
                await ApiEnvelope.WriteErrorAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, refusal.Message);
            };
        });
    }

    /// <summary>The client a request counts against (its address after a known proxy's forwarding), or null when it is not limited.</summary>
    public static string? ClientOf(HttpContext context, ServerSettings settings)
    {
        var path = context.Request.Path;
        if (settings.RateLimitPermits == 0 || !path.StartsWithSegments("/api") || path.StartsWithSegments(SystemEndpoints.TimePath))
            return null;
        return context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
    }
}
