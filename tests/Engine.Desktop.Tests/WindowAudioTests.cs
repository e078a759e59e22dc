using Tamborin.Engine.Tests.Audio;

namespace Tamborin.Engine.Tests.Desktop;

/// <summary>
/// Sound in the window host. With no sound device (CI's Xvfb machine has none) the host keeps the silent
/// device and a song's position must still follow the frame clock, deterministically.
/// </summary>
public sealed class WindowAudioTests
{
    [WindowFact]
    public void Without_a_sound_device_a_song_follows_the_host_clock()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Audio = true,
            VSync = false,
            Runtime = new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "tamborin-window-audio-" + Guid.NewGuid().ToString("N")) },
        });
        if (host.Backend.AudioReady) return; // a real device: covered by the smoke run, not by this clock test
        Assert.IsType<SilentAudioDevice>(AudioSystem.For(host.Runtime).Device);

        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = AudioClip.FromBytes(AudioFixtures.Wav(5f), "song");
        source.Play();
        Step(host, 60);
        Assert.InRange(source.time, 0.98f, 1.02f);

        source.Pause();
        Step(host, 30);
        Assert.InRange(source.time, 0.98f, 1.02f);
        Assert.False(source.isPlaying);

        source.UnPause();
        source.time = 3.5f;
        Step(host, 30);
        Assert.InRange(source.time, 3.98f, 4.02f);

        Step(host, 90); // past the end: a clip that does not loop stops
        Assert.False(source.isPlaying);
    }

    private static void Step(DesktopHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Step(1f / 60f);
    }
}
