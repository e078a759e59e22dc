namespace Tamborin.Engine;

/// <summary>How a runtime is set up.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The persistent data folder; created when missing.</summary>
    public string DataPath { get; set; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tamborin");
    /// <summary>The packaged assets folder; found next to the program or above it when null.</summary>
    public string? AssetRoot { get; set; }
    /// <summary>Version shown by <see cref="Application.version"/>.</summary>
    public string Version { get; set; } = "1.0.0";
    /// <summary>Throw game-code exceptions out of a frame (tests) instead of only logging them.</summary>
    public bool RethrowExceptions { get; set; }
    /// <summary>Window or virtual screen width in pixels.</summary>
    public int ScreenWidth { get; set; } = 540;
    /// <summary>Window or virtual screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = 960;
    /// <summary>Overrides the system language (e.g. "en", "zh-CN"); null reads the machine's.</summary>
    public string? Language { get; set; }
}
