/*
 * Checks that an audio offset in milliseconds shifts the clock the car is drawn on, and that keys
 * pressed during a run change and store it. The first test saves a global offset before the run
 * and compares the car's timer with the music; the second follows key presses into the store, the
 * readout and the next run. The offset in effect is the global one plus the song's own, and a
 * positive one puts the car behind the music.
 */
using System.Text.Json;
using Tamborin.Engine;
using Tamborin.Game.Tests.UI;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.Play;

public sealed class AudioOffsetTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(-40)]
    public void A_stored_offset_draws_the_car_that_much_later_on_the_song_clock(int offsetMs)
    {
        using var w = new PlayWorld(30f, [(8f, BlockType.Normal, 0)]);
        RecordDataManager.Instance!.Save(AudioOffset.GlobalKey, offsetMs);
        w.Start();
        Assert.True(w.Host.RunUntil(() => AudioManager.Instance!.bgmSource!.timeAsDouble >= 5.0, 10f));
        double music = AudioManager.Instance!.bgmSource!.timeAsDouble;
        // With music at 5.0 s, an offset of 100 gives 4.9 on the car's timer and -40 gives 5.04.
        Assert.Equal(music - offsetMs / 1000.0, w.Car.internalTimer, 3);
        // Asks the track for the pose at the shifted time, which catches a transform that was set
        // from another clock.
        w.Car.connector!.GetPoseForTime(w.Car.internalTimer, out var expected, out _);
        Assert.Equal(expected, w.Car.transform.position);
        using var report = JsonDocument.Parse(RunReport.ToJson(PlayWorld.SongId, PlayWorld.SongId, []));
        Assert.Equal(offsetMs, report.RootElement.GetProperty("offsetMs").GetInt32());
        // The block is still met: everything is drawn on the same shifted clock.
        w.RunUntilMusic(9f);
        Assert.Equal(1, PlayStats.Instance.hits);
    }

    [Fact]
    public void The_in_run_keys_nudge_this_songs_offset_store_it_at_once_and_the_next_run_uses_it()
    {
        using var w = new ScreenWorld(30f, []);
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        w.Store.Save(AudioOffset.GlobalKey, 20);
        var hud = w.Start();
        w.Tap(hud.startButton!);
        // Three presses up and one down leave two steps up, together 10 ms.
        foreach (var key in new[] { KeyCode.Equals, KeyCode.KeypadPlus, KeyCode.Equals, KeyCode.KeypadMinus })
        {
            w.Host.Input.KeyDown(key);
            // One frame with the key down and one with it up make each pass a new press.
            w.Host.Step();
            w.Host.Input.KeyUp(key);
            w.Host.Step();
        }
        Assert.Equal(10, AudioOffset.SongMs(ScreenWorld.SongId));
        // 20 ms global plus 10 ms for the song.
        Assert.Equal(0.030, w.Data.SongClock.OffsetSeconds, 6);
        var nudge = hud.GetComponentInChildren<OffsetNudge>()!;
        Assert.Equal("Offset +30 ms", nudge.readout!.text);
        Assert.True(nudge.group!.alpha > 0.9f);
        w.Host.RunSeconds(2f);
        Assert.Equal(0f, nudge.group.alpha, 3);
        // Another song keeps its own (none) and the global one.
        Assert.Equal(20, AudioOffset.EffectiveMs(ScreenWorld.HotSong));

        // On disk already: a relaunch reads it back, and the song's next run starts with it.
        var reread = new KeyValueStore(w.Runtime.Store.FilePath);
        Assert.Equal(w.Runtime.Store.GetString(AudioOffset.SongKey(ScreenWorld.SongId)), reread.GetString(AudioOffset.SongKey(ScreenWorld.SongId)));
        reread.Dispose();
        RunStart.Begin(w.Host, ScreenWorld.SongId);
        Assert.Equal(0.030, w.Data.SongClock.OffsetSeconds, 6);
    }
}
