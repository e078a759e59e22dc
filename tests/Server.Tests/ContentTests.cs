/*
 * Checks how the server hands out song and chart files over HTTP: whole files, HEAD answers,
 * resumed downloads and refused paths. Each test starts its own server through
 * StartWithContentAsync, which fills the content folder with a 100-byte song, a small chart and
 * two decoy files outside the served folders. The requests carry no signature. Expected bodies are
 * slices of the same _song array that was written to disk, so offsets and lengths can be checked
 * directly.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Tamborin.Server.Tests;

public class ContentTests
{
    /// <summary>
    /// Each byte equals its own offset, so a slice taken from the wrong position cannot match, and
    /// the reversed array is a different file of the same length.
    /// </summary>
    private static readonly byte[] _song = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();

    /// <summary>
    /// The files are written after the server has started, so it has to find them when they are
    /// requested. The caller owns the returned server and must dispose it.
    /// </summary>
    private static async Task<TestServer> StartWithContentAsync()
    {
        var server = await TestServer.StartAsync();
        Directory.CreateDirectory(Path.Combine(server.ContentFolder, "mp3"));
        Directory.CreateDirectory(Path.Combine(server.ContentFolder, "song"));
        await File.WriteAllBytesAsync(Path.Combine(server.ContentFolder, "mp3", "1001.mp3"), _song);
        await File.WriteAllTextAsync(Path.Combine(server.ContentFolder, "song", "chart_1001.csv"), "time,type,pos_x\n1000,1,256\n");
        // Files beside and above the served folders must never be reachable.
        await File.WriteAllTextAsync(Path.Combine(server.ContentFolder, "secret.mp3"), "SECRET");
        await File.WriteAllTextAsync(Path.Combine(server.Root, "secret.csv"), "SECRET");
        return server;
    }

    [Fact]
    public async Task HeadAnnouncesTheLengthWithoutABody()
    {
        await using var server = await StartWithContentAsync();
        using var response = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/mp3/1001.mp3"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The length is the one a GET would have, even though the body is empty.
        Assert.Equal(100, response.Content.Headers.ContentLength);
        // Accept-Ranges tells a client that it may resume a broken download.
        Assert.Equal("bytes", Assert.Single(response.Headers.AcceptRanges));
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task WholeFileAndChartAreServed()
    {
        await using var server = await StartWithContentAsync();
        // GetByteArrayAsync throws on an error status, so the status needs no check of its own.
        Assert.Equal(_song, await server.Http.GetByteArrayAsync("/mp3/1001.mp3"));
        using var chart = await server.Http.GetAsync("/song/chart_1001.csv");
        Assert.Equal("text/csv", chart.Content.Headers.ContentType?.MediaType);
        Assert.StartsWith("time,type", await chart.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The length is 100 minus the offset: from 40, bytes 40 to 99 are 60 bytes. Offset 0 covers
    /// the whole file but is still answered as a range, with 206.
    /// </summary>
    [Theory]
    [InlineData(0L, 100)]
    [InlineData(40L, 60)]
    [InlineData(99L, 1)]
    public async Task RangeFromAnOffsetAnswers206WithTheRest(long from, int length)
    {
        await using var server = await StartWithContentAsync();
        var request = new HttpRequestMessage(HttpMethod.Get, "/mp3/1001.mp3");
        // A null end leaves the range open, as in "bytes=40-".
        request.Headers.Range = new RangeHeaderValue(from, null);

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // The last position in Content-Range is inclusive, hence 99 for a file of 100 bytes.
        Assert.Equal($"bytes {from}-99/100", response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(_song[(int)from..], await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(length, response.Content.Headers.ContentLength);
    }

    [Theory]
    [InlineData(true, HttpStatusCode.PartialContent)] // the same file: only the rest
    [InlineData(false, HttpStatusCode.OK)]            // another version: the whole new file
    public async Task TheETagIsTheContentHashAndIfRangeResumesOnlyTheSameFile(bool sameVersion, HttpStatusCode expected)
    {
        await using var server = await StartWithContentAsync();
        using var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/mp3/1001.mp3"));
        var etag = head.Headers.ETag;
        Assert.NotNull(etag);
        // If-Range needs a strong tag: a weak one does not promise identical bytes, so joining two
        // parts under it could produce a broken file.
        Assert.False(etag!.IsWeak);
        // The quotes are part of the tag's value.
        Assert.Equal("\"" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(_song)) + "\"", etag.Tag);

        // The new file has the same length, so size cannot tell the versions apart. The HEAD
        // request has already had the old hash computed, so a hash remembered without noticing the
        // change would fail here.
        if (!sameVersion) await File.WriteAllBytesAsync(Path.Combine(server.ContentFolder, "mp3", "1001.mp3"), _song.Reverse().ToArray());
        var request = new HttpRequestMessage(HttpMethod.Get, "/mp3/1001.mp3");
        request.Headers.Range = new RangeHeaderValue(40, null);
        // The range applies if the tag still matches; otherwise the server ignores it and sends
        // the whole current file with 200.
        request.Headers.IfRange = new RangeConditionHeaderValue(etag);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        var body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(sameVersion ? _song[40..] : _song.Reverse().ToArray(), body);
    }

    /// <summary>
    /// Offset 100 is the first one past the end, since the last byte is at 99.
    /// </summary>
    [Theory]
    [InlineData(100L)]
    [InlineData(5000L)]
    public async Task RangeBeyondTheEndIs416(long from)
    {
        await using var server = await StartWithContentAsync();
        var request = new HttpRequestMessage(HttpMethod.Get, "/mp3/1001.mp3");
        request.Headers.Range = new RangeHeaderValue(from, null);

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        // With no range to report, the header gives just the real length, from which a client can
        // correct its offset.
        Assert.Equal("bytes */100", response.Content.Headers.ContentRange?.ToString());
    }

    /// <summary>
    /// The first cases climb out of the folder with encoded separators or dots, then come absolute
    /// paths, and the last four ask for the wrong extension, a missing file and an empty name.
    /// </summary>
    [Theory]
    [InlineData("/mp3/..%2Fsecret.mp3")]
    [InlineData("/mp3/..%5Csecret.mp3")]
    [InlineData("/mp3/%2E%2E%2Fsecret.mp3")]
    [InlineData("/song/..%2F..%2Fsecret.csv")]
    [InlineData("/mp3/%2Fetc%2Fpasswd.mp3")]
    [InlineData("/mp3/C:%5Csecret.mp3")]
    [InlineData("/mp3/1001.csv")]
    [InlineData("/song/1001.mp3")]
    [InlineData("/mp3/nothing.mp3")]
    [InlineData("/mp3/.mp3")]
    public async Task PathsOutsideTheFolderOrOfTheWrongKindAreNotServed(string path)
    {
        await using var server = await StartWithContentAsync();
        // The base address ends in a slash, so the path's leading one is trimmed to avoid a double
        // slash.
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Server.BaseUrl + path.TrimStart('/'), UriKind.Absolute));

        using var response = await server.Http.SendAsync(request);

        Assert.True(response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{path}: {response.StatusCode}");
        // Looks at the body as well, so an error answer that carried a decoy's text would fail
        // too.
        Assert.DoesNotContain("SECRET", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
