using Tamborin.Engine;

namespace Tamborin.Game.Tests.flow;

public sealed class HeadlessLoopTests
{
    [Fact]
    public void QuitAfterCountsTimeThatAPauseOrASponsorCardHasFrozen()
    {
        RankManager.Release();
        using var flow = new FlowWorld(playerRuns: 1);
        GameSettings.Load(null);
        int frames = 0;
        flow.Host.Runtime.AddFrameHook(FramePhase.EndOfFrame, () =>
        {
            // Everything that waits on the player (pause, revive, a sponsor card) sets the time scale to zero.
            Time.timeScale = 0f;
            if (++frames > 600) Application.Quit();
        });
        int code = GameProgram.RunHeadless(flow.Host, LaunchOptions.Parse(["--offline", "--quit-after", "2"]));
        Assert.Equal(0, code);
        Assert.InRange(frames, 110, 130);
    }
}
