/*
 * Drives replay watching through the real screens: from the result screen's button, left early
 * with Esc, and by dropping a file on the hub. Each test first records a run in the same world,
 * then follows ReplayPlayer until it has ended. The checks are that the run repeats its figures,
 * that watching leaves the player's progress untouched in memory and on disk, and that input and
 * frame length return to the player afterwards.
 */
using System.Globalization;
using Tamborin.Engine;
using Tamborin.Game.Tests.UI;
using Tamborin.UI.Hub;
using Tamborin.UI.Result;

namespace Tamborin.Game.Tests.Replay;

public sealed class ReplayWatchTests
{
    /// <summary>
    /// Joins coins, stars, best score, play count and both rank boards into one string, so a single
    /// comparison before and after shows a change in whichever of them moved.
    /// </summary>
    private static string Progress(ScreenWorld w)
    {
        string id = ScreenWorld.SongId.ToString(CultureInfo.InvariantCulture);
        var rank = RankManager.Instance;
        return string.Join("|", w.Store.Coin, w.Store.GetInt(SongData.SongStarKey, id, 0), w.Store.GetInt(SongData.SongScoreKey, id, 0),
            w.Store.GetInt(RecordDataManager.PlayGameCountKey, 0), w.Store.Star,
            string.Join(",", rank.totalSaveDatas.Select(r => r.score)), string.Join(",", rank.weekSaveDatas.Select(r => r.score)));
    }

    [Fact]
    public void Watch_replay_on_the_result_screen_plays_the_run_again_to_its_figures_and_keeps_nothing()
    {
        using var w = ReplayRuns.NewWorld();
        var recorded = ReplayRuns.Record(w, 2);
        var result = w.Result!;
        Assert.True(result.watchButton!.gameObject.activeInHierarchy);
        Assert.Same(recorded, result.ReplayToWatch);
        w.Tap(w.Sponsor.closeButton!);
        w.Host.Step(30);
        // Saves before taking the snapshot, so that the file already holds what the recorded run
        // earned and a later difference can only come from watching.
        w.Runtime.Store.Save();
        string before = Progress(w);
        string onDisk = File.ReadAllText(w.Runtime.Store.FilePath);

        w.Tap(result.watchButton);
        var player = ReplayPlayer.Current!;
        Assert.True(w.Host.RunUntil(() => player.Ended, 120f));
        Assert.True(player.Matches, player.Failure);
        Assert.Equal(recorded.Header.result.score, w.Data.Score);
        Assert.NotNull(w.Result);
        // The label groups thousands, so a score of 12345 has to read "12,345".
        Assert.Equal(recorded.Header.result.score.ToString("N0", CultureInfo.InvariantCulture), w.Result!.scoreText!.text);
        // The result of a replay says so and pays nothing.
        Assert.StartsWith(ResultUI.ReplayHeadingPrefix, w.Result.headingText!.text, StringComparison.Ordinal);
        Assert.Equal(("+0", "+0"), (w.Result.goldText!.text, w.Result.rankText!.text));
        // Gives late rewards or delayed saves time to show up before the comparison.
        w.Host.Step(120);

        // Coins, stars, the play count, the best score and the boards are as before, in memory and on disk.
        Assert.Equal(before, Progress(w));
        Assert.False(w.Runtime.Store.InMemoryOnly);
        // Forces a write: had the replay left something in the store, it would now reach the file
        // and differ from the earlier text.
        w.Runtime.Store.Save();
        Assert.Equal(onDisk, File.ReadAllText(w.Runtime.Store.FilePath));
        // Watching made no recording of its own; the result screen can watch the same run again.
        Assert.Single(ReplayLibrary.ForSong(ScreenWorld.SongId));
        Assert.Same(recorded, w.Result.ReplayToWatch);
    }

    [Fact]
    public void Esc_while_watching_leaves_for_the_hub_and_the_players_input_is_their_own_again()
    {
        using var w = ReplayRuns.NewWorld();
        var recorded = ReplayRuns.Record(w, 5, pause: false);
        var player = ReplayPlayer.Play(recorded, ScreenWorld.SongId);
        // Waits until the music is past two seconds, so the replay is well under way when the keys
        // are pressed.
        Assert.True(w.Host.RunUntil(() => w.Data.GameState == GameState.Playing && w.MusicTime > 2f, 30f));
        // The viewer's keys move nothing while the replay plays...
        w.Host.Input.KeyDown(KeyCode.D);
        w.Host.Step(10);
        Assert.False(Input.GetKey(KeyCode.D));
        // Released before leaving, so the press at the end is a new one and not this one still
        // held.
        w.Host.Input.KeyUp(KeyCode.D);
        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step(3);
        Assert.True(player.Ended);
        // The player has ended before the hub is there, so the scene change and the loader are
        // waited for separately.
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == MainSceneBuilder.SceneName && LevelManager.Existing is { IsLoading: false }, 20f));
        // ...and are theirs again once it is left.
        w.Host.Input.KeyDown(KeyCode.D);
        w.Host.Step(2);
        Assert.True(Input.GetKey(KeyCode.D));
        Assert.Null(w.Runtime.FrameLengthOverride);
    }

    [Fact]
    public void A_replay_dropped_on_the_hub_is_watched_and_a_damaged_one_is_refused_with_a_toast()
    {
        using var w = ReplayRuns.NewWorld();
        var recorded = ReplayRuns.Record(w, 3, pause: false);
        string file = Path.Combine(w.World.Root, "shared run.tmbreplay");
        File.WriteAllBytes(file, ReplayCodec.Encode(recorded));
        string damaged = Path.Combine(w.World.Root, "damaged.bin");
        var bytes = ReplayCodec.Encode(recorded);
        // Half the file keeps a readable header but loses frames, hence the message about the last
        // frame below.
        File.WriteAllBytes(damaged, bytes[..(bytes.Length / 2)]);
        w.Tap(w.Sponsor.closeButton!);
        w.Ui.CloseUI(Consts.UIName.ResultUI);
        LevelManager.Instance!.LoadMainScene(false);
        Assert.True(w.Host.RunUntil(() => w.Ui.GetUI<PivotUI>(Consts.UIName.PivotUI) is { IsVisible: true } && LevelManager.Existing is { IsLoading: false }, 20f));
        w.Host.Step(30);

        w.Host.Input.DropFiles(damaged);
        w.Host.Step(2);
        Assert.Equal("Cannot open the replay damaged.bin: the replay ends before its last frame.", w.Ui.tipsUI!.tipsText!.text);
        // The refused file must not have started a player, or the next drop would not begin from a
        // clean hub.
        Assert.False(ReplayPlayer.Active);

        w.Host.Input.DropFiles(file);
        w.Host.Step(2);
        var player = ReplayPlayer.Current!;
        Assert.True(player.Playing);
        Assert.True(w.Host.RunUntil(() => player.Ended, 120f));
        Assert.True(player.Matches, player.Failure);
    }
}
