namespace Tamborin.Engine.Tests.Desktop;

/// <summary>A table of real-audio cases; runs under the same condition as <see cref="RealAudioFactAttribute"/>.</summary>
public sealed class RealAudioTheoryAttribute : TheoryAttribute
{
    public RealAudioTheoryAttribute()
    {
        if (!RealAudioFactAttribute.Asked) Skip = "real-audio test: set TAMBORIN_AUDIO=on to play through the sound device";
    }
}
