/*
 * Plays a whole generated song without a window and compares the final statistics with what the
 * chart allows. Chart builds the notes, Reachable works out how many blocks the car can touch, and
 * the tests run them with the bot, with the bot on longer frames and with no bot. Each run steps
 * the host until GameResult, with 15 s beyond the song's length as the limit, and then reads
 * PlayStats and the run's data.
 */
using Tamborin.Prefabs;

namespace Tamborin.Game.Tests.Play;

public sealed class AutoplayEndToEndTests
{
    private const float SongSeconds = 60f;

    /// <summary>
    /// Groups of four blocks on one side of the road (alternating sides), an obstacle on the centre line inside
    /// each group, a few blocks out of reach, centre blocks between groups, a jump, two teleports.
    /// </summary>
    private static List<(float, BlockType, int)> Chart()
    {
        var notes = new List<(float, BlockType, int)>();
        // The fixed seed gives the same notes on each call, so the expected counts do not vary
        // between runs.
        var random = new Random(11);
        int side = 1;
        // Makes 22 groups, starting at 2 s to 54.5 s; the last centre block falls at 56.55 s,
        // inside the 60 s song.
        for (float t = 2f; t < 56f; t += 2.5f)
        {
            for (int i = 0; i < 4; i++)
            {
                int posX = side * random.Next(90, 125); // 1.6–2.2 units off centre
                if (i == 3 && random.Next(3) == 0) posX = side * 230; // 4.1 units: out of reach
                notes.Add((t + i * 0.45f, BlockType.Normal, posX));
            }
            // Halfway between the second and third blocks (0.45 and 0.9 s), so the car has to stay
            // out to the side there.
            notes.Add((t + 0.675f, BlockType.ZhangAi, 0));
            // Comes 0.7 s after the fourth block and 0.45 s before the next group, which starts on
            // the other side.
            notes.Add((t + 2.05f, BlockType.Normal, 0));
            side = -side;
        }
        notes.Add((14.8f, BlockType.ChuanSongMen, -255));
        notes.Add((21.3f, BlockType.TiaoTai, 0));
        notes.Add((34.8f, BlockType.ChuanSongMen, -254));
        return notes;
    }

    private const string Mountains = "25000,L1,up,3\n28000,R1,,3\n31000,,down,3\n";

    /// <summary>
    /// A posX of 256 is 4.6 units. The car moves 2 units to either side and touches half its width
    /// further: 124 lies at 2.23 and needs that extra, 230 at 4.13 is out of reach.
    /// </summary>
    private static int Reachable(IEnumerable<(float, BlockType type, int posX)> notes) =>
        notes.Count(n => n.type == BlockType.Normal && MathF.Abs(n.posX / 256f * 4.6f) <= 2f + CarPrefab.HalfWidth);

    [Fact]
    public void The_bot_hits_every_reachable_block_dodges_every_obstacle_and_reaches_the_result()
    {
        var chart = Chart();
        using var w = new PlayWorld(SongSeconds, chart, Mountains);
        w.Start();
        GameProgram.AttachBot(w.Host);
        bool mountainSeen = false, feverSeen = false;
        // Latched, because fever may be over by the time the run ends.
        w.Data.OnFeverChanged += on => feverSeen |= on;
        Assert.True(w.Host.RunUntil(() =>
        {
            mountainSeen |= w.Car.lineGridEffect!.activeSelf && w.Car.internalTimer > 24f;
            return w.Data.GameState == GameState.GameResult;
        }, SongSeconds + 15f));

        var stats = PlayStats.Instance;
        int normal = chart.Count(n => n.Item2 == BlockType.Normal);
        Assert.Equal(Reachable(chart), stats.hits);
        // Hits and misses together must make up all normal blocks, so none is lost or counted
        // twice.
        Assert.Equal(normal - stats.hits, stats.misses);
        Assert.Equal(0, stats.obstaclesHit);
        Assert.Equal(3, w.Data.Hp);
        Assert.True(stats.coins >= w.Spawner.goldShowList.Count, "coins " + stats.coins);
        Assert.True(feverSeen);
        Assert.True(mountainSeen);
        Assert.Equal([GameState.Ready, GameState.Playing, GameState.GameToResult, GameState.GameResult], stats.states);
    }

    // A window on a slow machine draws 25 to 40 ms frames; a plan that assumed 16.7 ms ones overshot every
    // correction there (20 of 104 blocks and three obstacles at 33 ms).
    [Theory]
    [InlineData(0.025f)]
    [InlineData(0.033f)]
    [InlineData(0.04f)]
    public void On_long_frames_a_bot_that_follows_the_frame_length_still_plays_cleanly(float frame)
    {
        var chart = Chart();
        using var w = new PlayWorld(SongSeconds, chart, Mountains);
        w.Start();
        var bot = GameProgram.AttachBot(w.Host.Runtime, 0f);
        Assert.True(bot.followFrameTime);
        // Changed after the bot is attached, so the bot has to take up the frame length while
        // running.
        w.Host.FixedStep = frame;
        Assert.True(w.Host.RunUntil(() => w.Data.GameState == GameState.GameResult, SongSeconds + 15f));
        var stats = PlayStats.Instance;
        Assert.Equal((Reachable(chart), 0), (stats.hits, stats.obstaclesHit));
    }

    [Fact]
    public void Without_steering_blocks_are_missed_and_health_is_lost()
    {
        var chart = Chart();
        using var w = new PlayWorld(SongSeconds, chart, Mountains);
        w.Start();
        Assert.True(w.Host.RunUntil(() => w.Data.GameState == GameState.GameResult, SongSeconds + 15f));
        var stats = PlayStats.Instance;
        // Only bounds are possible here: a car left on the centre line still meets the centre
        // blocks, and the obstacles lie there too.
        Assert.True(stats.hits < Reachable(chart));
        Assert.True(stats.obstaclesHit > 0);
        Assert.True(w.Data.Hp < 3);
    }
}
