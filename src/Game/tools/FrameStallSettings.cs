namespace Tamborin;

/// <summary>The "Testing" settings section: frames to hold during play (see <see cref="FrameStaller"/>).</summary>
public sealed class FrameStallSettings
{
    /// <summary>Comma-separated hold lengths in milliseconds, used in turn; empty: none.</summary>
    public string FrameStallsMs { get; set; } = string.Empty;
    /// <summary>Real seconds of play between held frames.</summary>
    public float FrameStallEverySeconds { get; set; } = 6f;
}
