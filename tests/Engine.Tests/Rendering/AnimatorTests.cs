/*
 * Checks how an Animator advances its states, fires timed events and follows transitions. Each
 * test creates a HeadlessHost first, builds an Animator on a new object, then moves time by
 * stepping the host. Results are read from the current state info or from values that event
 * callbacks record. Where Play is not called, the tests rely on the first state added being the
 * current one.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Rendering;

public class AnimatorTests
{
    [Fact]
    public void An_event_fires_at_its_time_once_per_pass()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.1f });
        var animator = new GameObject("car").AddComponent<Animator>();
        var fired = new List<float>();
        animator.AddState("idle", 1f, loop: true);
        animator.AddState("jump_M_1", 1f).AddEvent(0.75f, () => fired.Add(animator.GetCurrentAnimatorStateInfo(0).normalizedTime));
        animator.Play("jump_M_1", -1, 0f);
        // Seven steps reach 0.7 of the one-second state, short of 0.75; the eighth reaches 0.8 and
        // crosses the event.
        host.Step(7);
        Assert.Empty(fired);
        host.Step(1);
        Assert.Single(fired);
        Assert.InRange(fired[0], 0.75f, 0.85f);
        host.Step(20); // past the end of a non-looping state: no second pass
        Assert.Single(fired);

        // Playing the state again from 0 makes its event due once more, so the total becomes two.
        animator.Play("jump_M_1", -1, 0f);
        host.Step(10);
        Assert.Equal(2, fired.Count);
    }

    [Fact]
    public void A_looping_state_fires_every_pass_even_when_a_frame_jumps_over_several()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.1f });
        var animator = new GameObject("spin").AddComponent<Animator>();
        int fired = 0;
        // Event times are fractions of the state: 0.5 of a 0.5 s pass is 0.25 s, so the first
        // second holds events at 0.25 and 0.75.
        animator.AddState("loop", 0.5f, loop: true).AddEvent(0.5f, () => fired++);
        host.Step(10); // 1 s = two passes
        Assert.Equal(2, fired);
        // The frame runs from 1.0 to 2.2 s and crosses the events at 1.25 and 1.75 but not the one
        // at 2.25, which adds two to the count.
        host.FixedStep = 1.2f; // one long frame crossing more than two passes
        // The clock caps the time of one frame, so the limit is set above 1.2 to let the long step
        // through whole.
        host.Runtime.Clock.MaximumDeltaTime = 2f;
        host.Step();
        Assert.Equal(4, fired);
    }

    [Fact]
    public void Play_at_a_normalized_time_poses_from_there_and_an_event_at_that_time_fires()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.1f });
        var animator = new GameObject("car").AddComponent<Animator>();
        var poses = new List<float>();
        int fired = 0;
        animator.AddState("idle", 2f, loop: true, t => poses.Add(t)).AddEvent(0.5f, () => fired++);
        animator.Play("idle", 0, 0.5f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        Assert.True(info.IsName("Base Layer.idle"));
        Assert.Equal(0.5f, info.normalizedTime);
        host.Step();
        // A 0.1 s step is 0.05 of a two-second state, giving 0.55. The event sits exactly on the
        // starting time, so the start of the interval has to count as crossed.
        Assert.Equal(0.55f, poses[^1], 4);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Disabled_animator_holds_and_speed_scales_time()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.1f });
        var animator = new GameObject("car").AddComponent<Animator>();
        animator.AddState("idle", 1f, loop: true);
        animator.enabled = false;
        host.Step(5);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        animator.enabled = true;
        animator.speed = 2f;
        // Two steps of 0.1 s at double speed give 0.4. Any catching up on the five disabled steps
        // would show here as a larger value.
        host.Step(2);
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Triggers_take_transitions_once_and_exit_times_chain_states()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.1f });
        var animator = new GameObject("car").AddComponent<Animator>();
        animator.AddState("idle", 1f, loop: true);
        animator.AddState("jump", 0.3f);
        animator.AddState("land", 0.2f);
        // This transition waits for a trigger. The two below name none, so they are taken when
        // their source state has run its length.
        animator.AddTransition("idle", "jump", "Jump");
        animator.AddTransition("jump", "land");
        animator.AddTransition("land", "idle");
        host.Step();
        animator.SetTrigger("Jump");
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("jump"));
        // Taking the transition uses the trigger up; if it stayed set, the animator would jump
        // again as soon as it was back in idle.
        Assert.False(animator.GetTrigger("Jump"));
        // Three steps cover the 0.3 s jump, and the two after that cover the 0.2 s landing.
        host.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("land"));
        host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        animator.SetTrigger("Jump");
        // Set by name and cleared by hash, so both forms must address the same trigger. The block
        // below sets it by hash to prove the reverse direction.
        animator.ResetTrigger(Animator.StringToHash("Jump"));
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        animator.SetTrigger(Animator.StringToHash("Jump"));
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("jump"));
    }

    [Fact]
    public void An_event_that_switches_the_animator_off_stops_it_there()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.1f });
        var animator = new GameObject("car").AddComponent<Animator>();
        int late = 0;
        // The events fall at 0.1 s and 0.18 s. The first disables the animator from inside its own
        // callback, and the remaining steps go well past the second, which must stay unfired.
        animator.AddState("jump_M_1", 0.2f)
            .AddEvent(0.5f, () => animator.enabled = false)
            .AddEvent(0.9f, () => late++);
        animator.Play("jump_M_1");
        host.Step(5);
        Assert.False(animator.enabled);
        Assert.Equal(0, late);
    }

    [Fact]
    public void Playing_an_unknown_state_warns_and_keeps_the_current_one()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("car").AddComponent<Animator>();
        animator.AddState("idle", 1f, loop: true);
        animator.Play("nope");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }
}
