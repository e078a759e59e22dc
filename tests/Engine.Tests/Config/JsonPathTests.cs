/*
 * Checks JsonPath, which reads values out of JSON by a path of dotted names and bracketed indexes
 * or quoted keys. One document is parsed once and shared by the tests, which only read it. A table
 * of queries covers the typed getters, and separate tests cover null against absent, malformed
 * paths and malformed text. The line drawn throughout is that a missing value gives null, while a
 * value that cannot be converted throws.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamborin.Engine.Tests.Config;

public sealed class JsonPathTests
{
    private const string Doc = """
        {
          "data": {
            "userId": "u-1", "page": 2, "pageSize": "50", "ratio": 0.5, "ok": true, "flag": "False", "none": null,
            "big": 9999999999, "meta": { "a.b": 1 },
            "records": [ { "score": 120, "name": "A" }, { "score": 5.0, "ranking": null } ]
          },
          "items": [[1, 2], [3]]
        }
        """;

    private static readonly JsonNode? _root = JsonPath.Parse(Doc);

    /// <summary>
    /// A step that does not fit its node counts as absent: a name on an array (data.records.name),
    /// an index on an object (data[0]) or an index past the end. JSON null differs by getter:
    /// GetString returns null, but the number and bool getters throw. Whole numbers convert even
    /// when written as 5.0 or "50", while 0.5 is refused as a long and 9999999999 as an int.
    /// </summary>
    public static TheoryData<string, string, string?> Queries => new()
    {
        // kind, path, expected (null = absent, "!" = throws FormatException)
        { "string", "data.userId", "u-1" },
        { "string", "$.data.userId", "u-1" },
        { "string", "data.page", "2" },
        { "string", "data.ok", "true" },
        { "string", "data.none", null },
        { "string", "data.missing", null },
        { "string", "data.records[0].name", "A" },
        { "string", "data.records[2].name", null },
        { "string", "data.records.name", null },
        { "string", "data[0]", null },
        { "string", "data.meta", "{\"a.b\":1}" },
        { "string", "data.meta['a.b']", "1" },
        { "string", "data.meta[\"a.b\"]", "1" },
        { "string", "items[0][1]", "2" },
        { "string", "items[1]", "[3]" },
        { "long", "data.records[0].score", "120" },
        { "long", "data.records[1].score", "5" },
        { "long", "data.pageSize", "50" },
        { "long", "data.big", "9999999999" },
        { "long", "data.missing", null },
        { "long", "data.records[1].ranking", "!" },
        { "long", "data.userId", "!" },
        { "long", "data.ratio", "!" },
        { "long", "data.meta", "!" },
        { "int", "data.page", "2" },
        { "int", "data.big", "!" },
        { "int", "data.records[1].missing", null },
        { "double", "data.ratio", "0.5" },
        { "double", "data.pageSize", "50" },
        { "double", "data.ok", "!" },
        { "bool", "data.ok", "True" },
        { "bool", "data.flag", "False" },
        { "bool", "data.page", "!" },
        { "bool", "data.none", "!" },
        { "bool", "nothing.here", null },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void QueriesFollowThePathAndConvert(string kind, string path, string? expected)
    {
        // The call is wrapped in a delegate so that it runs inside Assert.Throws. Results are
        // boxed, and an empty nullable boxes to null, which lets one comparison serve every kind.
        Func<object?> read = kind switch
        {
            "string" => () => JsonPath.GetString(_root, path),
            "long" => () => JsonPath.GetLong(_root, path),
            "int" => () => JsonPath.GetInt(_root, path),
            "double" => () => JsonPath.GetDouble(_root, path),
            "bool" => () => JsonPath.GetBool(_root, path),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        if (expected == "!")
        {
            var e = Assert.Throws<FormatException>(read);
            Assert.Contains(path, e.Message);
        }
        else
        {
            var value = read();
            // A bool read with GetBool prints as "True", whereas GetString gives the JSON text
            // "true", hence the two spellings in the table.
            Assert.Equal(expected, value is null ? null : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void NodesAndPresenceAreDistinguishedFromAbsence()
    {
        Assert.IsType<JsonArray>(JsonPath.Query(_root, "data.records"));
        Assert.Equal(2, JsonPath.Query(_root, "data.records")!.AsArray().Count);
        // JSON null is represented by a null JsonNode, so only the returned bool separates a null
        // member from a missing one.
        Assert.True(JsonPath.TryGetNode(_root, "data.none", out var none));
        Assert.Null(none);
        Assert.False(JsonPath.TryGetNode(_root, "data.missing", out _));
        Assert.Same(_root, JsonPath.Query(_root, ""));
        Assert.Equal("u-1", JsonPath.GetString("{\"data\":{\"userId\":\"u-1\"}}", "data.userId"));
        // The cast picks the node overload, since a bare null would also fit the one taking JSON
        // text.
        Assert.Null(JsonPath.Query((JsonNode?)null, "data.userId"));
    }

    /// <summary>
    /// The document has no member "a", so the syntax must be checked to the end of the path even
    /// when an early step finds nothing.
    /// </summary>
    [Theory]
    [InlineData("a..b")]
    [InlineData("a.")]
    [InlineData("a[x]")]
    [InlineData("a[-1]")]
    [InlineData("a[0")]
    [InlineData("a[0]b")]
    public void MalformedPathsAreRefused(string path)
    {
        Assert.Throws<ArgumentException>(() => JsonPath.Query(_root, path));
    }

    [Fact]
    public void MalformedTextThrowsTheParsersMessage()
    {
        // ThrowsAny is needed because the parser throws a type derived from JsonException, which
        // Assert.Throws would reject.
        var e = Assert.ThrowsAny<JsonException>(() => JsonPath.Query("{\"data\": ", "data.userId"));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }
}
