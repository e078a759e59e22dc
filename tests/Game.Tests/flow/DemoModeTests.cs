/*
 * Plays one song with the bot, once in demo mode and once without, and compares the saved store
 * file and the weekly board before and after. SavedPlayer prepares the same starting point for
 * both tests and returns the file's bytes and the board's row count. BotPlaysToTheResult then runs
 * the song to its result, so demo mode is the only difference between them.
 */
using System.Globalization;
using Tamborin.Engine;
using Tamborin.Game.Tests.UI;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.Flow;

public sealed class DemoModeTests
{
    // A returning player past the tutorial, a short song of score blocks, the store saved to its file.
    private static (ScreenWorld w, byte[] saved, int weekRows) SavedPlayer()
    {
        // Eight blocks, one per second from 1 to 8, fit within the ten-second song.
        var notes = Enumerable.Range(0, 8).Select(i => (1f + i, BlockType.Normal, 0)).ToArray();
        var w = new ScreenWorld(10f, notes, playerRuns: 3);
        GameDataManager.ResultRecorder = new LeaderboardResultRecorder();
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        w.Store.Coin = 40;
        // The store is saved before its bytes are read, so the pending changes made above are part
        // of the baseline.
        Assert.True(w.Runtime.Store.Save());
        return (w, File.ReadAllBytes(w.Runtime.Store.FilePath), RankManager.Instance.weekSaveDatas.Count);
    }

    private static void BotPlaysToTheResult(ScreenWorld w)
    {
        GameProgram.AttachBot(w.Host);
        w.Start();
        Assert.True(w.Host.RunUntil(() => w.Data.GameState == GameState.GameResult, 60f), "state " + w.Data.GameState);
        Assert.True(w.Data.Stars > 0);
        w.Host.RunSeconds(1f);
    }

    [Fact]
    public void A_demo_run_to_its_result_leaves_the_saved_store_and_the_board_as_they_were_and_shows_DEMO()
    {
        var (w, before, weekRows) = SavedPlayer();
        // The world comes out of a tuple, so it needs a using of its own to be disposed.
        using var _ = w;
        var demo = DemoMode.Begin(w.Runtime);
        Assert.True(DemoMode.Active);
        Assert.Equal(DemoMode.BadgeText, demo.badge!.text);
        Assert.True(demo.badge.gameObject.activeInHierarchy);
        BotPlaysToTheResult(w);

        // The session itself sees its progress; the file never does, not even at the end.
        Assert.True(w.Store.GetInt(SongData.SongScoreKey, ScreenWorld.SongId.ToString(CultureInfo.InvariantCulture), 0) > 0);
        var store = w.Runtime.Store;
        // Save reports success although nothing reaches the file. The store is disposed before the
        // comparison, so a write made on closing would show up too.
        Assert.True(store.Save());
        store.Dispose();
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.False(File.Exists(store.TempPath));
        Assert.Equal(weekRows, RankManager.Instance.weekSaveDatas.Count);
    }

    /// <summary>
    /// The counterpart that gives the demo test its meaning: the same run does change the file and
    /// adds exactly one row to the weekly board.
    /// </summary>
    [Fact]
    public void Without_the_demo_the_same_run_is_saved_and_scored()
    {
        var (w, before, weekRows) = SavedPlayer();
        using var _ = w;
        Assert.False(DemoMode.Active);
        BotPlaysToTheResult(w);
        Assert.True(w.Runtime.Store.Save());
        Assert.NotEqual(before, File.ReadAllBytes(w.Runtime.Store.FilePath));
        Assert.Equal(weekRows + 1, RankManager.Instance.weekSaveDatas.Count);
    }
}
