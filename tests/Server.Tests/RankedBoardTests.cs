using Microsoft.Data.Sqlite;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Tests;

/// <summary>
/// The store's pages and around-player windows, answered from the rank indexes, against the board as
/// the database itself orders it (the order every answer used to be counted and skipped in).
/// </summary>
public class RankedBoardTests
{
    private const string AllTime = "tamborin";
    private const string Weekly = "tamborin_w";
    private static readonly long[] _weeks = [10_000_000, 20_000_000, 30_000_000, 40_000_000];

    private sealed record Player(string Id, string Uuid);

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public async Task PagesAndWindowsMatchTheDatabaseOrderThroughRandomSavesTiesAndWeeks(int seed)
    {
        var random = new Random(seed);
        var folder = Path.Combine(Path.GetTempPath(), "tamborin-ranked-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions { DataFolder = folder, AppSecret = TestServer.Secret, TimeZone = "UTC", RateLimitPermits = 0 };
        var players = new List<Player>();
        var now = 1_000_000L;
        try
        {
            var server = await ServerHost.StartAsync(options);
            try
            {
                var store = Store(server);
                for (var round = 0; round < 24; round++)
                {
                    var week = Math.Min(round / 6, _weeks.Length - 1);
                    // Saves in flight together share the writer's batches; a clock that often stands still makes ties in time too.
                    var saves = Enumerable.Range(0, 25).Select(_ =>
                    {
                        now += random.Next(0, 2);
                        return RandomSave(random, players, _weeks[week], now);
                    }).ToList();
                    var outcomes = await Task.WhenAll(saves.Select(s => store.SavePlayerAsync(s, CancellationToken.None)));
                    for (var i = 0; i < saves.Count; i++)
                    {
                        Assert.NotEqual(SaveStatus.Forbidden, outcomes[i].Status);
                        if (outcomes[i].Status == SaveStatus.Created)
                            players.Add(new Player(outcomes[i].UserId!, saves[i].Uuid));
                    }
                    if (round % 3 == 2)
                    {
                        await AssertBoardMatchesAsync(store, folder, AllTime, 0, players, random);
                        await AssertBoardMatchesAsync(store, folder, Weekly, _weeks[week], players, random);
                    }
                }
                // The first week has left memory by now; read again, it is ranked afresh from the database.
                await AssertBoardMatchesAsync(store, folder, Weekly, _weeks[0], players, random);
            }
            finally
            {
                await server.DisposeAsync();
            }

            // Ranked again from the database at start.
            await using var restarted = await ServerHost.StartAsync(options);
            foreach (var (board, period) in new[] { (AllTime, 0L), (Weekly, _weeks[^1]), (Weekly, _weeks[^2]), (Weekly, _weeks[0]) })
                await AssertBoardMatchesAsync(Store(restarted), folder, board, period, players, random);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task AKeptTopPageChangesWithEveryMoveInsideItAndStaysThroughMovesBelowIt()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tamborin-ranked-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions { DataFolder = folder, AppSecret = TestServer.Secret, TimeZone = "UTC", RateLimitPermits = 0 };
        try
        {
            await using var server = await ServerHost.StartAsync(options);
            var store = Store(server);
            const int count = 1_060;
            const int top = 1_000;
            // Scores 10 apart, so a move can land between any two rows; rank r holds score 10 * (count - r).
            var outcomes = await Task.WhenAll(Enumerable.Range(0, count).Select(i =>
                store.SavePlayerAsync(Save(null, "dev-" + i, "P" + i, 10 * i, 1_000), CancellationToken.None)));
            var uuids = outcomes.Select((o, i) => (Id: o.UserId!, Uuid: "dev-" + i)).ToList();
            (string Id, string Uuid) AtRank(int rank) => uuids[count - rank];

            async Task<BoardPage> AssertTopAsync()
            {
                var order = DatabaseOrder(folder, AllTime, 0);
                var got = await store.GetPageAsync(AllTime, 0, 1, top, CancellationToken.None);
                Assert.Equal(order.Count, got.Total);
                Assert.Equal(order.Take(top).Select((r, i) => (r.Id, r.Score, i + 1)).ToList(),
                    got.Rows.Select(r => (r.UserId, r.Score, r.Rank)).ToList());
                return got;
            }

            async Task MoveAsync((string Id, string Uuid) player, long score, string name = "P")
            {
                var outcome = await store.SavePlayerAsync(Save(player.Id, player.Uuid, name, score, 2_000), CancellationToken.None);
                Assert.Equal(SaveStatus.Updated, outcome.Status);
            }

            // The first read ranks the board (nothing was read yet), which is itself a change: kept from the second on.
            await AssertTopAsync();
            var kept = await AssertTopAsync();
            Assert.Same(kept, await AssertTopAsync());

            // Below the page: rank 1,050 to rank 1,040, and an unchanged score.
            await MoveAsync(AtRank(1_050), 10 * (count - 1_040) + 5);
            await MoveAsync(AtRank(1_055), 10 * (count - 1_055));
            Assert.Same(kept, await AssertTopAsync());

            // Out of the page (rank 500 to below it), into it (rank 1,058 to 3), inside it, a new name on it.
            var down = AtRank(500);
            await MoveAsync(down, 10 * (count - 1_030) + 5);
            kept = await AssertTopAsync();
            await MoveAsync(AtRank(1_058), 10 * (count - 3) + 5);
            kept = await AssertTopAsync();
            await MoveAsync(AtRank(10), 10 * (count - 20) + 5);
            kept = await AssertTopAsync();
            var renamed = (await store.GetPageAsync(AllTime, 0, 1, top, CancellationToken.None)).Rows[99];
            var owner = uuids.Single(u => u.Id == renamed.UserId);
            await MoveAsync(owner, renamed.Score, "Renamed");
            Assert.Equal("Renamed", (await AssertTopAsync()).Rows[99].Profile.Username);
            // The same save again changes nothing the page shows: it is kept.
            kept = await AssertTopAsync();
            await MoveAsync(owner, renamed.Score, "Renamed");
            Assert.Same(kept, await AssertTopAsync());

            // A new row far below still changes the total every page shows.
            await store.SavePlayerAsync(Save(null, "dev-new", "New", 1, 3_000), CancellationToken.None);
            Assert.Equal(count + 1, (await AssertTopAsync()).Total);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static PlayerSave Save(string? id, string uuid, string name, long score, long nowMs) =>
        new(id, uuid, new PlayerProfile(name, null, null, null, null, null, null, null, null, null, null),
            [new BoardScore(AllTime, 0, score)], nowMs);

    private static IGameStore Store(RunningServer server) => (IGameStore)server.Services.GetService(typeof(IGameStore))!;

    private static readonly string?[] _names = [null, "Ana", "Ünïcødé 🎵", "tab\tname", "<b>&amp;</b>", new string('x', 200)];
    private static readonly string?[] _icons = [null, "Tamborin_Rank_HeadIcon1", "Tamborin_Rank_HeadIcon2"];
    private static readonly string?[] _places = [null, "Lisboa", "東京", "\"quoted\""];

    /// <summary>
    /// A new player a third of the time; scores from a narrow range (many ties), sometimes unchanged, sometimes
    /// left out; names, head icon and place sometimes changed, sometimes left as they were (null).
    /// </summary>
    private static PlayerSave RandomSave(Random random, List<Player> players, long week, long nowMs)
    {
        var known = players.Count > 0 && random.NextDouble() > 0.33 ? players[random.Next(players.Count)] : null;
        var uuid = known?.Uuid ?? "dev-" + Guid.NewGuid().ToString("N");
        var scores = new List<BoardScore>();
        if (random.NextDouble() < 0.8)
            scores.Add(new BoardScore(AllTime, 0, random.Next(0, 15)));
        if (random.NextDouble() < 0.7)
            scores.Add(new BoardScore(Weekly, week, random.Next(0, 6)));
        string? Any(string?[] texts) => texts[random.Next(texts.Length)];
        var username = random.NextDouble() < 0.5 ? "P" + uuid[^6..] : Any(_names);
        var displayName = random.Next(3) switch { 0 => null, 1 => username, _ => Any(_names) };
        var profile = new PlayerProfile(username, null, displayName, Any(_icons), random.NextDouble() < 0.5 ? "English" : null, Any(_places),
            random.NextDouble() < 0.5 ? "+00:00" : "-03:30", null, "1.0", null, null);
        return new PlayerSave(known?.Id, uuid, profile, scores, nowMs);
    }

    /// <summary>The board's ids and scores in the database's own board order.</summary>
    private static List<(string Id, long Score)> DatabaseOrder(string folder, string board, long period) =>
        [.. ShownOrder(folder, board, period).Select(r => (r.Id, r.Score))];

    /// <summary>The board's rows in the database's own board order, each with what it shows of its player.</summary>
    private static List<(string Id, long Score, string Shown)> ShownOrder(string folder, string board, long period)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "tamborin.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT p.id, b.score, p.username, p.display_name, p.avatar_data, p.language, p.location, p.timezone
            FROM board_rows b JOIN players p ON p.seq = b.player_seq
            WHERE b.board = $board AND b.period = $period
            ORDER BY b.score DESC, b.reached_ms ASC, b.player_seq ASC;
            """;
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$period", period);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, string)>();
        while (reader.Read())
        {
            var shown = string.Join('|', Enumerable.Range(2, 6).Select(i => reader.IsDBNull(i) ? "(null)" : reader.GetString(i)));
            rows.Add((reader.GetString(0), reader.GetInt64(1), shown));
        }
        return rows;
    }

    private static async Task AssertBoardMatchesAsync(IGameStore store, string folder, string board, long period,
        List<Player> players, Random random)
    {
        var order = ShownOrder(folder, board, period);
        var expectedRows = order.Select((row, i) => (row.Id, row.Score, Rank: i + 1, row.Shown)).ToList();

        foreach (var pageSize in new[] { 1, 4, 10 })
        {
            for (var page = 1; page <= order.Count / pageSize + 2; page++)
            {
                var got = await store.GetPageAsync(board, period, page, pageSize, CancellationToken.None);
                Assert.Equal(order.Count, got.Total);
                Assert.Equal(expectedRows.Skip((page - 1) * pageSize).Take(pageSize).ToList(),
                    got.Rows.Select(r => (r.UserId, r.Score, r.Rank, Shown(r))).ToList());
            }
        }

        var ranks = expectedRows.ToDictionary(r => r.Id, r => r.Rank);
        foreach (var player in players.OrderBy(_ => random.Next()).Take(40))
        {
            var half = random.Next(0, 4);
            var got = await store.GetAroundAsync(board, period, player.Id, half, CancellationToken.None);
            if (!ranks.TryGetValue(player.Id, out var rank))
            {
                Assert.Empty(got);
                continue;
            }
            var first = Math.Max(1, rank - half);
            var expected = expectedRows.Skip(first - 1).Take(rank - first + half + 1).ToList();
            Assert.Equal(expected, got.Select(r => (r.UserId, r.Score, r.Rank, Shown(r))).ToList());
        }
    }

    private static string Shown(BoardRow row)
    {
        var p = row.Profile;
        return string.Join('|', new[] { p.Username, p.DisplayName, p.AvatarData, p.Language, p.Location, p.Timezone }.Select(t => t ?? "(null)"));
    }
}
