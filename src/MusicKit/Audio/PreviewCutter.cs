namespace Tamborin.MusicKit.Audio;

/// <summary>Cuts a song's menu preview: a stretch starting at the first chorus (or a third in), with fades.</summary>
internal static class PreviewCutter
{
    public const double Seconds = 12;
    public const double FadeIn = 1.0;
    public const double FadeOut = 1.5;

    public static AudioBuffer Cut(AudioBuffer song, double start)
    {
        start = Math.Clamp(start, 0, Math.Max(0, song.Duration - Seconds));
        var clip = song.Slice((int)(start * song.SampleRate), (int)(Seconds * song.SampleRate));
        Loudness.Fade(clip, FadeIn, FadeOut);
        return clip;
    }
}
