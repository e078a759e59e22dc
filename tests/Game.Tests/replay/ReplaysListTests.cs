/*
 * Records two runs of the same song and checks the replay list opened from the result screen:
 * order, best mark, export and watching. The first result screen and its sponsor card are closed
 * before the second run starts. Export and Watch are both tapped on the older run's row, so mixing
 * up the rows would show whenever the scores differ.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.UI;
using Tamborin.UI.Replays;

namespace Tamborin.Game.Tests.Replay;

public sealed class ReplaysListTests
{
    [Fact]
    public void The_result_screen_lists_the_songs_replays_with_the_best_marked_and_each_can_be_exported_and_watched()
    {
        using var w = ReplayRuns.NewWorld();
        var first = ReplayRuns.Record(w, 1);
        w.Tap(w.Sponsor.closeButton!);
        w.Ui.CloseUI(Consts.UIName.ResultUI);
        var second = ReplayRuns.Record(w, 2);
        if (w.Sponsor.Card is { IsClosed: false }) w.Tap(w.Sponsor.closeButton!);
        w.Tap(w.Result!.replaysButton!);
        var list = w.Ui.GetUI<ReplaysUI>(Consts.UIName.ReplaysUI)!;
        Assert.Equal(2, list.Entries.Count);
        // Newest first; BEST on the higher score.
        Assert.Equal([second.Header.result.score, first.Header.result.score], list.Entries.Select(e => e.Header.result.score));
        var rows = Enumerable.Range(0, 2).Select(i => list.rowRoot!.Find("Row" + i)!).ToList();
        // Row 0 is the newer run and wins a tie; with 900 for the newer and 1200 for the older,
        // the mark belongs on row 1.
        int bestRow = second.Header.result.score >= first.Header.result.score ? 0 : 1;
        Assert.True(rows[bestRow].Find("Best")!.gameObject.activeSelf);
        Assert.False(rows[1 - bestRow].Find("Best")!.gameObject.activeSelf);

        w.Tap(rows[1].Find("Export")!.GetComponent<Button>()!);
        var exported = Assert.Single(Directory.GetFiles(ReplaysUI.ExportFolder));
        Assert.Equal(first.Header.result.score, ReplayOpener.Read(exported).Header.result.score);

        w.Tap(rows[1].Find("Watch")!.GetComponent<Button>()!);
        var player = ReplayPlayer.Current!;
        Assert.Equal(first.Header.result.score, player.Replay.Header.result.score);
        Assert.True(w.Host.RunUntil(() => player.Ended, 120f));
        Assert.True(player.Matches, player.Failure);
    }
}
