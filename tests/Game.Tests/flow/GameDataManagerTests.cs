/*
 * Covers the run data in GameDataManager: when its setters raise events, what Init resets and
 * loads for a song, and what SaveGameResult stores and passes on. World() builds a fresh RoadWorld
 * with two songs and one road script, and tests reach the manager through world.Data. Stored
 * progress has to be written to RecordDataManager before the Init or SaveGameResult call that
 * reads it. Results are then read back from the manager, the store and RankManager's weekly rows.
 * World() also sets the static ResultRecorder, so a test with its own recorder installs it
 * afterwards.
 */
using System.Globalization;
using Tamborin.Engine;
using Tamborin.Game.Tests.Track;

namespace Tamborin.Game.Tests.Flow;

public class GameDataManagerTests
{
    /// <summary>
    /// Song 7 has no unlock condition, while song 8 carries UnlockType 1 with UnlockNum 100. Id 99
    /// is absent on purpose: tests pass it to Init to get a run with no song bound.
    /// </summary>
    private const string Songs = "SongId,ListId,SongName,RoadId,UnlockType,UnlockNum,Local\n7,1,Seven,track_7,0,0,1\n8,2,Eight,track_8,1,100,1\n";

    private static RoadWorld World()
    {
        var world = new RoadWorld();
        world.Table("songdata", Songs);
        // Table times are in milliseconds and are loaded as seconds, so these rows become 3 and 6
        // in RoadDatas.
        world.Table("track_7", "time,type,grade,decor\n3000,R1,up,3\n6000,L2,down,0\n");
        // The recorder is static and outlives a world, so it is set each time; otherwise a
        // recorder left by another test would receive this one's runs.
        GameDataManager.ResultRecorder = new LeaderboardResultRecorder();
        return world;
    }

    [Fact]
    public void Setters_raise_only_on_a_real_change_after_storing()
    {
        using var world = World();
        var data = world.Data;
        var seen = new List<(int arg, int stored)>();
        // The handler reads the property during the event, so the pair (10, 10) proves the value
        // was stored before the event was raised.
        data.OnScoreChanged += v => seen.Add((v, data.Score));
        data.Score = 0;
        data.Score = 10;
        data.Score = 10;
        Assert.Equal([(10, 10)], seen);

        var states = new List<GameState>();
        data.OnGameStateChanged += states.Add;
        // A new world already stands in Ready, so this assignment is no change and must stay
        // silent, like the second Playing.
        data.GameState = GameState.Ready;
        data.GameState = GameState.Playing;
        data.GameState = GameState.Playing;
        Assert.Equal([GameState.Playing], states);

        var fever = 0;
        data.OnFeverChanged += _ => fever++;
        data.IsFever = false;
        data.IsFever = true;
        Assert.Equal(1, fever);
    }

    /// <summary>
    /// Only 5 to 0 is a drop from above zero. Staying at 0 breaks no combo, and 3 to 4 is growth,
    /// so both keep the flag.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(0, 0, true)]
    [InlineData(3, 4, true)]
    public void A_combo_that_drops_from_above_zero_clears_AllCombo(int from, int to, bool allCombo)
    {
        using var world = World();
        var data = world.Data;
        data.Combo = from;
        // Set after the first Combo assignment, so that only the second one can clear it.
        data.AllCombo = true;
        data.Combo = to;
        Assert.Equal(allCombo, data.AllCombo);
    }

    [Fact]
    public void Init_resets_the_run_and_binds_the_song_and_its_script()
    {
        using var world = World();
        var data = world.Data;
        // The run is filled with values that differ from those expected after Init, so the checks
        // below cannot pass on untouched defaults.
        data.Score = 50;
        data.Combo = 9;
        data.Stars = 2;
        data.GameState = GameState.Playing;
        data.createMountainTime[1f] = 2f;
        data.NoteDatas =
        [
            new NoteData { time = 1f, type = BlockType.ChuanSongMen, pos_x = -255f },
            new NoteData { time = 1f, type = BlockType.ChuanSongMen, pos_x = -254f },
            new NoteData { time = 2f, type = BlockType.Normal, pos_x = 0f },
            new NoteData { time = 3.5f, type = BlockType.ChuanSongMen, pos_x = 0f },
        ];
        // Init derives colorChangeData from NoteDatas, so the notes must be in place first. The
        // doors at 1 would give -255 + 256 = 1 and -254 + 256 = 2, of which 1 is kept; the Normal
        // note at 2 gives no entry.
        data.Init(7);

        Assert.Equal((0, 0, 3, 3, 0), (data.Score, data.Combo, data.Hp, data.MaxHp, data.Stars));
        Assert.True(data.AllCombo);
        Assert.Equal(GameState.Ready, data.GameState);
        Assert.Empty(data.createMountainTime);
        Assert.Equal(7, data.songData!.Id);
        Assert.Equal([3, 6], data.RoadDatas.Select(r => r.time));
        Assert.Equal(TerrainSlope.Up, data.GetRoadDataByTime(3f)!.slope);
        // The lookup matches a segment's own time and not the span up to the next one: 4 lies
        // between 3 and 6 and still finds nothing.
        Assert.Null(data.GetRoadDataByTime(4f));
        // The first door at a time wins; the scheme number is pos_x + 256.
        Assert.Equal(new Dictionary<float, int> { [1f] = 1, [3.5f] = 256 }, data.colorChangeData);
    }

    [Fact]
    public void A_new_players_second_start_still_has_four_checkpoints()
    {
        using var world = World();
        var data = world.Data;
        // Six notes are more than needed, which shows that only the first four times become
        // checkpoints.
        data.NoteDatas = Enumerable.Range(1, 6).Select(i => new NoteData { time = i, type = BlockType.Normal }).ToList();
        data.Init(7);
        // One checkpoint is used up so that the next Init has to rebuild the queue: keeping it
        // would leave three entries, and appending to it would give seven.
        data.NewUserGuideUpPoint.Dequeue();
        data.Init(7);
        Assert.Equal([1f, 2f, 3f, 4f], data.NewUserGuideUpPoint);

        // One counted play ends the new player's treatment, and Init must then also empty the
        // queue filled by the earlier call.
        RecordDataManager.Instance!.Save(RecordDataManager.PlayGameCountKey, 1);
        data.Init(7);
        Assert.Empty(data.NewUserGuideUpPoint);
    }

    [Fact]
    public void Init_takes_the_stored_health()
    {
        using var world = World();
        // Init reads the health from the store, so it is saved first; with nothing stored a run
        // gets 3 hearts.
        RecordDataManager.Instance!.Save(ABTestManager.HealthKey, 5);
        world.Data.Init(7);
        Assert.Equal(5, world.Data.MaxHp);
        Assert.Equal(5, world.Data.Hp);
    }

    [Fact]
    public void Editing_the_runs_script_leaves_the_table_alone()
    {
        using var world = World();
        world.Data.Init(7);
        // If Init handed out the table's own list, this Clear would empty the table too and the
        // next Init would find no segments.
        world.Data.RoadDatas.Clear();
        world.Data.Init(7);
        Assert.Equal(2, world.Data.RoadDatas.Count);
    }

    /// <summary>
    /// In the first row 3 stars beat a stored 2, so one new star is paid, while score 90 leaves the
    /// best of 100. Points follow the run's stars alone: 1 gives 2, 2 gives 5 and 3 gives 10. Song
    /// 8 keeps its score and points, but its stars are neither stored nor paid.
    /// </summary>
    [Theory]
    // song, stored best stars, run stars, stored best score, run score → best stars, global stars, best score, board points
    [InlineData(7, 2, 3, 100, 90, 3, 1, 100, 10)]
    [InlineData(7, 2, 1, 100, 150, 2, 0, 150, 2)]
    [InlineData(7, 0, 2, 0, 10, 2, 2, 10, 5)]
    [InlineData(8, 0, 3, 0, 10, 0, 0, 10, 10)]
    public void SaveGameResult_keeps_the_bests_and_pays_only_new_stars(int song, int oldStars, int stars, int oldScore, int score,
        int bestStars, int globalStars, int bestScore, int points)
    {
        using var world = World();
        var store = RecordDataManager.Instance!;
        store.Save(SongData.SongStarKey, song.ToString(CultureInfo.InvariantCulture), oldStars);
        store.Save(SongData.SongScoreKey, song.ToString(CultureInfo.InvariantCulture), oldScore);
        var data = world.Data;
        data.Init(song);
        data.Stars = stars;
        data.Score = score;
        data.SaveGameResult();

        // An expected best of 0 stands for "stored stars unchanged", the case of song 8.
        Assert.Equal(bestStars == 0 ? oldStars : bestStars, store.GetInt(SongData.SongStarKey, song.ToString(CultureInfo.InvariantCulture), 0));
        Assert.Equal(globalStars, store.Star);
        Assert.Equal(bestScore, store.GetInt(SongData.SongScoreKey, song.ToString(CultureInfo.InvariantCulture), 0));
        // The run's stars, not only the new ones, become leaderboard points.
        Assert.Equal(points, RankManager.Instance.weekSaveDatas.Single().score);
    }

    /// <summary>
    /// Reads the stored best at the moment Record is called, which makes the order of saving and
    /// recording visible.
    /// </summary>
    private sealed class Recorded : IRunResultRecorder
    {
        public List<(RunResult result, int storedBest)> Runs { get; } = new();
        public void Record(RunResult result) =>
            Runs.Add((result, RecordDataManager.Instance!.GetInt(SongData.SongScoreKey, result.SongId.ToString(CultureInfo.InvariantCulture), 0)));
    }

    [Fact]
    public void SaveGameResult_hands_the_run_to_the_recorder_once_the_store_has_it()
    {
        using var world = World();
        var recorder = new Recorded();
        GameDataManager.ResultRecorder = recorder;
        var data = world.Data;
        data.Init(7);
        data.Score = 420;
        data.Stars = 2;
        data.SaveGameResult();
        // The second 420 comes from the store, so the score was already written when the recorder
        // ran.
        Assert.Equal([(new RunResult(7, 420, 2), 420)], recorder.Runs);

        // No song has this id, so the second save must not reach the recorder and the count stays
        // at one.
        data.Init(99);
        data.SaveGameResult();
        Assert.Single(recorder.Runs);
    }

    [Fact]
    public void SaveGameResult_without_a_song_writes_nothing()
    {
        using var world = World();
        world.Data.Init(99);
        // Set after Init, which would reset it to 0; there really are stars that could have been
        // paid.
        world.Data.Stars = 3;
        world.Data.SaveGameResult();
        Assert.Empty(RankManager.Instance.weekSaveDatas);
        Assert.Equal(0, RecordDataManager.Instance!.Star);
    }
}
