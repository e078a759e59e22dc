/*
 * Drives the audio manager through a headless host and reads its sources to check music timing,
 * muting, previews, clearing and volumes. Audio registers the clips in memory and returns the
 * manager; the tests then step the host, because playback position and preview fades advance with
 * its time. Ranges or rounding are used where a value is read in mid-movement.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Track;

namespace Tamborin.Game.Tests.Flow;

public class AudioManagerTests
{
    /// <summary>
    /// The clips are registered under the paths the manager loads from, so this runs before the
    /// first load. Song 42 is left out, which the failed load in the clock test relies on.
    /// </summary>
    private static AudioManager Audio(RoadWorld world)
    {
        var resources = world.Host.Runtime.Resources;
        resources.RegisterAsset("Audios/1001", RoadWorld.Clip(60f, "1001"));
        resources.RegisterAsset("Audios/hit_block", RoadWorld.Clip(0.5f, "hit_block"));
        resources.RegisterAsset("Audios/preview_a", RoadWorld.Clip(20f, "preview_a"));
        return AudioManager.Instance!;
    }

    /// <summary>
    /// One second played, one paused and half a second played give 1.5: paused time does not count,
    /// and PlayBGM resumes instead of starting over.
    /// </summary>
    [Fact]
    public void The_music_source_is_the_runs_clock()
    {
        using var world = new RoadWorld();
        var audio = Audio(world);
        audio.LoadBGM(1001);
        audio.PlayBGM();
        world.Host.RunSeconds(1f);
        Assert.Equal(1f, audio.bgmSource!.time, 1);
        audio.PauseBGM();
        world.Host.RunSeconds(1f);
        audio.PlayBGM();
        world.Host.RunSeconds(0.5f);
        Assert.Equal(1.5f, audio.bgmSource.time, 1);
        audio.LoadBGM(42);
        Assert.True(world.Log.Contains("AudioManager: 无法加载 Audios/42", LogLevel.Error));
    }

    /// <summary>
    /// The music switch is applied when an effect is played. A muted effect is still loaded and
    /// started, so one muted and two audible calls make three one-shots.
    /// </summary>
    [Fact]
    public void Effects_with_music_off_are_muted_but_cached()
    {
        using var world = new RoadWorld();
        var audio = Audio(world);
        RecordDataManager.Instance!.Save(RecordDataManager.MusicOnKey, false);
        audio.PlaySFX("hit_block", 1f);
        Assert.True(audio.sfxSource!.mute);
        Assert.True(audio.sfxCache.ContainsKey("hit_block"));
        RecordDataManager.Instance.Save(RecordDataManager.MusicOnKey, true);
        audio.PlaySFX("hit_block", 1f);
        audio.PlaySFX("hit_block", 1f);
        Assert.False(audio.sfxSource.mute);
        Assert.Equal(3, audio.sfxSource.oneShotCount);
    }

    [Fact]
    public void A_preview_fades_in_holds_the_music_and_an_empty_name_stops_it()
    {
        using var world = new RoadWorld();
        var audio = Audio(world);
        audio.LoadBGM(1001);
        audio.PlayBGM();
        var events = new List<string>();
        audio.OnPreviewChanged += events.Add;
        audio.StartPreview("preview_a");
        Assert.False(audio.bgmSource!.isPlaying);
        Assert.Equal(["preview_a"], events);
        world.Host.RunSeconds(1f);
        Assert.InRange(audio.previewSource!.volume, 0.3f, 0.9f);
        // After 2.1 seconds in total the fade has reached full volume, and the preview's name has
        // been announced a second time.
        world.Host.RunSeconds(1.1f);
        Assert.Equal(1f, audio.previewSource.volume);
        Assert.Equal(["preview_a", "preview_a"], events);

        audio.StartPreview("");
        Assert.Equal(["preview_a", "preview_a", ""], events);
        Assert.True(audio.bgmSource.isPlaying);
        // Nothing is previewing any more, so this stop must not raise another event.
        audio.StopPreview();
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void Clear_stops_everything_and_forgets_the_clips()
    {
        using var world = new RoadWorld();
        var audio = Audio(world);
        audio.LoadBGM(1001);
        audio.PlayBGM();
        audio.StartPreview("preview_a");
        audio.Clear();
        Assert.Null(audio.bgmSource!.clip);
        Assert.Null(audio.previewSource!.clip);
        Assert.Empty(audio.bgmCache);
        Assert.Equal("", audio.GetCurrentPreviewName());
    }

    [Fact]
    public void The_volumes_set_the_music_the_previews_and_the_effects_at_once_and_are_remembered()
    {
        using var world = new RoadWorld();
        var audio = Audio(world);
        Assert.Equal((1f, 1f), (audio.bgmSource!.volume, audio.sfxSource!.volume));
        // Volumes are percentages held within 0 to 100: 40 gives 0.4, while 150 is stored as 100
        // and gives 1. Below, -5 ends as 0.
        audio.SetMusicVolume(40);
        audio.SetEffectsVolume(150);
        Assert.Equal((0.4f, 1f), (audio.bgmSource.volume, audio.sfxSource.volume));
        Assert.Equal((40, 100), (AudioManager.MusicVolume, AudioManager.EffectsVolume));

        // A preview fades in to the music volume, and a change while it fades retargets it.
        audio.StartPreview("preview_a");
        world.Host.RunSeconds(1f);
        // The fade was heading for 0.4 and must now settle at 0.2. Once it is over, the change to
        // 60 reaches the source at once, without stepping the host.
        audio.SetMusicVolume(20);
        world.Host.RunSeconds(2.1f);
        Assert.Equal(0.2f, audio.previewSource!.volume, 3);
        audio.SetMusicVolume(60);
        Assert.Equal(0.6f, audio.previewSource.volume, 3);

        audio.SetEffectsVolume(-5);
        Assert.Equal(0f, audio.sfxSource.volume);
        // The fallback of 100 differs from both expected values, so these checks pass only if the
        // volumes were really stored.
        Assert.Equal(0, RecordDataManager.Instance!.GetInt(AudioManager.EffectsVolumeKey, 100));
        Assert.Equal(60, RecordDataManager.Instance.GetInt(AudioManager.MusicVolumeKey, 100));
    }
}
