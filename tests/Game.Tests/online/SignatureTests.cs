/*
 * Holds request signing, body minifying, the time zone text and the device JSON to fixed expected
 * values. The golden signatures come from the openssl commands noted at the constants, so the code
 * is not compared with itself. The signed text is the prefix, timestamp, nonce, path with query,
 * minified body and secret joined without separators, and its base64 form is what gets hashed.
 * VelloroApiClient and VelloroSignUtil are checked against the same GET signature, so a change to
 * only one of them shows up.
 */
using System.Text.Json.Nodes;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Online;

public sealed class SignatureTests
{
    /// <summary>
    /// The golden values hold only for this secret, timestamp and nonce; changing one of them means
    /// computing all three again.
    /// </summary>
    private const string Secret = OnlineFixture.Secret;
    private const string Timestamp = "1767000000";
    private const string Nonce = "5f0e8a3c-1d2b-4e6f-8a9b-0c1d2e3f4a5b";

    // Computed outside the project:
    //   secret=0f8c2d7e-3b1a-4c5d-9e6f-a1b2c3d4e5f6
    //   text="tamborin17670000005f0e8a3c-1d2b-4e6f-8a9b-0c1d2e3f4a5b/api/tamborin/player/save{\"username\":\"AB\",\"score\":5}$secret"
    //   printf '%s' "$text" | base64 -w0 | openssl dgst -sha256 -hmac "$secret" -binary | base64 -w0
    private const string GoldenSave = "bHxf6liumoOkBRlcSEvYBu9Wu4H4iIcuL04NRe0QiGI=";

    //   text2="tamborin17670000005f0e8a3c-1d2b-4e6f-8a9b-0c1d2e3f4a5b/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin_w&page=1&pageSize=100$secret"
    //   printf '%s' "$text2" | base64 -w0 | openssl dgst -sha256 -hmac "$secret" -binary | base64 -w0
    private const string GoldenGet = "I7qa4KrbRs4hA6Jpwjy0quhqQTJvzdttyS90FNjALNA=";

    //   printf '%s' "$text" | base64 -w0 | openssl dgst -md5 -binary | xxd -p
    private const string GoldenSaveMd5 = "57c00b8bfa08dfd74452917e96e3af4a";

    [Fact]
    public void SignatureMatchesTheValueComputedWithOpenssl()
    {
        // The space inside the name goes too, not just the formatting, so the text that is signed
        // contains "AB".
        string body = VelloroApiClient.MinifyJson("{\"username\": \"A B\",\n\t\"score\": 5}");
        Assert.Equal("{\"username\":\"AB\",\"score\":5}", body);
        Assert.Equal(GoldenSave, VelloroApiClient.BuildXSignature_HMAC_Base64("tamborin", Secret, Timestamp, Nonce, "/api/tamborin/player/save", body));
        // An empty body adds nothing to the text, so the secret follows the query directly.
        Assert.Equal(GoldenGet, VelloroApiClient.BuildXSignature_HMAC_Base64("tamborin", Secret, Timestamp, Nonce,
            "/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin_w&page=1&pageSize=100", ""));
    }

    [Fact]
    public void SignUtilJoinsPathAndQueryAsGiven()
    {
        // Path and query are joined with nothing put between them, so the query must bring its own
        // question mark.
        Assert.Equal(GoldenGet, VelloroSignUtil.BuildSignature_HmacSha256("tamborin", Timestamp, Nonce,
            "/api/tamborin/standardLeaderboard/getRecords", "?leaderboardCode=tamborin_w&page=1&pageSize=100", "", Secret));
        // The MD5 form comes out as lower-case hex, not base64, and uses the secret only as part
        // of the text, not as a key.
        Assert.Equal(GoldenSaveMd5, VelloroSignUtil.BuildSignature_MD5("tamborin", Timestamp, Nonce,
            "/api/tamborin/player/save", "", "{\"username\":\"AB\",\"score\":5}", Secret));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("{ \"a\" : 1 }", "{\"a\":1}")]
    // The escape \t (backslash, t) is text, not white space, and stays.
    [InlineData("{\"name\":\"A B\\tC\r\nD\"}", "{\"name\":\"AB\\tCD\"}")]
    [InlineData("  \t\r\n ", "")]
    [InlineData("{\"n\":\"\u4e2d \u6587\"}", "{\"n\":\"\u4e2d\u6587\"}")]
    public void MinifierRemovesWhiteSpaceEverywhere(string? json, string expected)
    {
        Assert.Equal(expected, VelloroApiClient.MinifyJson(json));
        // Both minifiers must agree, null included, or the two signers would sign different texts
        // for one body.
        Assert.Equal(VelloroApiClient.MinifyJson(json), VelloroSignUtil.MinifyBodyForSign(json));
    }

    [Theory]
    [InlineData(-3.5, "-03:30")]
    [InlineData(8, "+08:00")]
    [InlineData(0, "+00:00")]
    [InlineData(-5.5, "-05:30")]
    [InlineData(5.75, "+05:45")]
    [InlineData(-0.5, "-00:30")]
    public void TimezoneOffsetHasSignHoursAndMinutes(double hours, string expected)
    {
        using var host = new HeadlessHost();
        // With -0.5 the whole hours are zero, so the sign has to come from the full offset and not
        // from the hour part.
        OnlineTime.Provider = new ManualTimeProvider(DateTimeOffset.UnixEpoch.AddYears(56), ManualTimeProvider.FixedZone(hours));
        Assert.Equal(expected, VelloroApiClient.GetTimezoneOffset());
    }

    [Fact]
    public void DeviceJsonNamesModelSystemAndGraphicsInOrder()
    {
        using var fx = new OnlineFixture();
        var json = VelloroApiClient.GetDeviceJson();
        // A JsonObject lists its properties in document order, so this comparison checks the order
        // as well as the names.
        var keys = ((JsonObject)JsonPath.Parse(json)!).Select(p => p.Key).ToArray();
        Assert.Equal(["dev", "os", "gpu"], keys);
        Assert.Equal(Application.deviceModel, JsonPath.GetString(json, "dev"));
    }
}
