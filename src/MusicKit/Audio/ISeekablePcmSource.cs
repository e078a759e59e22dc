namespace Tamborin.MusicKit.Audio;

/// <summary>A source that can be read again from any frame, so an import can make several passes over a long song.</summary>
internal interface ISeekablePcmSource : IPcmSource
{
    /// <summary>Moves to a frame; the next read starts there.</summary>
    void Seek(long frame);
}
