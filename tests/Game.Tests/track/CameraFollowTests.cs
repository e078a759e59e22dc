/*
 * Drives the follow camera through its modes: sideways follow, pause, revive snap, opening glide
 * and result move. Build makes a small rig in which the camera and the laterally moving root are
 * both children of the car, so the camera's local position shows just what CameraFollow adds.
 * Tests set the game state, move the lateral root, step frames and compare with the rest pose (0,
 * 5, -10). RoadWorld must exist before Build, as it supplies the host and the game state.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Track;

public class CameraFollowTests
{
    private sealed class Rig
    {
        public Transform Car = null!;
        public Transform Lateral = null!;
        public CameraFollow Camera = null!;
    }

    private static Rig Build(Action<CameraFollow>? setup = null)
    {
        var car = new GameObject("car").transform;
        var lateral = new GameObject("carMoveRoot").transform;
        lateral.SetParent(car, false);
        var camGo = new GameObject("camera");
        // The object stays inactive until lateralChild and the test's own settings are in place,
        // because the component checks and applies them when it wakes. Adding it to an active
        // object would switch it off for want of a lateral child.
        camGo.SetActive(false);
        camGo.transform.SetParent(car, false);
        var follow = camGo.AddComponent<CameraFollow>();
        follow.lateralChild = lateral;
        setup?.Invoke(follow);
        camGo.SetActive(true);
        return new Rig { Car = car, Lateral = lateral, Camera = follow };
    }

    [Fact]
    public void Follows_a_two_unit_slide_by_a_quarter_unit()
    {
        using var world = new RoadWorld();
        var rig = Build();
        world.Data.GameState = GameState.Playing;
        rig.Lateral.localPosition = new Vector3(2f, 0f, 0f);
        world.Host.Step();
        // The camera takes 0.12 of the slide: 2 × 0.12 = 0.24. With no smoothing set it gets there
        // in a single frame.
        Assert.Equal(0.24f, rig.Camera.transform.localPosition.X, 4);
        Assert.Equal(new Vector3(0.24f, 5f, -10f), rig.Camera.transform.localPosition);
    }

    [Fact]
    public void A_smoothing_time_makes_the_follow_catch_up_over_frames()
    {
        using var world = new RoadWorld();
        var rig = Build(f => f.horizontalSmoothTime = 0.2f);
        world.Data.GameState = GameState.Playing;
        rig.Lateral.localPosition = new Vector3(2f, 0f, 0f);
        world.Host.Step();
        var first = rig.Camera.transform.localPosition.X;
        // After one frame the camera has moved but is still short of the full 0.24.
        Assert.InRange(first, 0.001f, 0.2f);
        world.Host.RunSeconds(2f);
        Assert.Equal(0.24f, rig.Camera.transform.localPosition.X, 3);
    }

    [Fact]
    public void Holds_still_while_paused()
    {
        using var world = new RoadWorld();
        var rig = Build();
        world.Data.GameState = GameState.Playing;
        world.Data.GameState = GameState.Paused;
        // The slide comes after the pause, so a camera that still followed would show an X of
        // 0.24.
        rig.Lateral.localPosition = new Vector3(2f, 0f, 0f);
        world.Host.Step(5);
        Assert.Equal(new Vector3(0f, 5f, -10f), rig.Camera.transform.localPosition);
    }

    [Fact]
    public void Snaps_to_the_follow_pose_on_the_frame_after_a_revive()
    {
        using var world = new RoadWorld();
        var rig = Build(f => f.horizontalSmoothTime = 0.5f);
        world.Data.GameState = GameState.Playing;
        rig.Lateral.localPosition = new Vector3(2f, 0f, 0f);
        // Three seconds at a 0.5 s smoothing time bring the camera close to its sideways offset,
        // so the snap has something to undo.
        world.Host.RunSeconds(3f);
        // Revive: the car is centred, the camera snaps, play resumes.
        world.Data.GameState = GameState.Revive;
        world.Data.GameState = GameState.ReviveSuccess;
        rig.Lateral.localPosition = Vector3.Zero;
        // The root is centred before the snap and play resumes after it. Without the snap the
        // smoothed follow would still be gliding back from about 0.24 on the next frame.
        rig.Camera.ResetToFollowOffset();
        world.Data.GameState = GameState.Playing;
        world.Host.Step();
        Assert.Equal(new Vector3(0f, 5f, -10f), rig.Camera.transform.localPosition);
        // A second frame catches smoothing motion left over from before the revive, which would
        // push the camera off again.
        world.Host.Step();
        Assert.Equal(new Vector3(0f, 5f, -10f), rig.Camera.transform.localPosition);
    }

    [Fact]
    public void The_opening_glide_runs_its_half_second_while_Ready()
    {
        using var world = new RoadWorld();
        var rig = Build(f =>
        {
            f.initialPositionOffset = new Vector3(0f, 12f, -4f);
            f.initialRotationOffset = new Vector3(40f, 0f, 0f);
        });
        // The opening offset applies as soon as the rig is activated, before any frame has run.
        Assert.Equal(new Vector3(0f, 12f, -4f), rig.Camera.transform.localPosition);
        rig.Camera.StartTransition();
        world.Host.RunSeconds(0.25f);
        Assert.True(rig.Camera.IsTransitioning);
        var mid = rig.Camera.transform.localPosition;
        // Halfway through, the height must have left 12 and not yet reached 5.
        Assert.InRange(mid.Y, 5.5f, 11.5f);
        // 0.25 + 0.3 = 0.55 s, just past the half second of the glide.
        world.Host.RunSeconds(0.3f);
        Assert.False(rig.Camera.IsTransitioning);
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, -10f), rig.Camera.transform.localPosition) < 1e-3f);
        Assert.True(MultiPathConnector.AngleBetween(Quaternion.Identity, rig.Camera.transform.localRotation) < 0.01f);
    }

    [Fact]
    public void The_result_move_ends_in_GameResult_after_two_and_a_half_seconds()
    {
        using var world = new RoadWorld();
        var rig = Build();
        world.Data.GameState = GameState.Playing;
        rig.Lateral.localPosition = new Vector3(-2f, 0f, 0f);
        world.Host.Step(3);
        world.Data.GameState = GameState.GameToResult;
        rig.Camera.MoveCameraHeightAndRotation();
        // 2.4 s stops just short of the end and 0.2 s more passes it, which brackets the 2.5 s
        // move.
        world.Host.RunSeconds(2.4f);
        Assert.Equal(GameState.GameToResult, world.Data.GameState);
        world.Host.RunSeconds(0.2f);
        Assert.Equal(GameState.GameResult, world.Data.GameState);
        // X is 0 although the lateral root still stands at -2: the result view is centred on the
        // road.
        Assert.Equal(new Vector3(0f, 7.95f, -17.2f), rig.Camera.transform.localPosition);
        // The result screen opens over the result view: the camera stays there.
        world.Host.Step(10);
        Assert.Equal(new Vector3(0f, 7.95f, -17.2f), rig.Camera.transform.localPosition);
    }

    [Fact]
    public void Without_a_lateral_child_it_logs_and_switches_off()
    {
        using var world = new RoadWorld();
        var follow = new GameObject("camera").AddComponent<CameraFollow>();
        // No frame has been stepped, so the check runs as the component is added to the active
        // object.
        Assert.False(follow.enabled);
        Assert.True(world.Log.Contains("CameraFollow: 请在 Inspector 中指定 pathRoot 和 lateralChild", LogLevel.Error));
    }
}
