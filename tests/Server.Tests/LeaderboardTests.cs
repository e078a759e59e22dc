/*
 * Runs the leaderboard's two read endpoints over HTTP against a server that each test starts for
 * itself. SeedAsync saves seven players through the normal save route, moving the server's clock
 * between saves, so the expected order is fixed: P2, P3, P4, P1, P5, P7, P6. Rows turns the paged
 * answer into tuples that can be compared whole, while the around tests read the "data" array
 * directly. Tests that need one player take the id from the list SeedAsync returns.
 */
using System.Net;
using System.Text.Json;

namespace Tamborin.Server.Tests;

public class LeaderboardTests
{
    private const string AroundPath = "/api/tamborin/standardLeaderboard/getAroundRecords";

    /// <summary>Seven players saved one second apart; equal scores rank by who reached them first.</summary>
    private static async Task<List<string>> SeedAsync(TestServer server)
    {
        // Ids are added in fixture order, so the id of player Pn is at index n - 1; the tests
        // below index the list by that rule.
        var ids = new List<string>();
        // Holds two ties on purpose: P3 and P4 at 40, P5 and P7 at 20. P6 is saved between the
        // tied P5 and P7, so save order alone cannot pass for board order.
        var fixture = new (string Name, int Score)[] { ("P1", 30), ("P2", 50), ("P3", 40), ("P4", 40), ("P5", 20), ("P6", 10), ("P7", 20) };
        foreach (var (name, score) in fixture)
        {
            // The weekly score is a tenth of the total, so a board reading the wrong one would
            // show 5 instead of 50 for P2.
            ids.Add(await server.SaveAsync(name, "dev-" + name, score: score, week: score / 10));
            // The server reads its time from this clock. Without the step, tied players could
            // share one reach time and their order would not be decided by it.
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        return ids;
    }

    /// <summary>
    /// GetProperty throws when a field is missing, so a renamed or dropped field fails the test
    /// instead of comparing as a default.
    /// </summary>
    private static List<(string Name, int Rank, long Score)> Rows(JsonElement records) =>
        records.EnumerateArray()
            .Select(r => (r.GetProperty("username").GetString()!, r.GetProperty("ranking").GetInt32(), r.GetProperty("score").GetInt64()))
            .ToList();

    [Fact]
    public async Task BoardIsOrderedByScoreThenByWhoReachedItFirst()
    {
        await using var server = await TestServer.StartAsync();
        await SeedAsync(server);

        var page = await server.GetRecordsAsync("tamborin");

        // P3 was saved before P4, so it takes rank 2 and P4 takes rank 3: tied players get
        // separate ranks, and P1 follows at 4 with no gap.
        Assert.Equal(
            [("P2", 1, 50L), ("P3", 2, 40L), ("P4", 3, 40L), ("P1", 4, 30L), ("P5", 5, 20L), ("P7", 6, 20L), ("P6", 7, 10L)],
            Rows(page.GetProperty("records")));
        Assert.Equal(7, page.GetProperty("total").GetInt32());
        Assert.Equal(1, page.GetProperty("page").GetInt32());
        // Read without paging arguments, the board answers as page 1 with room for 100 rows.
        Assert.Equal(100, page.GetProperty("pageSize").GetInt32());
        Assert.All(page.GetProperty("records").EnumerateArray(), r => Assert.Equal(0, r.GetProperty("expireTimestamp").GetInt64()));
    }

    [Fact]
    public async Task ResavingTheSameScoreKeepsTheTieOrderButANewScoreReachedLaterRanksAfter()
    {
        await using var server = await TestServer.StartAsync();
        var ids = await SeedAsync(server);
        // P3 saves 40 again (unchanged: keeps its place); P6 climbs to 40 later than both: ranks after them.
        await server.SaveAsync("P3", "dev-P3", score: 40, userId: ids[2]);
        // P6 had 10 and reaches 40 last, so it lands behind P3 and P4 but ahead of P1 with 30. Had
        // P3's repeat save counted as reaching 40 anew, P3 would have dropped behind P4.
        await server.SaveAsync("P6", "dev-P6", score: 40, userId: ids[5]);

        var names = Rows((await server.GetRecordsAsync("tamborin")).GetProperty("records")).Select(r => r.Name);

        Assert.Equal(["P2", "P3", "P4", "P6", "P1", "P5", "P7"], names);
    }

    [Fact]
    public async Task ANewNameOrHeadIconShowsOnTheNextRead()
    {
        await using var server = await TestServer.StartAsync();
        var ids = await SeedAsync(server);
        // Both endpoints are read before the rename, so an answer the server kept from these reads
        // would show the old name below and fail the test.
        await server.GetRecordsAsync("tamborin");
        using (await server.PostAsync(AroundPath, new { leaderboardCode = "tamborin", userId = ids[1] }))
        {
        }

        // Saves as P2 from its own device, since ids[1] belongs to "dev-P2". No score is passed,
        // and the seeded 50 is still expected afterwards.
        var body = TestServer.SaveBody("Zed", "dev-P2", userId: ids[1]);
        body["avatarData"] = "Tamborin_Rank_HeadIcon9";
        using (var saved = await server.PostAsync("/api/tamborin/player/save", body))
            Assert.True(saved.IsSuccessStatusCode);

        var top = (await server.GetRecordsAsync("tamborin")).GetProperty("records")[0];
        Assert.Equal(("Zed", "Tamborin_Rank_HeadIcon9", 50L),
            (top.GetProperty("username").GetString(), top.GetProperty("avatarData").GetString(), top.GetProperty("score").GetInt64()));
        using var around = await server.PostAsync(AroundPath, new { leaderboardCode = "tamborin", userId = ids[1] });
        // P2 leads the board, so no row stands above it and its own row is the first of the
        // window.
        Assert.Equal("Zed", (await TestServer.ReadJsonAsync(around)).GetProperty("data")[0].GetProperty("displayName").GetString());
    }

    /// <summary>
    /// A page starts at rank (page - 1) * pageSize + 1: page 2 of size 3 starts at 4. Page 4 would
    /// start at 10, past the seven rows, and is an empty page rather than an error.
    /// </summary>
    [Theory]
    [InlineData(1, 3, new[] { "P2", "P3", "P4" }, 1)]
    [InlineData(2, 3, new[] { "P1", "P5", "P7" }, 4)]
    [InlineData(3, 3, new[] { "P6" }, 7)]
    [InlineData(4, 3, new string[0], 0)]
    public async Task PagesFollowOneAnother(int page, int pageSize, string[] expected, int firstRank)
    {
        await using var server = await TestServer.StartAsync();
        await SeedAsync(server);

        var data = await server.GetRecordsAsync("tamborin", page, pageSize);

        var rows = Rows(data.GetProperty("records"));
        Assert.Equal(expected, rows.Select(r => r.Name));
        // An empty page has no first row, so firstRank is not compared there.
        if (rows.Count > 0)
            Assert.Equal(firstRank, rows[0].Rank);
        // The total counts the whole board, not the page, and stays 7 even past the last page.
        Assert.Equal(7, data.GetProperty("total").GetInt32());
        Assert.Equal(page, data.GetProperty("page").GetInt32());
        Assert.Equal(pageSize, data.GetProperty("pageSize").GetInt32());
    }

    /// <summary>
    /// Each query breaks one parameter: an unknown or empty board code, a page below 1 or not a
    /// number, and page sizes just outside 1 to 100.
    /// </summary>
    [Theory]
    [InlineData("leaderboardCode=other&page=1&pageSize=10")]
    [InlineData("leaderboardCode=&page=1&pageSize=10")]
    [InlineData("leaderboardCode=tamborin&page=0&pageSize=10")]
    [InlineData("leaderboardCode=tamborin&page=x&pageSize=10")]
    [InlineData("leaderboardCode=tamborin&page=1&pageSize=0")]
    [InlineData("leaderboardCode=tamborin&page=1&pageSize=101")]
    public async Task BadQueryIs400(string query)
    {
        await using var server = await TestServer.StartAsync();
        using var response = await server.SendAsync(new SignedRequest(HttpMethod.Get, "/api/tamborin/standardLeaderboard/getRecords?" + query));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// The window is cut at the ends of the board and not shifted to stay full: with half 2, P2
    /// gets three rows, not five.
    /// </summary>
    [Theory]
    [InlineData("P1", 2, new[] { "P3", "P4", "P1", "P5", "P7" }, 2)] // 4th: two either side
    [InlineData("P2", 2, new[] { "P2", "P3", "P4" }, 1)]             // 1st: nothing above
    [InlineData("P6", 2, new[] { "P5", "P7", "P6" }, 5)]             // last: nothing below
    [InlineData("P1", 5, new[] { "P2", "P3", "P4", "P1", "P5", "P7", "P6" }, 1)]
    public async Task AroundRecordsAreAWindowAroundThePlayer(string player, int half, string[] expected, int firstRank)
    {
        await using var server = await TestServer.StartAsync(o => o.AroundHalfWindow = half);
        var ids = await SeedAsync(server);
        // Turns the player's name into a list index: "P6" gives 6, then index 5.
        var who = ids[int.Parse(player[1..], System.Globalization.CultureInfo.InvariantCulture) - 1];

        using var response = await server.PostAsync(AroundPath, new { leaderboardCode = "tamborin", userId = who });
        var json = await TestServer.ReadJsonAsync(response);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var rows = json.GetProperty("data").EnumerateArray().ToList();
        Assert.Equal(expected, rows.Select(r => r.GetProperty("displayName").GetString()));
        // Ranks are places on the whole board, not in the window: P1 with half 2 sees 2, 3, 4, 5,
        // 6.
        Assert.Equal(Enumerable.Range(firstRank, expected.Length), rows.Select(r => r.GetProperty("ranking").GetInt32()));
    }

    [Fact]
    public async Task AroundRecordsOfAPlayerWithoutARowAreEmpty()
    {
        await using var server = await TestServer.StartAsync();
        await SeedAsync(server);
        // Saved without a score, this player exists but has no board row; the answer is then 200
        // with an empty list, not 404.
        var silent = await server.SaveAsync("Quiet", "dev-q");

        using var response = await server.PostAsync(AroundPath, new { leaderboardCode = "tamborin", userId = silent });

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(0, (await TestServer.ReadJsonAsync(response)).GetProperty("data").GetArrayLength());
    }

    [Fact]
    public async Task AroundRecordsWithUnknownBoardIs400()
    {
        await using var server = await TestServer.StartAsync();
        using var response = await server.PostAsync(AroundPath, new { leaderboardCode = "nope", userId = "x" });
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }
}
