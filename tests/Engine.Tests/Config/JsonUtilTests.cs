/*
 * Fixes the JSON format that JsonUtil writes and the input it accepts. The nested classes are
 * sample shapes: fields and properties mixed, inheritance, a positional record, a dictionary and a
 * nested list. Writing is compared as exact text, so member order, names and nulls are part of the
 * contract. Reading is more tolerant about case and number forms, and malformed text is checked
 * through both the throwing and the Try method.
 */
using System.Text.Json;

namespace Tamborin.Engine.Tests.Config;

public sealed class JsonUtilTests
{
    public class BaseDto
    {
        public string baseField = "b";
    }

    /// <summary>
    /// Fields and properties alternate on purpose: output that grouped the two kinds would break
    /// the expected order. Inherited members come first, and the get-only Computed is written too.
    /// </summary>
    public sealed class MixedDto : BaseDto
    {
        public string userId = "u";
        public int Rank { get; set; } = 3;
        public string? nickname;
        public long score = 5;
        public string Computed => "c";
        public string? headIcon { get; set; }
    }

    /// <summary>
    /// The names run against alphabetical order, so sorted output would fail the test.
    /// </summary>
    public sealed record PositionalDto(int zeta, string alpha);

    public sealed class SaveDto
    {
        public string? userId;
        public string? username;
        public string? devices;
        public Dictionary<string, object> metadata = new();
    }

    public sealed class EntryDto
    {
        public string? playerId;
        public string? nickname;
        public int rank;
        public long score;
    }

    public sealed class PageDto
    {
        public List<EntryDto>? list;
        public int total, page, pageSize;
    }

    [Fact]
    public void WritingKeepsDeclarationOrderNamesAndNulls()
    {
        Assert.Equal("""{"baseField":"b","userId":"u","Rank":3,"nickname":null,"score":5,"Computed":"c","headIcon":null}""",
            JsonUtil.Serialize(new MixedDto()));
        Assert.Equal("""{"zeta":1,"alpha":"a"}""", JsonUtil.Serialize(new PositionalDto(1, "a")));
    }

    [Fact]
    public void WritingADictionaryAndNestedJsonTextStaysCompactAndReadable()
    {
        var save = new SaveDto { username = "名 A", devices = JsonUtil.Serialize(new { dev = "PC", os = "Linux" }) };
        Assert.Equal("""{"userId":null,"username":"名 A","devices":"{\"dev\":\"PC\",\"os\":\"Linux\"}","metadata":{}}""", JsonUtil.Serialize(save));

        // Values typed as object are written by their runtime type, so a boxed int and a boxed
        // long both come out as plain numbers, in the order added.
        save.metadata["score"] = 12;
        save.metadata["scoreweek"] = 3L;
        Assert.EndsWith("""
            "metadata":{"score":12,"scoreweek":3}}
            """, JsonUtil.Serialize(save));
    }

    [Fact]
    public void ReadingIgnoresCaseUnknownMembersAndAcceptsNumbersAsStringsAndBack()
    {
        // Conversion goes both ways: the number 1234 fills a string member and the string "7"
        // fills an int.
        var e = JsonUtil.Deserialize<EntryDto>("""{"PLAYERID": 1234, "NickName": "Ann", "rank": "7", "extra": [1, 2], "score": 99}""");

        Assert.NotNull(e);
        Assert.Equal("1234", e.playerId);
        Assert.Equal("Ann", e.nickname);
        Assert.Equal(7, e.rank);
        Assert.Equal(99, e.score);
    }

    [Fact]
    public void ReadingLeavesAbsentMembersAtDefaultsAndRoundTrips()
    {
        var page = new PageDto { list = [new EntryDto { playerId = "p", rank = 1, score = 10 }], total = 1, page = 1, pageSize = 20 };
        var back = JsonUtil.Deserialize<PageDto>(JsonUtil.Serialize(page))!;
        Assert.Equal("p", back.list![0].playerId);
        Assert.Null(back.list[0].nickname);
        Assert.Equal(20, back.pageSize);

        var sparse = JsonUtil.Deserialize<PageDto>("""{"total": 5}""")!;
        Assert.Null(sparse.list);
        Assert.Equal(0, sparse.pageSize);
    }

    /// <summary>
    /// Blank text and a literal null count as success without an object, so callers must check the
    /// value even when the result is true.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    public void BlankOrNullTextGivesNoObject(string? json)
    {
        Assert.True(JsonUtil.TryDeserialize<PageDto>(json, out var value, out var error));
        Assert.Null(value);
        Assert.Null(error);
    }

    /// <summary>
    /// The cases cover cut-off text, a wrong value type, an object where a list belongs, an array
    /// at the root, text that is not JSON, and null for an int. Deserialize throws on the same
    /// input.
    /// </summary>
    [Theory]
    [InlineData("{\"total\": ")]
    [InlineData("{\"total\": \"many\"}")]
    [InlineData("{\"list\": {\"a\": 1}}")]
    [InlineData("[1, 2]")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"page\": null}")]
    public void BadTextIsAFalseWithAReasonNeverAThrow(string json)
    {
        Assert.False(JsonUtil.TryDeserialize<PageDto>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.ThrowsAny<JsonException>(() => JsonUtil.Deserialize<PageDto>(json));
    }

    /// <summary>
    /// Telling strings from gaps depends on escapes: \" does not close a string, but in "a\\" the
    /// backslashes pair up and the next quote does, so the space after it is dropped. Null gives an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\" : 1 ,\n\t\"b\" : [ 1 , 2 ]\r\n}", "{\"a\":1,\"b\":[1,2]}")]
    [InlineData("{\"n\": \"A B\\t \\\" c\"}", "{\"n\":\"A B\\t \\\" c\"}")]
    [InlineData("[ \"a\\\\\" , \"  \" ]", "[\"a\\\\\",\"  \"]")]
    [InlineData("{\"z\":1, \"a\":2}", "{\"z\":1,\"a\":2}")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void MinifyDropsOnlyWhitespaceBetweenTokens(string? json, string expected)
    {
        Assert.Equal(expected, JsonUtil.Minify(json));
    }
}
