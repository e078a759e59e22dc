namespace Tamborin.Engine.Tests.Desktop;

/// <summary>
/// A test that plays through the real sound device. It makes sound, so it runs only when asked for with
/// TAMBORIN_AUDIO=on (the audio smoke check sets it, beside a recording sound server); it then fails when no
/// window or no sound device opens, so a broken setup cannot pass silently.
/// </summary>
public sealed class RealAudioFactAttribute : FactAttribute
{
    public RealAudioFactAttribute()
    {
        if (!Asked) Skip = "real-audio test: set TAMBORIN_AUDIO=on to play through the sound device";
    }

    public static bool Asked => string.Equals(Environment.GetEnvironmentVariable("TAMBORIN_AUDIO"), "on", StringComparison.OrdinalIgnoreCase);
}
