namespace Tamborin.Game.Tests.Play;

public sealed class SongClockTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void The_clock_reads_zero_until_the_music_plays_then_latches_to_its_first_position()
    {
        var clock = new SongClock();
        clock.Advance(Frame, null);
        clock.Advance(Frame, 0.0);
        Assert.Equal(0, clock.Time);
        Assert.False(clock.Latched);
        clock.Advance(Frame, 0.213);
        Assert.True(clock.Latched);
        Assert.Equal(0.213, clock.Time);
        Assert.Equal(0.213, clock.LatchedAt);
        Assert.False(clock.Snapped);
    }

    [Fact]
    public void A_position_reported_in_coarse_steps_is_followed_smoothly_and_never_backwards()
    {
        // The mixer takes the stream in 18.7 ms chunks while frames come every 16.7 ms, with some jitter.
        var clock = new SongClock();
        var random = new Random(7);
        double music = 0, chunk = 0.0187, last = 0;
        for (int i = 0; i < 3600; i++)
        {
            double frame = Frame + (random.NextDouble() - 0.5) * 0.004;
            music += frame;
            clock.Advance(frame, Math.Floor(music / chunk) * chunk);
            Assert.True(clock.Time >= last, $"frame {i}: the clock ran back from {last} to {clock.Time}");
            last = clock.Time;
            if (i > 10) Assert.InRange(clock.Time - music, -0.025, 0.010);
        }
        Assert.Equal(0, clock.SnapCount);
        Assert.InRange(clock.ErrorFigures().max, 0, SongClock.SlewWindow * 1000);
    }

    [Theory]
    // A long frame the host capped at 0.1 s while the music went on: the clock snaps to the music.
    [InlineData(0.1, 0.5, 10.5, true)]
    // A seek forward.
    [InlineData(Frame, 20.0, 30.0, true)]
    // A seek back is taken as it is.
    [InlineData(Frame, -4.0, 6.0, true)]
    // An error inside the window is slewed, not snapped.
    [InlineData(Frame, Frame + 0.02, 10.0 + Frame + 0.002, false)]
    public void A_reading_far_from_the_clock_snaps_to_it_and_a_near_one_is_slewed(double frame, double musicStep, double expected, bool snaps)
    {
        var clock = new SongClock();
        clock.Advance(Frame, 10.0);
        clock.Advance(frame, 10.0 + musicStep);
        Assert.Equal(expected, clock.Time, 6);
        Assert.Equal(snaps, clock.Snapped);
    }

    [Fact]
    public void A_stalled_device_holds_the_clock_after_a_short_carry_and_it_never_runs_back()
    {
        var clock = new SongClock();
        clock.Advance(Frame, 5.0);
        for (int i = 0; i < 60; i++) clock.Advance(Frame, 5.0);
        Assert.InRange(clock.Time, 5.0 + SongClock.MaxCarry - 0.001, 5.0 + SongClock.MaxCarry + 0.03);
        // Held frames are the device's stall, not the clock's error: counted apart, not sampled.
        Assert.True(clock.HoldCount > 0);
        Assert.InRange(clock.ErrorFigures().max, 0, SongClock.SlewWindow * 1000);
        double held = clock.Time;
        // The music moves again: the clock waits for it, then follows.
        clock.Advance(Frame, 5.02);
        Assert.Equal(held, clock.Time);
        for (int i = 1; i <= 30; i++) clock.Advance(Frame, 5.02 + i * Frame);
        Assert.InRange(clock.Time - (5.02 + 30 * Frame), -0.001, 0.03);
    }

    [Fact]
    public void Without_a_reading_it_runs_on_the_frame_clock_and_a_resync_takes_the_next_reading()
    {
        var clock = new SongClock();
        clock.Advance(Frame, 100.0);
        for (int i = 0; i < 120; i++) clock.Advance(Frame, null);
        Assert.Equal(102.0, clock.Time, 6);
        clock.Resync();
        clock.Advance(Frame, 101.5);
        Assert.Equal(101.5, clock.Time);
        Assert.True(clock.Snapped);
    }
}
