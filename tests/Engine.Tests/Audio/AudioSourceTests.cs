/*
 * Checks AudioSource playback on a headless host, where time moves only when a test calls Step.
 * Setup makes a host with a 0.02 s step and a source holding a silent clip, so expected positions
 * are the step count times 0.02. The caller owns the returned host and disposes it at the end of
 * the test. Some tests also replace the audio device, to look at voices and volumes.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The host is created before the game object, and the default clip of 5 s lasts 250 steps.
    /// </summary>
    private static (HeadlessHost host, AudioSource source) Setup(float clipSeconds = 5f)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.02f });
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = AudioClip.FromBytes(AudioFixtures.Wav(clipSeconds), "song");
        return (host, source);
    }

    /// <summary>
    /// One run carries the position through each change: 50 steps reach 1 s, the paused steps add
    /// nothing, 25 more reach 1.5 s, and a seek to 4 s plus 25 steps reaches 4.5 s.
    /// </summary>
    [Fact]
    public void Silent_position_follows_the_host_clock_through_pause_unpause_seek_and_the_end()
    {
        var (host, source) = Setup();
        using var _ = host;
        source.Play();
        host.Step(50);
        Assert.True(source.isPlaying);
        Assert.Equal(1f, source.time, 3);

        source.Pause();
        host.Step(50);
        Assert.False(source.isPlaying);
        Assert.Equal(1f, source.time, 3);

        source.UnPause();
        host.Step(25);
        Assert.Equal(1.5f, source.time, 3);

        source.time = 4f;
        Assert.Equal(4f, source.time, 3);
        host.Step(25);
        Assert.Equal(4.5f, source.time, 3);

        // 24 steps stop one short of the end, at 4.98 s. The next step reaches 5 s, where the
        // source stops and its position returns to zero.
        host.Step(24);
        Assert.True(source.isPlaying);
        Assert.Equal(4.98f, source.time, 3);
        host.Step(1);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Song_time_ignores_time_scale_because_it_runs_on_the_unscaled_clock()
    {
        var (host, source) = Setup();
        using var _ = host;
        Time.timeScale = 0f;
        try
        {
            source.Play();
            host.Step(10);
            Assert.Equal(0.2f, source.time, 3);
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion fails; otherwise
            // later tests would run with scaled time stopped.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Looping_wraps_at_the_end()
    {
        var (host, source) = Setup(clipSeconds: 1f);
        using var _ = host;
        source.loop = true;
        source.Play();
        // 60 steps are 1.2 s, so a 1 s clip wraps once and stands at 0.2 s.
        host.Step(60);
        Assert.True(source.isPlaying);
        Assert.Equal(0.2f, source.time, 3);
    }

    /// <summary>
    /// No step follows the seek, so the clamped value is read back directly. A seek past the end
    /// lands on the clip length, 5 s, and NaN counts as the start.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(99f, 5f)]
    [InlineData(float.NaN, 0f)]
    public void Seek_is_clamped_to_the_clip(float seek, float expected)
    {
        var (host, source) = Setup();
        using var _ = host;
        source.Play();
        source.time = seek;
        Assert.Equal(expected, source.time, 3);
    }

    /// <summary>
    /// Play depends on the state it finds: paused continues at 1 s, playing goes back to 0, and
    /// stopped starts from the time set beforehand, here 3 s plus 5 steps. Stop itself clears the
    /// position.
    /// </summary>
    [Fact]
    public void Play_resumes_a_paused_source_restarts_a_playing_one_and_starts_at_a_time_set_while_stopped()
    {
        var (host, source) = Setup();
        using var _ = host;
        source.Play();
        host.Step(50);
        source.Pause();
        source.Play();
        Assert.Equal(1f, source.time, 3);

        source.Play();
        Assert.Equal(0f, source.time, 3);

        source.Stop();
        source.time = 3f;
        Assert.False(source.isPlaying);
        source.Play();
        host.Step(5);
        Assert.Equal(3.1f, source.time, 3);

        source.Stop();
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Listener_pause_holds_every_source()
    {
        var (host, source) = Setup();
        using var _ = host;
        source.Play();
        host.Step(10);
        // The pause flag belongs to the listener and not to the source, so the 10 steps under it
        // add nothing to the 0.2 s already played.
        AudioListener.pause = true;
        host.Step(10);
        Assert.Equal(0.2f, source.time, 3);
        AudioListener.pause = false;
        host.Step(10);
        Assert.Equal(0.4f, source.time, 3);
    }

    [Fact]
    public void One_shots_overlap_end_on_their_own_and_stop_with_the_source()
    {
        var (host, source) = Setup();
        using var _ = host;
        var blip = AudioClip.FromBytes(AudioFixtures.Wav(0.1f), "blip");
        source.PlayOneShot(blip, 0.5f);
        source.PlayOneShot(blip);
        Assert.Equal(2, source.oneShotCount);
        // A 0.1 s clip lasts 5 steps; the sixth takes both shots past their end.
        host.Step(6);
        Assert.Equal(0, source.oneShotCount);

        source.PlayOneShot(blip);
        source.Stop();
        Assert.Equal(0, source.oneShotCount);
    }

    [Fact]
    public void Muting_silences_playing_one_shots_and_the_clip_but_time_still_runs()
    {
        var (host, source) = Setup();
        using var _ = host;
        var device = new SilentAudioDevice();
        // The device is set before anything plays, so both voices are created on it and can be
        // inspected.
        AudioSystem.Current.Device = device;
        source.volume = 0.8f;
        source.Play();
        source.PlayOneShot(AudioClip.FromBytes(AudioFixtures.Wav(1f), "blip"), 0.5f);
        source.mute = true;
        host.Step(10);
        Assert.Equal(0.2f, source.time, 3);
        Assert.All(device.Voices, v => Assert.Equal(0f, v.Volume));
        source.mute = false;
        // Unmuting restores 0.8 for the clip and 0.8 * 0.5 = 0.4 for the one-shot, with no step in
        // between. Sorting from high to low keeps the check independent of voice order.
        Assert.Equal([0.8f, 0.4f], device.Voices.Select(v => v.Volume).Order().Reverse());
    }

    [Fact]
    public void Changing_the_clip_stops_playback_and_disabling_stops_it()
    {
        var (host, source) = Setup();
        using var _ = host;
        source.Play();
        host.Step(5);
        source.clip = AudioClip.FromBytes(AudioFixtures.Wav(2f), "other");
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);

        source.Play();
        source.enabled = false;
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_with_a_clip()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sfx");
        // The object is inactive while the component is added, so the clip is in place before the
        // source is first enabled. Nothing calls Play, and play-on-awake is left at its default.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("tone", 8000, 1, 8000);
        go.SetActive(true);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_device_set_later_takes_over_playback()
    {
        var (host, source) = Setup();
        using var _ = host;
        source.Play();
        var device = new SilentAudioDevice();
        AudioSystem.Current.Device = device;
        // Swapping the device ends the current playback at once; the source has to be played again
        // to be heard on the new one.
        Assert.False(source.isPlaying);
        source.Play();
        Assert.Equal(1, device.PlayingCount);
    }
}
