/*
 * Checks that the A key leaves the song alone until DeveloperTools is unlocked, and then moves the
 * music to a fixed time with the car's clock beside it.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Play;

public sealed class DeveloperKeyTests
{
    /// <summary>
    /// Steps a frame after each change, so the game sees the key go down and come up separately.
    /// </summary>
    private static void Press(PlayWorld w, KeyCode key)
    {
        w.Host.Input.KeyDown(key);
        w.Host.Step();
        w.Host.Input.KeyUp(key);
        w.Host.Step();
    }

    [Fact]
    public void The_A_key_is_a_players_key_until_the_console_has_opened_then_it_jumps_music_and_car_together()
    {
        using var w = new PlayWorld(90f, []);
        w.Start();
        w.RunUntilMusic(5f);
        Press(w, KeyCode.A);
        var bgm = AudioManager.Instance!.bgmSource!;
        Assert.InRange(bgm.timeAsDouble, 5.0, 5.2);
        Assert.False(DeveloperTools.Unlocked);

        DeveloperTools.Unlock();
        Press(w, KeyCode.A);
        Assert.InRange(bgm.timeAsDouble, MultiPathConnector.DeveloperJumpTime, MultiPathConnector.DeveloperJumpTime + 0.1);
        Assert.InRange(w.Car.internalTimer - bgm.timeAsDouble, -0.02, 0.02);
    }
}
