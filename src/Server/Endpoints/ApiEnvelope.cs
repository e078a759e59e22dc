namespace Tamborin.Server.Endpoints;

/// <summary>The answer shape of every API call: code 0 with data on success, otherwise the HTTP status and a message.</summary>
internal sealed record ApiEnvelope(int Code, string Message, object? Data)
{
    public static IResult Ok(object? data) => Results.Json(new ApiEnvelope(0, "ok", data));

    public static IResult Error(int status, string message) =>
        Results.Json(new ApiEnvelope(status, message, null), statusCode: status);

    public static Task WriteErrorAsync(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ApiEnvelope(status, message, null));
    }
}
