/*
 * Starts the launch scene as a returning player and checks what LaunchScripts sets up at once and
 * what its delayed timers do after the main scene has replaced it.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Flow;

public class LaunchScriptsTests
{
    [Fact]
    public void TheLaunchSetsTheProcessUpAndItsTimersOutliveTheSceneChange()
    {
        using var flow = new FlowWorld(playerRuns: 2);
        SceneManager.LoadScene(LaunchSceneBuilder.SceneName);
        var launch = EngineObject.FindObjectOfType<LaunchScripts>()!;
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(200, RecordDataManager.Instance!.Coin);
        Assert.Equal(IPManager.Unknown, RecordDataManager.Instance.GetString(LaunchScripts.CountryCodeKey, ""));

        // Stops 0.1 s short of both delays added together; the 0.2 s step below then crosses that
        // moment. Until then the health key is unset and reads as the default -1.
        flow.Host.RunSeconds(LaunchScripts.RouteDelay + LaunchScripts.AbTestDelay - 0.1f);
        Assert.Equal(MainSceneBuilder.SceneName, flow.ActiveScene);
        Assert.False(launch.IsDestroyed);
        Assert.Equal(-1, RecordDataManager.Instance.GetInt(ABTestManager.HealthKey, -1));
        flow.Host.RunSeconds(0.2f);
        Assert.Equal(Consts.MaxHp, RecordDataManager.Instance.GetInt(ABTestManager.HealthKey, -1));
    }
}
