/*
 * Exercises input recording and playback on a headless host. Events come in by two ways, the
 * backend's _host.Input and the runtime's InjectedInput, and a Step merges them into one state
 * that the static Input class shows. Runtime.Input gives the replay side: the events a frame
 * applied, a filter on the backend, and Snapshot and Restore. Frame lengths are replaced
 * separately, through the runtime.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

/// <summary>What a replay needs of the input and the clock: the frame's events, a shut backend, held input restored, recorded frame lengths.</summary>
public sealed class ReplayInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_frame_lists_the_events_it_applied_and_one_it_put_off_shows_in_the_next()
    {
        _host.Input.Tap(KeyCode.Space);
        _host.Runtime.InjectedInput.SetAxis(0.5f);
        _host.Step();
        var input = _host.Runtime.Input;
        // The release waits a frame (it would undo the press), and the axis behind it waits with it.
        Assert.Equal([new InputEvent(InputEventKind.KeyDown, KeyCode.Space)], input.FrameEvents);
        _host.Step();
        // Order is kept across the delay: the axis event is listed after the release it was queued
        // behind.
        Assert.Equal([new InputEvent(InputEventKind.KeyUp, KeyCode.Space), new InputEvent(InputEventKind.Axis, Axis: 0.5f)], input.FrameEvents);
        _host.Step();
        Assert.Empty(input.FrameEvents);
    }

    [Fact]
    public void The_backend_filter_drops_the_backends_events_it_refuses_and_never_injected_ones()
    {
        var input = _host.Runtime.Input;
        // Returning true lets an event through, so F12 is the one backend key accepted here; D
        // arrives because injected events skip the filter.
        input.BackendFilter = e => e.Key == KeyCode.F12;
        _host.Input.KeyDown(KeyCode.A);
        _host.Input.KeyDown(KeyCode.F12);
        _host.Runtime.InjectedInput.KeyDown(KeyCode.D);
        _host.Step();
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.True(Input.GetKey(KeyCode.F12));
        Assert.True(Input.GetKey(KeyCode.D));
        input.BackendFilter = null;
        // Pressed again because the earlier press was dropped by the filter, not kept for later.
        _host.Input.KeyDown(KeyCode.A);
        _host.Step();
        Assert.True(Input.GetKey(KeyCode.A));
    }

    [Fact]
    public void A_restored_snapshot_holds_keys_pointer_and_stick_without_a_press_and_drops_what_waited()
    {
        var input = _host.Runtime.Input;
        _host.Input.PointerDown(new Vector2(40, 50));
        _host.Input.KeyDown(KeyCode.LeftArrow);
        _host.Input.SetAxis(-0.3f);
        _host.Step();
        // Taken while the pointer and left arrow are down and the stick is at -0.3; Q has not been
        // pressed yet.
        var held = input.Snapshot();
        _host.Input.Tap(KeyCode.Q);
        _host.Step();
        _host.Input.PointerUp(new Vector2(40, 50));
        _host.Input.KeyUp(KeyCode.LeftArrow);
        // With the stick back at 0, the -0.3 read at the end can come from nowhere but the
        // snapshot.
        _host.Input.SetAxis(0f);
        _host.Step(2);

        input.Restore(held);
        _host.Step();
        Assert.True(Input.GetKey(KeyCode.LeftArrow));
        // Restoring sets the held state without a press edge, so game code does not react to a key
        // that was already down.
        Assert.False(Input.GetKeyDown(KeyCode.LeftArrow));
        Assert.False(Input.GetKey(KeyCode.Q));
        Assert.True(Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0));
        Assert.Equal((1, TouchPhase.Stationary, new Vector2(40, 50)), (Input.touchCount, Input.GetTouch(0).phase, Input.GetTouch(0).position));
        // Held keys win over the stick; let go, the stick's value shows.
        _host.Input.KeyUp(KeyCode.LeftArrow);
        _host.Step();
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Frame_lengths_can_come_from_elsewhere_than_the_host()
    {
        var lengths = new Queue<float>([0.01f, 0.05f]);
        // Receives the host's measured length and returns the one to use. Three frames take 0.01,
        // 0.05 and then, with the queue empty, the host's fixed step.
        _host.Runtime.FrameLengthOverride = measured => lengths.Count > 0 ? lengths.Dequeue() : measured;
        _host.Step(3);
        Assert.Equal(0.01 + 0.05 + _host.FixedStep, Time.unscaledTime, 5);
        Assert.Equal(_host.FixedStep, Time.unscaledDeltaTime);
    }
}
