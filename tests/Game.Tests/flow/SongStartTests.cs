/*
 * Covers the start of a run from a song number. FollowLevelLoad returns at once, saying whether
 * the load could begin, and the rest happens over later frames: either the game state becomes
 * Playing or LoadFailed turns true.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Flow;

/// <summary>The --song start: the run launcher hands the run to the level loader and plays once it is loaded.</summary>
public class SongStartTests
{
    private static FlowWorld World()
    {
        var flow = new FlowWorld(playerRuns: 1);
        flow.World.Table("track" + FlowWorld.ServedSong, "time,type,grade,decor\n0,,,0\n");
        // The game scene has to be registered before the loader can switch to it.
        GameSceneBuilder.Register(flow.Host.Runtime);
        return flow;
    }

    [Fact]
    public void ADownloadedSongIsLoadedByTheLevelLoaderAndThenPlayed()
    {
        using var flow = World();
        flow.RealNetworkClock();
        Assert.True(RunLauncher.Instance!.FollowLevelLoad(FlowWorld.ServedSong));
        Assert.True(flow.StepUntil(() => GameDataManager.Instance.GameState == GameState.Playing));
        Assert.True(GameMainScene.HasInstance);
        Assert.True(AudioManager.Instance!.bgmSource!.isPlaying);
        Assert.Equal(FlowWorld.ServedSong, RunLauncher.Instance.chartId);
        Assert.False(RunLauncher.Instance.LoadFailed);
    }

    [Fact]
    public void ASongTheLoaderCannotFetchFailsTheStart()
    {
        using var flow = World();
        Assert.False(RunLauncher.Instance!.FollowLevelLoad(4242));
        // The number is accepted as before, but the server now has nothing to send. So the call
        // returns true and the failure appears only later, with the main scene still active and
        // the state still Ready.
        flow.Server.Files.Clear();
        Assert.True(RunLauncher.Instance.FollowLevelLoad(FlowWorld.ServedSong));
        Assert.True(flow.StepUntil(() => RunLauncher.Instance.LoadFailed, 30));
        Assert.Equal(MainSceneBuilder.SceneName, flow.ActiveScene);
        Assert.Equal(GameState.Ready, GameDataManager.Instance.GameState);
    }
}
