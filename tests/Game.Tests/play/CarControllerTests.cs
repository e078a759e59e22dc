/*
 * Drives the car with simulated input and state changes and checks its sideways offset, clock,
 * jump and revive blink. The tests start a PlayWorld, set pointer or key input on the host and
 * then step frames, as the car reads input during a step. The lateral offset is limited to 2 units
 * on either side, and carMoveRoot carries the visible position, which is checked some frames
 * later.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.Play;

public sealed class CarControllerTests
{
    [Fact]
    public void A_drag_from_the_centre_with_the_car_at_plus_one_to_the_right_edge_clamps_at_two()
    {
        using var w = new PlayWorld(30f, []);
        w.Start();
        var input = w.Host.Input;
        float width = Screen.width;
        w.Car.lateralOffset = 1f;
        input.PointerMove(new Vector2(width / 2f, 100f));
        input.PointerDown(new Vector2(width / 2f, 100f));
        w.Host.Step();
        Assert.True(w.Car.isDragging);
        // The drag starts from the car's own place: an offset of 1 out of 2 is 0.5.
        Assert.Equal(0.5f, w.Car.initialOffsetNorm, 4);
        // A quarter of the screen's width from the press point adds 0.5, and half the width adds
        // 1.
        input.PointerMove(new Vector2(width * 0.75f, 100f));
        w.Host.Step();
        Assert.Equal(2f, w.Car.lateralOffset, 4); // (0.5 + 0.5) × 2
        input.PointerMove(new Vector2(width, 100f));
        w.Host.Step();
        Assert.Equal(2f, w.Car.lateralOffset, 4); // (0.5 + 1) × 2 = 3, clamped
        input.PointerUp(new Vector2(width, 100f));
        w.Host.Step();
        Assert.False(w.Car.isDragging);
        w.Host.Step(10);
        Assert.Equal(2f, w.Car.carMoveRoot!.localPosition.X, 3);
    }

    [Fact]
    public void The_arrow_keys_cross_the_road_in_about_a_quarter_second()
    {
        using var w = new PlayWorld(30f, []);
        w.Start();
        w.Host.Input.KeyDown(KeyCode.LeftArrow);
        // Eight frames cover the 2 units from the centre. The full 4 units then take more than 14
        // frames and at most 16, about 0.25 s at 60 frames a second.
        w.Host.Step(8);
        Assert.Equal(-2f, w.Car.lateralOffset, 3);
        w.Host.Input.KeyUp(KeyCode.LeftArrow);
        w.Host.Input.KeyDown(KeyCode.RightArrow);
        w.Host.Step(14);
        Assert.True(w.Car.lateralOffset < 2f);
        w.Host.Step(2);
        Assert.Equal(2f, w.Car.lateralOffset, 3);
    }

    [Fact]
    public void The_clock_reads_zero_until_the_music_plays_and_then_follows_game_time()
    {
        using var w = new PlayWorld(30f, []);
        // Keeps the run waiting, so the timer can be seen at zero before the music starts.
        RunLauncher.Instance!.autoStart = false;
        var hud = w.Start();
        w.Host.Step(30);
        Assert.Equal(0f, w.Car.internalTimer);
        hud.StartGame();
        w.Host.Step(30);
        float music = w.MusicTime;
        Assert.Equal(music, w.Car.internalTimer, 2);
        w.Host.RunSeconds(1f);
        Assert.Equal(music + 1f, w.Car.internalTimer, 2);
    }

    [Fact]
    public void A_jump_during_fever_keeps_the_speed_lines_on_landing()
    {
        using var w = new PlayWorld(30f, []);
        w.Start();
        w.Data.IsFever = true;
        w.Car.TriggerJump();
        Assert.True(w.Car.isJumping);
        w.Host.RunSeconds(CarPrefab.JumpLength + 0.1f);
        Assert.False(w.Car.isJumping);
        Assert.True(w.Car.speedLine!.activeSelf);
        // The counter-case: without fever, landing switches the speed lines off.
        w.Data.IsFever = false;
        w.Car.TriggerJump();
        w.Host.RunSeconds(CarPrefab.JumpLength + 0.1f);
        Assert.False(w.Car.speedLine!.activeSelf);
    }

    [Fact]
    public void Revive_success_centres_the_car_and_blinks_until_play_resumes()
    {
        using var w = new PlayWorld(30f, []);
        w.Start();
        w.Car.lateralOffset = 1.5f;
        // Lets the car's root move off the centre; otherwise the zero below would prove nothing.
        w.Host.Step(10);
        w.Data.Hp = 0;
        UIRoot.Instance!.GetUI<ReviveUI>(Consts.UIName.ReviveUI)!.Callback(true);
        Assert.Equal(GameState.ReviveSuccess, w.Data.GameState);
        Assert.Equal(0f, w.Car.carMoveRoot!.localPosition.X);
        Assert.Equal(0f, Time.timeScale);
        // timeScale is 0 here, so the blink has to run on unscaled time to get this far.
        w.Host.RunSeconds(0.35f);
        var renderers = w.Car.carMeshObj!.GetComponentsInChildren<Renderer>(true);
        Assert.False(renderers[0].enabled);
        // Play resumes while the renderers are blinked off, so ending the blink must also switch
        // them on again.
        w.Data.GameState = GameState.Playing;
        Assert.All(renderers, r => Assert.True(r.enabled));
        Assert.False(w.Car.IsBlinking);
    }
}
