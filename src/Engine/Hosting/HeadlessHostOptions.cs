namespace Tamborin.Engine;

/// <summary>How a headless host runs.</summary>
public sealed class HeadlessHostOptions
{
    /// <summary>Seconds per frame (1/60 by default).</summary>
    public float FixedStep { get; set; } = 1f / 60f;
    /// <summary>Pace frames in real time.</summary>
    public bool Realtime { get; set; }
    /// <summary>Data folder; a temporary one (removed on dispose) when null.</summary>
    public string? DataPath { get; set; }
    /// <summary>Packaged assets folder; found automatically when null.</summary>
    public string? AssetRoot { get; set; }
    /// <summary>Throw game-code exceptions out of a frame (the default for tests).</summary>
    public bool RethrowExceptions { get; set; } = true;
    /// <summary>Virtual screen width.</summary>
    public int ScreenWidth { get; set; } = 540;
    /// <summary>Virtual screen height.</summary>
    public int ScreenHeight { get; set; } = 960;
    /// <summary>System language override.</summary>
    public string? Language { get; set; }
    /// <summary>Program version.</summary>
    public string Version { get; set; } = "1.0.0";
}
