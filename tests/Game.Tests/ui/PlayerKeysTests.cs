/*
 * Checks that saved bindings drive a real run. Keys are rebound and saved before the world starts,
 * then tapped or held through the simulated input. Steering is read from the car's offset, pause
 * and confirm from PlayerKeys after a step.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Play;
using Tamborin.UI;

namespace Tamborin.Game.Tests.UI;

public class PlayerKeysTests
{
    [Fact]
    public void The_players_own_keys_steer_pause_and_go_on_in_a_run_and_the_old_ones_no_longer_do()
    {
        using var w = new PlayWorld(30f, []);
        var bindings = KeyBindings.Defaults();
        Assert.Null(bindings.TryBind(PlayerAction.SteerLeft, 0, KeyCode.J));
        // Emptying the second slot leaves J as the only keyboard key for steering left.
        Assert.Null(bindings.TryBind(PlayerAction.SteerLeft, 1, KeyCode.None));
        Assert.Null(bindings.TryBind(PlayerAction.Pause, 1, KeyCode.K));
        Assert.Null(bindings.TryBind(PlayerAction.GoOn, 2, KeyCode.JoystickButton3));
        PlayerKeys.Save(bindings);
        w.Start();

        w.Host.Input.KeyDown(KeyCode.LeftArrow);
        w.Host.Step(8);
        Assert.Equal(0f, w.Car.lateralOffset);
        // Released before J goes down, so the move that follows can only come from J.
        w.Host.Input.KeyUp(KeyCode.LeftArrow);
        w.Host.Input.KeyDown(KeyCode.J);
        w.Host.Step(8);
        Assert.Equal(-2f, w.Car.lateralOffset, 3);
        w.Host.Input.KeyUp(KeyCode.J);

        w.Host.Input.Tap(KeyCode.JoystickButton3);
        w.Host.Step();
        Assert.True(PlayerKeys.Confirm());
        w.Host.Input.Tap(KeyCode.K);
        w.Host.Step();
        Assert.True(PlayerKeys.Pause());
        w.Host.Input.Tap(KeyCode.P);
        w.Host.Step();
        // K took P's slot, so P must no longer pause.
        Assert.False(PlayerKeys.Pause());
        // The keypad's Enter goes with the main one.
        w.Host.Input.Tap(KeyCode.KeypadEnter);
        w.Host.Step();
        Assert.True(PlayerKeys.Confirm());
    }
}
