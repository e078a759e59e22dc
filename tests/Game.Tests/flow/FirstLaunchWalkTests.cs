using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Hub;
using Tamborin.UI.Loading;
using Tamborin.UI.Rank;
using Tamborin.UI.Result;
using Tamborin.UI.SongList;

namespace Tamborin.Game.Tests.Flow;

/// <summary>
/// A new player's first launch through the real start path: the bot plays the tutorial to its result, the
/// player taps Home, the hub opens on the song list, and the leaderboard tab shows the player's own row
/// from the built-in server.
/// </summary>
// The in-process server belongs to the runtime: each run of this test gets its own over its own data folder.
public sealed class FirstLaunchWalkTests
{
    private static void Press(FlowWorld flow, Component control)
    {
        Assert.True(control.gameObject.activeInHierarchy, control.name + " is not shown");
        var at = ((RectTransform)control.transform).worldRect.center;
        // The press must land on the control itself, not on something drawn over it.
        var hit = UiSystem.For(flow.Host.Runtime).Raycast(at);
        Assert.True(hit is not null && (hit.transform == control.transform || hit.transform.IsChildOf(control.transform)),
            $"{control.name} is covered by {Path(hit?.transform)}");
        flow.Host.Input.Click(at);
        flow.Host.Step(3);
    }

    private static string Path(Transform? t) => t is null ? "nothing" : t.parent is null ? t.name : Path(t.parent) + "/" + t.name;

    [Fact]
    public void AfterTheTutorialsResultHomeOpensTheHubAndTheBoardShowsTheNewPlayer()
    {
        using var flow = new FlowWorld();
        flow.World.Table("track" + FlowWorld.PackagedSong, "time,type,grade,decor\n0,,,0\n");
        GameSettings.Load(null);
        var session = GameSession.Start(flow.Host.Runtime, LaunchOptions.Parse(["--offline", "--autoplay"]), 1f / 60f);
        try
        {
            var ui = () => UIRoot.Instance!;
            Assert.True(flow.StepUntil(() => ui().GetUI<ResultUI>(Consts.UIName.ResultUI) is not null, 30),
                $"state {GameDataManager.Instance.GameState}, scene {flow.ActiveScene}");
            // The result brings a sponsor card that holds the game's time until the player closes it.
            var sponsor = EngineObject.FindObjectOfType<SponsorCardOverlay>()!;
            Assert.True(flow.StepUntil(() => sponsor.Card is not null, 10));
            Press(flow, sponsor.closeButton!);
            Assert.Equal(1f, Time.timeScale);
            flow.Host.RunSeconds(2f);
            Assert.True(flow.Log.Contains("[LevelManager] game scene ready: song 1001, chart 999, 2 notes"));
            // The tutorial plays its own chart over the song: it leaves no replay of the song behind.
            Assert.Empty(ReplayLibrary.ForSong(FlowWorld.PackagedSong));
            var result = ui().GetUI<ResultUI>(Consts.UIName.ResultUI)!;
            Press(flow, result.homeButton!);

            Assert.True(flow.StepUntil(() => flow.ActiveScene == MainSceneBuilder.SceneName && ui().GetUI<SongListUI>(Consts.UIName.SongListUI) is { IsVisible: true } &&
                ui().GetUI<LoadingUI>(Consts.UIName.LoadingUI) is null));
            var hub = ui().GetUI<PivotUI>(Consts.UIName.PivotUI);
            Assert.NotNull(hub);
            Assert.Equal(PivotUI.Tab.Song, hub!.Current);
            Assert.Null(ui().GetUI<ResultUI>(Consts.UIName.ResultUI));

            Press(flow, hub.rankToggle!);
            Assert.True(flow.StepUntil(() => ui().GetUI<RankUI>(Consts.UIName.RankUI) is { IsVisible: true }));
            Assert.True(flow.StepUntil(() => RecordDataManager.Instance!.RankUserId.Length > 0 &&
                RankManager.Instance.weekSaveDatas.Any(r => r.userId == RecordDataManager.Instance!.RankUserId)),
                "own row never reached the weekly board; state " + RankManager.Instance.State);
        }
        finally
        {
            session.Finish();
        }
    }
}
