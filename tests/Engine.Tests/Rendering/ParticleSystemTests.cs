/*
 * Checks the life cycle of a ParticleSystem: emission, stopping and its report, pausing,
 * simulation space, pooling and copying. Most tests build a system through Make, which configures
 * it while its object is inactive and then activates it, so it may already be playing when
 * returned. Time moves just when the HeadlessHost is stepped, so particle counts follow from rate,
 * duration and lifetime. The stopped event and the stop action are observed from those steps.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The object stays inactive during setup because activation starts a system that plays on
    /// awake; configuring it later would miss the burst at time 0. The callback runs after the
    /// defaults, so it can override them. A host must exist before this is called.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem>? configure = null)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 1f;
        ps.main.duration = 2f;
        ps.emission.rateOverTime = 20f;
        configure?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Stop_report_comes_in_the_frame_the_last_particle_died_not_before()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.05f });
        var ps = Make(p => p.main.stopAction = ParticleSystemStopAction.Callback);
        int reports = 0, countWhenReported = -1;
        // The count is captured inside the handler, since the system must already be empty when it
        // reports and not just afterwards.
        ps.stopped += s => { reports++; countWhenReported = s.particleCount; };
        host.Step(10);
        Assert.True(ps.particleCount > 0);
        ps.Stop();
        Assert.False(ps.isEmitting);

        int frames = 0;
        // The report count is checked before each step, so the report must arrive in the very step
        // that empties the system. The limit of 100 frames keeps a system that does not empty from
        // hanging the run.
        while (ps.particleCount > 0 && frames < 100)
        {
            Assert.Equal(0, reports);
            host.Step();
            frames++;
        }
        // One second at 0.05 s per step is 20 frames, with one either way for rounding and the
        // moment of birth.
        Assert.InRange(frames, 19, 21); // the youngest particle had about 1 s to live
        Assert.Equal(1, reports);
        Assert.Equal(0, countWhenReported);
        host.Step(20);
        Assert.Equal(1, reports);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void A_non_looping_system_reports_after_its_duration_and_its_particles_have_run_out()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.05f });
        var ps = Make(p => { p.main.loop = false; p.main.stopAction = ParticleSystemStopAction.Callback; });
        float reportedAt = -1f;
        ps.stopped += _ => reportedAt = Time.time;
        // At 2.5 s the two-second emission is over but its last particles are still alive. They
        // were born near 2 s and live for 1 s, so the report is due at about 3 s.
        host.RunSeconds(2.5f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.particleCount > 0);
        Assert.Equal(-1f, reportedAt);
        host.RunSeconds(1f);
        Assert.InRange(reportedAt, 2.9f, 3.1f);
    }

    [Fact]
    public void Stop_and_clear_reports_on_the_next_step_and_disable_action_switches_the_object_off()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.05f });
        var ps = Make(p => p.main.stopAction = ParticleSystemStopAction.Disable);
        host.Step(5);
        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        // Clearing takes effect at once, but the stop action waits for the next step, so the
        // object is still active here.
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.gameObject.activeSelf);
        host.Step();
        Assert.False(ps.gameObject.activeSelf);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_rate_emission_counts_per_second()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.1f });
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts([new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 5)]);
            // Longer than the test runs, so no particle dies and the counts are plain sums of the
            // bursts.
            p.main.startLifetime = 10f;
        });
        Assert.Equal(30, ps.particleCount); // the burst at time 0 fires on Play
        host.RunSeconds(1f);
        Assert.Equal(35, ps.particleCount);
        // The cycle lasts 2 s, so by 3 s the bursts at 2.0 and 2.5 have fired too: 2 * (30 + 5) =
        // 70.
        host.RunSeconds(2f); // a second cycle
        Assert.Equal(70, ps.particleCount);

        var steady = Make(p => { p.emission.rateOverTime = 40f; p.main.startLifetime = 10f; p.main.loop = false; p.main.duration = 1f; });
        host.RunSeconds(2f);
        // 40 per second for one second gives 40; 39 allows for the last particle falling on the
        // end of the duration.
        Assert.InRange(steady.particleCount, 39, 40);
    }

    [Fact]
    public void Same_seed_same_particles_and_max_particles_caps_emission()
    {
        using var host = new HeadlessHost();
        // Without play on awake, Emit is the sole source of particles. The wide cone draws on
        // random directions, so equal velocities show that both systems run the same sequence.
        var a = Make(p => { p.main.playOnAwake = false; p.shape.angle = 60f; });
        var b = Make(p => { p.main.playOnAwake = false; p.shape.angle = 60f; });
        a.Emit(10);
        b.Emit(10);
        var pa = new Particle[10];
        var pb = new Particle[10];
        a.GetParticles(pa);
        b.GetParticles(pb);
        Assert.Equal(pa.Select(p => p.velocity), pb.Select(p => p.velocity));
        // A cone of 60 degrees around +Z stays under 90, so each velocity keeps a positive Z part.
        Assert.All(pa, p => Assert.True(p.velocity.Z > 0f));

        var capped = Make(p => { p.main.playOnAwake = false; p.main.maxParticles = 5; });
        capped.Emit(50);
        Assert.Equal(5, capped.particleCount);
    }

    [Fact]
    public void Local_particles_follow_the_system_and_world_particles_stay()
    {
        using var host = new HeadlessHost();
        // Zero start speed leaves the move of the transform as the one thing that can change a
        // position.
        var local = Make(p => { p.main.playOnAwake = false; p.main.startSpeed = 0f; });
        var world = Make(p => { p.main.playOnAwake = false; p.main.startSpeed = 0f; p.main.simulationSpace = ParticleSystemSimulationSpace.World; });
        local.Emit(1);
        world.Emit(1);
        local.transform.position = new Vector3(5, 0, 0);
        world.transform.position = new Vector3(5, 0, 0);
        var buffer = new Particle[1];
        local.GetParticles(buffer);
        // The buffer holds world positions even for a system simulated locally, so the particle
        // shows the system's move. In world space it stays where it was emitted.
        Assert.Equal(new Vector3(5, 0, 0), buffer[0].position);
        world.GetParticles(buffer);
        Assert.Equal(Vector3.Zero, buffer[0].position);
    }

    [Fact]
    public void Pause_freezes_play_resumes_and_children_follow_the_parent()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.1f });
        var parent = Make(p => p.main.playOnAwake = false);
        var child = Make(p => p.main.playOnAwake = false);
        child.transform.SetParent(parent.transform, false);
        parent.Play();
        Assert.True(child.isPlaying);
        host.Step(5);
        parent.Pause();
        // Read after the pause and compared exactly below, so a single further update of the child
        // would show.
        int count = child.particleCount;
        float time = child.time;
        host.Step(5);
        Assert.Equal(count, child.particleCount);
        Assert.Equal(time, child.time);
        Assert.True(child.isPaused);
        parent.Play();
        host.Step();
        Assert.True(child.time > time);
    }

    [Fact]
    public void Deactivating_clears_silently_and_reactivating_plays_again()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.1f });
        var ps = Make(p => p.main.stopAction = ParticleSystemStopAction.Callback);
        int reports = 0;
        ps.stopped += _ => reports++;
        host.Step(3);
        // Deactivation empties the system and takes it out of the render world, but does not count
        // as a stop, so the callback must stay silent.
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.DoesNotContain(ps, host.Runtime.RenderWorld.ParticleSystems);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        Assert.Equal(0, reports);
    }
}

/// <summary>
/// Covers systems that are reused or copied. The pooled object must return to a state from which
/// activation plays it afresh, and a copy must share neither settings nor particles with its
/// source.
/// </summary>
public class ParticleSystemPoolingTests
{
    [Fact]
    public void A_system_given_back_to_a_pool_from_its_stop_report_plays_and_reports_again_when_reused()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.05f });
        var go = new GameObject("Effects/block_hit");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 0.2f;
        ps.main.startLifetime = 0.3f;
        ps.main.stopAction = ParticleSystemStopAction.Callback;
        ps.emission.SetBursts([new ParticleBurst(0f, 8)]);
        int returned = 0;
        // The handler switches the object off while the system is still reporting, as a pool
        // would, so the report must tolerate losing its own object midway.
        ps.stopped += s => { returned++; s.gameObject.SetActive(false); };

        for (int use = 1; use <= 3; use++)
        {
            go.SetActive(true);
            // The burst at time 0 fires during activation, before any step. Exactly 8 also shows
            // that nothing was left over from the previous use.
            Assert.Equal(8, ps.particleCount);
            // Emission lasts 0.2 s and the burst lives 0.3 s, so 2 s is ample; a report that does
            // not come ends the wait with false.
            Assert.True(host.RunUntil(() => !go.activeSelf, 2f));
            Assert.Equal(use, returned);
        }
    }

    [Fact]
    public void A_copy_has_its_own_settings_and_particles()
    {
        using var host = new HeadlessHost();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.main.startSize = 2f;
        var copy = EngineObject.Instantiate(ps);
        copy.main.startSize = 5f;
        Assert.Equal(2f, ps.main.startSize);
        // Empties the copy first so that the count afterwards is exactly the three emitted here.
        copy.Clear();
        copy.Emit(3);
        Assert.Equal(3, copy.particleCount);
        Assert.Equal(0, ps.particleCount);
        Assert.NotNull(copy.GetComponent<ParticleSystemRenderer>());
        // A renderer comes with the particle system, so copying must not leave the object with a
        // second one.
        Assert.Single(copy.GetComponents<ParticleSystemRenderer>());
    }
}
