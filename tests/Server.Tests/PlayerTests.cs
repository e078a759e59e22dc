/*
 * Checks saving and reading players over HTTP, each test on a server of its own. Most tests save a
 * valid player, send a second request, and then read the player back by id or count the
 * leaderboard's rows. The tests of refused saves look at both the answer and the stored state, so
 * a request that is rejected after part of it was written still fails. The device id sent with a
 * save decides whether it may change an existing player.
 */
using System.Net;
using System.Text.Json;

namespace Tamborin.Server.Tests;

public class PlayerTests
{
    private const string SavePath = "/api/tamborin/player/save";

    [Fact]
    public async Task SaveWithoutIdCreatesPlayerAndGetByIdReadsItBack()
    {
        await using var server = await TestServer.StartAsync();
        // Total and weekly score get different values, so swapping the two fields would be
        // noticed.
        var id = await server.SaveAsync("Alice", "device-a", score: 42, week: 7);

        var player = await server.GetPlayerAsync(id);

        Assert.Equal(id, player.GetProperty("userId").GetString());
        Assert.Equal("Alice", player.GetProperty("displayName").GetString());
        Assert.Equal("Alice", player.GetProperty("username").GetString());
        Assert.Equal("Tamborin_Rank_HeadIcon3", player.GetProperty("avatarData").GetString());
        Assert.Equal(42, player.GetProperty("metadata").GetProperty("score").GetInt64());
        Assert.Equal(7, player.GetProperty("metadata").GetProperty("scoreweek").GetInt64());
        // The record is public (ids are on the board), so the device id that owns it is not shown.
        Assert.Equal(JsonValueKind.Null, player.GetProperty("uuid").ValueKind);
        Assert.Equal(JsonValueKind.Array, player.GetProperty("accounts").ValueKind);
    }

    [Fact]
    public async Task SaveFromTheOwningDeviceUpdatesNameAndScores()
    {
        await using var server = await TestServer.StartAsync();
        var id = await server.SaveAsync("Alice", "device-a", score: 5, week: 5);

        // No weekly score is passed this time; the 5 from the first save is expected to stay while
        // the total rises to 15.
        var again = await server.SaveAsync("Alicia", "device-a", score: 15, userId: id);

        // The same id comes back, so the save updated the player and did not create another one.
        Assert.Equal(id, again);
        var player = await server.GetPlayerAsync(id);
        Assert.Equal("Alicia", player.GetProperty("displayName").GetString());
        Assert.Equal(15, player.GetProperty("metadata").GetProperty("score").GetInt64());
        Assert.Equal(5, player.GetProperty("metadata").GetProperty("scoreweek").GetInt64());
    }

    [Fact]
    public async Task SaveNamingAnUnknownIdCreatesAPlayerWithAFreshId()
    {
        await using var server = await TestServer.StartAsync();
        var id = await server.SaveAsync("Alice", "device-a", userId: "made-up-id");
        // The server does not adopt an id the client made up; it gives out its own, and the player
        // is found under that one.
        Assert.NotEqual("made-up-id", id);
        Assert.Equal("Alice", (await server.GetPlayerAsync(id)).GetProperty("displayName").GetString());
    }

    [Fact]
    public async Task SaveForAnotherDevicesPlayerIsForbiddenAndChangesNothing()
    {
        await using var server = await TestServer.StartAsync();
        var id = await server.SaveAsync("Alice", "device-a", score: 5);

        // The id is real but the device is not the one that created the player, which gives 403,
        // unlike the unknown id above, which creates a new player.
        using var response = await server.PostAsync(SavePath, TestServer.SaveBody("Mallory", "device-m", score: 999, userId: id));

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        var player = await server.GetPlayerAsync(id);
        Assert.Equal("Alice", player.GetProperty("displayName").GetString());
        // The refused save carried 999, so a score still at 5 shows that nothing of it was
        // applied.
        Assert.Equal(5, player.GetProperty("metadata").GetProperty("score").GetInt64());
    }

    /// <summary>
    /// Each entry replaces one field of an otherwise valid save. Several sit just past a limit:
    /// "seventeen_chars_x" has 17 characters and the version has 33. The score cases cover a
    /// negative number, a number sent as text, a fraction and a value above the 32-bit signed
    /// maximum of 2,147,483,647. A new rule for a field should get its entry here.
    /// </summary>
    public static TheoryData<string, object?> BadFields => new()
    {
        { "displayName", "has space" },
        { "displayName", "seventeen_chars_x" },
        { "displayName", "" },
        { "username", "semi;colon" },
        { "uuid", null },
        { "uuid", "" },
        { "avatarData", "../../etc/passwd" },
        { "timezone", "8 hours" },
        { "version", new string('1', 33) },
        { "metadata", new Dictionary<string, object> { ["score"] = -1 } },
        { "metadata", new Dictionary<string, object> { ["score"] = "12" } },
        { "metadata", new Dictionary<string, object> { ["scoreweek"] = 1.5 } },
        { "metadata", new Dictionary<string, object> { ["score"] = 3_000_000_000L } },
        { "metadata", new[] { 1, 2 } },
        { "userId", "a'; DROP TABLE players; --" },
        // "$" would let a final line feed through the anchored patterns, and free text took any control character.
        { "avatarData", "Tamborin_Rank_HeadIcon3\n" },
        { "timezone", "+08:00\n" },
        { "userId", "abc\n" },
        { "username", "Alice\n" },
        { "location", "Paris\u0007" },
        { "language", "English\r\nX-Injected: 1" },
        { "data", "a\u0000b" },
        { "devices", "{\"dev\":\"pc\u001b[31m\"}" },
        { "version", "1.0\t" },
        { "requestId", "id\u0085" },
        { "userEmail", "a@b.c\u007f" },
        { "uuid", "device-a\n" },
        // Names with a word of the game's bad-word table, in any letter case.
        { "displayName", "IdiotRacer" },
        { "username", "TheSTUPIDFox" },
        { "displayName", "白痴" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public async Task BadFieldIsRefusedWith400AndChangesNothing(string field, object? value)
    {
        await using var server = await TestServer.StartAsync();
        // A valid player with score 5 comes first, so there is a stored state that the bad save
        // could damage.
        var id = await server.SaveAsync("Alice", "device-a", score: 5);
        var body = TestServer.SaveBody("Alice", "device-a", userId: id);
        body[field] = value;
        // Gives the bad save a valid new score of 77, so a partly applied save would show up as 77
        // instead of 5. The metadata cases are left out because this would overwrite the bad value
        // under test.
        if (field != "metadata")
            body["metadata"] = new Dictionary<string, object> { ["score"] = 77 };

        using var response = await server.PostAsync(SavePath, body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The JSON body repeats the HTTP status as its own code, and both are checked.
        Assert.Equal(400, (await TestServer.ReadJsonAsync(response)).GetProperty("code").GetInt32());
        var player = await server.GetPlayerAsync(id);
        Assert.Equal(5, player.GetProperty("metadata").GetProperty("score").GetInt64());
        // Still one row, so the refused save did not create a second player on the board either.
        Assert.Equal(1, (await server.GetRecordsAsync("tamborin")).GetProperty("total").GetInt32());
    }

    /// <summary>
    /// Covers text that is not JSON, valid JSON that is not an object, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public async Task MalformedBodyIsRefusedWith400(string body)
    {
        await using var server = await TestServer.StartAsync();
        // Sent as a raw string, because building the body from an object could only give
        // well-formed JSON.
        using var response = await server.SendAsync(new SignedRequest(HttpMethod.Post, SavePath, body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task NameIsJudgedAfterTrimmingAndStoredTrimmed()
    {
        await using var server = await TestServer.StartAsync();
        // Spaces inside a name are refused, as "has space" shows, but those around it are cut off
        // first: "  玩家_7 " is judged and stored as "玩家_7". Letters outside the Latin alphabet are
        // allowed.
        var id = await server.SaveAsync("  玩家_7 ", "device-a");
        Assert.Equal("玩家_7", (await server.GetPlayerAsync(id)).GetProperty("displayName").GetString());
    }

    [Fact]
    public async Task OversizeBodyIsRefusedAndChangesNothing()
    {
        await using var server = await TestServer.StartAsync(o => o.MaxBodyBytes = 2048);
        var body = TestServer.SaveBody("Alice", "device-a", score: 1);
        // The 4000 characters alone exceed the limit of 2048 bytes, whatever the other fields add.
        body["data"] = new string('x', 4000);

        using var response = await server.PostAsync(SavePath, body);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // The save carried a score of 1, which would have put a row on the board had it been
        // stored.
        Assert.Equal(0, (await server.GetRecordsAsync("tamborin")).GetProperty("total").GetInt32());
    }

    [Fact]
    public async Task UnknownPlayerIs404()
    {
        await using var server = await TestServer.StartAsync();
        // No player was saved on this server, so the id cannot match; the answer is 404 in both
        // the status and the body's code.
        using var response = await server.SendAsync(new SignedRequest(HttpMethod.Get, "/api/tamborin/player/getById/abc"));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal(404, (await TestServer.ReadJsonAsync(response)).GetProperty("code").GetInt32());
    }
}
