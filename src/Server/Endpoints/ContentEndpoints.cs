using System.Text.RegularExpressions;
using Microsoft.Net.Http.Headers;
using Tamborin.Server.Hosting;

namespace Tamborin.Server.Endpoints;

/// <summary>
/// Song files from the content folder: /mp3/{id}.mp3 and /song/{chart}.csv (and the manifest
/// /song/manifest.csv), with HEAD, byte ranges (206, 416), a strong ETag (the content's SHA-256) and
/// If-Range for resumable downloads. Only plain file names are served, never a path.
/// </summary>
internal static partial class ContentEndpoints
{
    private static readonly string[] _methods = [HttpMethods.Get, HttpMethods.Head];

    [GeneratedRegex("^[A-Za-z0-9_-]+(\\.[A-Za-z0-9_-]+)*$")]
    private static partial Regex FileNamePattern();

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapMethods("/mp3/{file}", _methods, (string file, ServerSettings settings) =>
            Serve(settings, "mp3", file, ".mp3", "audio/mpeg"));
        routes.MapMethods("/song/{file}", _methods, (string file, ServerSettings settings) =>
            Serve(settings, "song", file, ".csv", "text/csv; charset=utf-8"));
    }

    private static IResult Serve(ServerSettings settings, string folder, string file, string extension, string contentType)
    {
        if (!file.EndsWith(extension, StringComparison.OrdinalIgnoreCase) || !FileNamePattern().IsMatch(file))
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, "invalid file name");

        var root = Path.GetFullPath(Path.Combine(settings.ContentFolder, folder)) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(Path.Combine(root, file));
        if (!path.StartsWith(root, StringComparison.Ordinal) || !File.Exists(path))
            return ApiEnvelope.Error(StatusCodes.Status404NotFound, "not found");
        // A strong ETag of the content itself: a resume's If-Range then only gets the rest of the very file it began.
        var info = new FileInfo(path);
        var tag = new EntityTagHeaderValue("\"" + ContentHashes.Of(info) + "\"");
        return Results.File(path, contentType, lastModified: info.LastWriteTimeUtc, entityTag: tag, enableRangeProcessing: true);
    }
}
