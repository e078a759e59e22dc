using Npgsql;
using StackExchange.Redis;
using Tamborin.Server.Endpoints;

namespace Tamborin.Server.Distributed;

/// <summary>
/// Answers 503 with Retry-After, in the API's envelope, while PostgreSQL or Redis cannot be reached, instead
/// of an empty 500; the client retries as it does after any failed request. Logged at most once a second.
/// </summary>
internal sealed class SharedStoreOutage(RequestDelegate next, ILogger<SharedStoreOutage> logger)
{
    private long _lastLogMs;

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception ex) when (IsOutage(ex) && !context.Response.HasStarted)
        {
            var now = Environment.TickCount64;
            var last = Interlocked.Read(ref _lastLogMs);
            if (now - last >= 1000 && Interlocked.CompareExchange(ref _lastLogMs, now, last) == last)
                logger.LogWarning("[Server] {Path}: {Store} unreachable ({Message}); answering 503", context.Request.Path,
                    ex is NpgsqlException ? "PostgreSQL" : "Redis", ex.Message);
            context.Response.Clear();
            context.Response.Headers.RetryAfter = "1";
            await ApiEnvelope.WriteErrorAsync(context, StatusCodes.Status503ServiceUnavailable,
                "storage unavailable: try again in a moment");
        }
    }

    private static bool IsOutage(Exception ex) =>
        ex is RedisConnectionException or RedisTimeoutException or NpgsqlException { IsTransient: true }
        || (ex.InnerException is { } inner && IsOutage(inner));
}
