using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tamborin.Server.Boards;
using Tamborin.Server.Hosting;

namespace Tamborin.Server.Endpoints;

/// <summary>The unsigned endpoints: the server clock and the remote configuration values.</summary>
internal static class SystemEndpoints
{
    public const string TimePath = "/api/system/time";

    public static void MapTime(IEndpointRouteBuilder routes) =>
        routes.MapGet(TimePath, (TimeProvider clock, WeekCalendar calendar) =>
        {
            var now = clock.GetUtcNow();
            var local = TimeZoneInfo.ConvertTime(now, calendar.Zone);
            // The client reads these members from the root of the answer, so there is no envelope here.
            return Results.Json(new ServerTimeDto(
                local.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture),
                calendar.Zone.Id, now.ToUnixTimeSeconds(), now.ToUnixTimeMilliseconds(), calendar.NextBoundaryMs(now.ToUnixTimeMilliseconds())));
        });

    public static void MapConfig(RouteGroupBuilder api) =>
        api.MapGet("/config", async (ServerSettings settings, ILogger<ConfigLog> logger, CancellationToken cancellationToken) =>
        {
            if (!File.Exists(settings.RemoteConfigFile))
                return ApiEnvelope.Ok(new JsonObject());
            try
            {
                // Read on every request so that an edited file takes effect without a restart.
                await using var stream = File.OpenRead(settings.RemoteConfigFile);
                var node = await JsonNode.ParseAsync(stream, cancellationToken: cancellationToken);
                if (node is JsonObject values)
                    return ApiEnvelope.Ok(values);
                logger.LogError("[Config] remote configuration file does not hold a JSON object");
            }
            catch (JsonException ex)
            {
                logger.LogError("[Config] remote configuration file is not valid JSON: {Message}", ex.Message);
            }
            return ApiEnvelope.Error(StatusCodes.Status500InternalServerError, "remote configuration is not a valid JSON object");
        });

    /// <summary>Log category of the configuration endpoint.</summary>
    internal sealed class ConfigLog;
}
