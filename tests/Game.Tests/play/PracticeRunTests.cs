using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Tamborin.Game.Tests.Play;

/// <summary>A practice run of the packaged game, started from the command line as a player or CI would.</summary>
public sealed class PracticeRunTests : IDisposable
{
    private const int Song = 1002;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-practice-" + Guid.NewGuid().ToString("N"));

    private string Data => Path.Combine(_dir, "data");
    private string Report => Path.Combine(_dir, "report.json");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>What a run may change for the player: coins, stars, play count, the song's best, and every board row.</summary>
    private sealed record Records(int Coins, int Stars, int PlayCount, int Best, int SongStars, string Boards);

    private Records Read()
    {
        var key = Song.ToString(CultureInfo.InvariantCulture);
        int coins, stars, plays, best, songStars;
        using (var world = new TestWorld())
        {
            foreach (var file in Directory.GetFiles(Data, "prefs.txt*"))
                File.Copy(file, Path.Combine(world.Data, Path.GetFileName(file)), overwrite: true);
            world.Restart();
            var store = RecordDataManager.Instance!;
            (coins, stars, plays) = (store.Coin, store.Star, store.GetInt(RecordDataManager.PlayGameCountKey, 0));
            (best, songStars) = (store.GetInt(SongData.SongScoreKey, key, 0), store.GetInt(SongData.SongStarKey, key, 0));
        }
        return new Records(coins, stars, plays, best, songStars, BoardRows());
    }

    // The in-process server's database, read directly: every row of every board.
    private string BoardRows()
    {
        var db = Path.Combine(Data, "server", "tamborin.db");
        if (!File.Exists(db)) return "";
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT board, period, player_seq, score FROM board_rows ORDER BY board, period, player_seq";
        using var rows = query.ExecuteReader();
        var text = new System.Text.StringBuilder();
        while (rows.Read()) text.Append(CultureInfo.InvariantCulture, $"{rows.GetString(0)}/{rows.GetInt64(1)}/{rows.GetInt64(2)}={rows.GetInt64(3)};");
        return text.ToString();
    }

    private (int code, string output) Play(params string[] extra)
    {
        string[] args = ["--headless", "--autoplay", "--offline", "--player-runs", "1", "--song", Song.ToString(CultureInfo.InvariantCulture), "--data-dir", Data, .. extra];
        return GameProcess.Run(args, TimeSpan.FromMinutes(3));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Practice_from_half_way_at_three_quarter_speed_plays_to_the_end_and_leaves_store_and_boards_as_they_were(bool practice)
    {
        // A launch that plays a moment and quits writes the new player's store (first coins, play count) and server.
        var (code, output) = Play("--quit-after", "1");
        Assert.True(code == 0, output);
        var before = Read();

        string[] run = ["--exit-after-result", "--report", Report];
        (code, output) = practice ? Play([.. run, "--practice-from", "0.5", "--practice-speed", "0.75"]) : Play(run);
        Assert.True(code == 0, output);
        using var report = JsonDocument.Parse(File.ReadAllText(Report));
        var root = report.RootElement;
        Assert.Equal("GameResult", root.GetProperty("finalState").GetString());
        Assert.Contains("GameToResult", root.GetProperty("states").EnumerateArray().Select(s => s.GetString()));
        Assert.True(root.GetProperty("hits").GetInt32() > 20, output);
        var after = Read();
        if (!practice)
        {
            // The same run as a player's own changes every one of them: the comparison below can see a leak.
            Assert.False(root.TryGetProperty("practice", out _));
            Assert.True(after.Coins > before.Coins && after.Stars > before.Stars && after.PlayCount > before.PlayCount, after.ToString());
            Assert.True(after.Best > 0 && after.SongStars > 0 && after.Boards.Length > before.Boards.Length, after.ToString());
            return;
        }
        var reported = root.GetProperty("practice");
        Assert.Equal((0.5, 0.75), (reported.GetProperty("from").GetDouble(), reported.GetProperty("speed").GetDouble()));
        // Only the second half of the chart was played: the first half's blocks were never laid, nor counted as missed.
        Assert.Equal(0, root.GetProperty("misses").GetInt32());
        Assert.Contains("[Practice] from 0.50", output);
        Assert.Equal(before, after);
    }
}
