using System.Diagnostics;
using Tamborin.Engine.Tests.Audio;

namespace Tamborin.Engine.Tests.Desktop;

/// <summary>
/// Voices on the real sound device: where playback starts, holds and ends as the device reports it. Positions
/// come from the device's own clock, so every bound allows for the real time that passed, never less.
/// Each case runs twice, the 3 s tone loaded whole as a sound and streamed. The tones are quiet.
/// </summary>
public sealed class RealAudioDeviceTests(RealAudioDeviceTests.OpenDevice open) : IClassFixture<RealAudioDeviceTests.OpenDevice>
{
    private const double Slack = 0.25; // the device's own buffering, in seconds

    /// <summary>The window and its sound device, opened once for these tests and run until sound flows.</summary>
    public sealed class OpenDevice : IDisposable
    {
        public OpenDevice()
        {
            if (!RealAudioFactAttribute.Asked) return;
            WindowFactAttribute.RequireDisplay();
            Host = new DesktopHost(new DesktopHostOptions
            {
                Audio = true,
                VSync = false,
                Runtime = new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "tamborin-real-audio-" + Guid.NewGuid().ToString("N")) },
            });
            if (!Host.Backend.AudioReady) return;
            // A sound server can take a second or more to start pulling from a new client, and until then no
            // position moves: wait for that once, so the tests measure playback, not the server's start.
            using var device = new RaylibAudioDevice(1f);
            using var voice = device.CreateVoice(Tone(3f));
            voice.Volume = 0f;
            voice.Play();
            var watch = Stopwatch.StartNew();
            while (voice.Position <= 0 && watch.Elapsed.TotalSeconds < 10) Run(device, 0.05);
        }

        public DesktopHost? Host { get; }

        public void Dispose() => Host?.Dispose();
    }

    // Clips from this long stream: above the 3 s tone it is a sound, below it a stream.
    public static TheoryData<float> Paths => new() { 10f, 1f };

    private static AudioClip Tone(float seconds) => AudioClip.FromBytes(AudioFixtures.Ogg(seconds, 44100, 2), "tone");

    private RaylibAudioDevice Device(float streamFrom)
    {
        Assert.True(open.Host?.Backend.AudioReady, "TAMBORIN_AUDIO=on but no sound device opened");
        return new RaylibAudioDevice(streamFrom) { MasterVolume = 0.2f };
    }

    // Runs the device for about this much real time, a frame every few milliseconds; returns the time that passed.
    private static double Run(RaylibAudioDevice device, double seconds)
    {
        var watch = Stopwatch.StartNew();
        double last = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(5);
            double now = watch.Elapsed.TotalSeconds;
            device.Update((float)(now - last));
            last = now;
        }
        return watch.Elapsed.TotalSeconds;
    }

    [RealAudioTheory]
    [MemberData(nameof(Paths))]
    public void A_seek_before_play_is_where_playback_starts(float streamFrom)
    {
        using var device = Device(streamFrom);
        using var voice = device.CreateVoice(Tone(3f));
        voice.Seek(1.5);
        voice.Play();
        double elapsed = Run(device, 0.4);
        Assert.True(voice.IsPlaying);
        Assert.InRange(voice.Position, 1.5, 1.5 + elapsed + Slack);
    }

    [RealAudioTheory]
    [MemberData(nameof(Paths))]
    public void A_seek_while_playing_reads_the_new_place_at_once(float streamFrom)
    {
        using var device = Device(streamFrom);
        using var voice = device.CreateVoice(Tone(3f));
        voice.Play();
        Run(device, 0.6);
        var watch = Stopwatch.StartNew();
        voice.Seek(0.05);
        for (int i = 0; i < 10; i++)
        {
            // Audio still queued from the old place must neither play on nor pull the reading back.
            Assert.InRange(voice.Position, 0.05 - 0.01, 0.05 + watch.Elapsed.TotalSeconds + Slack);
            Run(device, 0.02);
        }
        voice.Seek(2.0);
        double elapsed = Run(device, 0.3);
        Assert.InRange(voice.Position, 2.0 - 0.01, 2.0 + elapsed + Slack);
    }

    [RealAudioTheory]
    [MemberData(nameof(Paths))]
    public void Pause_holds_the_position_and_play_resumes_from_it(float streamFrom)
    {
        using var device = Device(streamFrom);
        using var voice = device.CreateVoice(Tone(3f));
        voice.Play();
        Run(device, 0.3);
        voice.Pause();
        double held = voice.Position;
        Run(device, 0.3);
        Assert.True(voice.IsPaused);
        Assert.Equal(held, voice.Position, 3);

        voice.Seek(1.0); // a seek while paused moves the held place and keeps it held
        Run(device, 0.2);
        Assert.True(voice.IsPaused);
        Assert.Equal(1.0, voice.Position, 2);

        voice.Play();
        double elapsed = Run(device, 0.3);
        Assert.True(voice.IsPlaying);
        Assert.InRange(voice.Position, 1.0 - 0.01, 1.0 + elapsed + Slack);
    }

    [RealAudioTheory]
    [MemberData(nameof(Paths))]
    public void Stop_rewinds_so_the_next_play_starts_over(float streamFrom)
    {
        using var device = Device(streamFrom);
        using var voice = device.CreateVoice(Tone(3f));
        voice.Play();
        Run(device, 0.8);
        voice.Stop();
        Assert.False(voice.IsPlaying);
        voice.Play();
        double elapsed = Run(device, 0.2);
        Assert.InRange(voice.Position, 0, elapsed + Slack);
    }

    [RealAudioTheory]
    [MemberData(nameof(Paths))]
    public void A_clip_stops_at_its_end_unless_it_loops(float streamFrom)
    {
        using var device = Device(streamFrom);
        var clip = Tone(1.2f);
        using var once = device.CreateVoice(clip);
        using var looping = device.CreateVoice(clip);
        looping.Loop = true;
        once.Play();
        looping.Play();
        Run(device, 2.5);
        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
        Assert.InRange(looping.Position, 0, clip.length);
    }

    [RealAudioFact]
    public void A_streamed_clip_reports_positions_up_to_its_real_end_and_never_back()
    {
        // The library stops a stream once its last frames are queued; the voice must still time the rest.
        using var device = Device(1f);
        var clip = Tone(2f);
        using var voice = device.CreateVoice(clip);
        voice.Play();
        double last = 0;
        var watch = Stopwatch.StartNew();
        double previous = 0;
        while (voice.IsPlaying && watch.Elapsed.TotalSeconds < 6)
        {
            Thread.Sleep(5);
            double now = watch.Elapsed.TotalSeconds;
            device.Update((float)(now - previous));
            previous = now;
            if (!voice.IsPlaying) break;
            Assert.True(voice.Position >= last - 1e-6, $"the position went back from {last} to {voice.Position}");
            last = voice.Position;
        }
        Assert.False(voice.IsPlaying);
        Assert.InRange(last, clip.length - 0.05, clip.length);
    }

    [RealAudioTheory]
    [MemberData(nameof(Paths))]
    public void Device_pause_holds_every_voice(float streamFrom)
    {
        using var device = Device(streamFrom);
        using var voice = device.CreateVoice(Tone(3f));
        voice.Play();
        Run(device, 0.3);
        device.Paused = true;
        double held = voice.Position;
        Run(device, 0.3);
        Assert.Equal(held, voice.Position, 3);
        device.Paused = false;
        double elapsed = Run(device, 0.3);
        Assert.True(voice.IsPlaying);
        Assert.InRange(voice.Position, held, held + elapsed + Slack);
    }

    [RealAudioFact]
    public void Many_overlapping_one_shots_share_one_decoded_sound_and_end()
    {
        using var device = Device(10f);
        var clip = Tone(0.3f);
        var voices = Enumerable.Range(0, 64).Select(_ => device.CreateVoice(clip)).ToList();
        foreach (var v in voices)
        {
            v.Volume = 0.05f;
            v.Play();
        }
        Run(device, 0.1);
        Assert.Equal(1, device.SoundCount);
        Assert.Equal((64, 0), device.Starts);
        Run(device, 1.0);
        Assert.All(voices, v => Assert.False(v.IsPlaying));
        foreach (var v in voices) v.Dispose();
        Assert.Equal(0, device.VoiceCount);
    }

    [RealAudioFact]
    public void A_closed_device_hands_out_voices_that_touch_nothing()
    {
        var device = Device(1f);
        var clip = Tone(3f);
        var early = device.CreateVoice(clip);
        early.Play();
        Run(device, 0.1);
        device.Dispose();
        // Objects torn down after the device still stop and release their voices, and may ask for new ones.
        early.Stop();
        early.Dispose();
        using var late = device.CreateVoice(clip);
        late.Play();
        late.Seek(1);
        device.Update(0.1f);
        Assert.InRange(late.Position, 1.0, 1.2);
        late.Stop();
        Assert.Equal(0, device.SoundCount);
        Assert.Equal((0, 1), device.Starts);
    }
}
