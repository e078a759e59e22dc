using Tamborin.Engine;

namespace Tamborin.Game.Tests.Play;

/// <summary>The car, the spawner and the collisions on the song clock, against a device that behaves like a real one.</summary>
public sealed class SongClockRunTests
{
    private const float Frame = 1f / 60f;
    /// <summary>The window host hands the game at most this much of a long frame.</summary>
    private const float HostCap = 0.1f;

    private static SteppingAudioDevice UseSteppingDevice(PlayWorld w)
    {
        var device = new SteppingAudioDevice();
        AudioSystem.For(w.Runtime).Device = device;
        return device;
    }

    // One frame that really lasted `seconds`: the music moves that far, the game is handed at most the cap.
    private static void LongFrame(PlayWorld w, SteppingAudioDevice device, float seconds)
    {
        device.NextFrameSeconds = seconds;
        w.Host.FixedStep = Math.Min(seconds, HostCap);
        w.Host.Step();
        w.Host.FixedStep = Frame;
    }

    [Theory]
    [InlineData(0.016f)]
    [InlineData(0.100f)]
    [InlineData(0.500f)]
    [InlineData(2.000f)]
    public void After_a_long_frame_the_car_is_back_on_the_music_within_two_frames(float frameSeconds)
    {
        using var w = new PlayWorld(120f, []);
        var device = UseSteppingDevice(w);
        w.Start();
        Assert.True(w.Host.RunUntil(() => device.TruePosition >= 3.0, 10f));
        for (int round = 0; round < 3; round++)
        {
            LongFrame(w, device, frameSeconds);
            w.Host.Step(2);
            Assert.InRange(w.Car.internalTimer - device.TruePosition, -0.02, 0.02);
            // Stutter: uneven frames, then a short stall of the device itself.
            for (int i = 0; i < 20; i++) LongFrame(w, device, i % 2 == 0 ? 0.008f : 0.025f);
            device.Stalled = true;
            w.Host.Step(4);
            device.Stalled = false;
            w.Host.Step(30);
            Assert.InRange(w.Car.internalTimer - device.TruePosition, -0.02, 0.02);
        }
        Assert.Equal(GameDataManager.Instance.SongClock.Time, w.Car.internalTimer, 3);
    }

    [Fact]
    public void A_jump_of_the_music_moves_the_car_with_it_within_two_frames()
    {
        using var w = new PlayWorld(120f, []);
        var device = UseSteppingDevice(w);
        w.Start();
        w.RunUntilMusic(2f);
        AudioManager.Instance!.bgmSource!.time = 60f;
        w.Host.Step(2);
        Assert.InRange(w.Car.internalTimer - device.TruePosition, -0.02, 0.02);
        AudioManager.Instance!.bgmSource!.time = 30f;
        w.Host.Step(2);
        Assert.InRange(w.Car.internalTimer - device.TruePosition, -0.02, 0.02);
    }

    [Fact]
    public void Blocks_passed_in_a_snap_are_missed_and_obstacles_passed_in_it_do_not_hurt()
    {
        // The car stays on the centre line, where both notes stand: played through, the first would score
        // and the second would cost a heart.
        using var w = new PlayWorld(30f, [(5f, BlockType.Normal, 0), (5.4f, BlockType.ZhangAi, 0)]);
        var device = UseSteppingDevice(w);
        w.Start();
        Assert.True(w.Host.RunUntil(() => device.TruePosition >= 4.5, 10f));
        LongFrame(w, device, 1.5f);
        Assert.True(GameDataManager.Instance.SongClock.Snapped);
        w.Host.RunSeconds(1f);
        Assert.Equal(0, PlayStats.Instance.hits);
        Assert.Equal(1, PlayStats.Instance.misses);
        Assert.Equal(0, PlayStats.Instance.obstaclesHit);
        Assert.Equal(w.Data.MaxHp, w.Data.Hp);
        Assert.Empty(w.Spawner.activeBlocks);
    }

    [Fact]
    public void Over_a_thirty_minute_chart_the_car_clock_keeps_to_the_music_within_a_millisecond()
    {
        // A note every 4 s for the whole song, so the spawner and the recycling run all the way.
        var notes = Enumerable.Range(1, 455).Select(i => (i * 4f, BlockType.Normal, 0)).ToList();
        using var w = new PlayWorld(1830f, notes);
        w.Host.FixedStep = 1f / 30f;
        w.Start();
        foreach (var minute in new[] { 1, 10, 20, 30 })
        {
            w.RunUntilMusic(minute * 60f);
            double music = AudioManager.Instance!.bgmSource!.timeAsDouble;
            Assert.InRange(w.Car.internalTimer - music, -0.001, 0.001);
        }
        Assert.Equal(0, PlayStats.Instance.misses);
    }
}
