using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests;

/// <summary>Starts a run the way the song list does: through the level loader, with the in-game screen.</summary>
internal static class RunStart
{
    /// <summary>
    /// Asks for <paramref name="songId"/> and steps until the game scene stands with its HUD open; the run then
    /// plays, or waits in Ready for the player's start when the launcher's autoStart is off.
    /// </summary>
    public static GamePlayUI Begin(HeadlessHost host, int songId)
    {
        var launcher = RunLauncher.Instance!;
        Assert.True(launcher.FollowLevelLoad(songId));
        Assert.True(host.RunUntil(() => !launcher.Starting, 30f), "the run is still loading");
        Assert.False(launcher.LoadFailed, "the run did not load: " + LevelManager.Existing?.LastFailureMessage);
        Assert.True(GameMainScene.HasInstance);
        var hud = UIRoot.Existing?.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI);
        Assert.NotNull(hud);
        return hud!;
    }
}
