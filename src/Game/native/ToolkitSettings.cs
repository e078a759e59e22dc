namespace Tamborin;

/// <summary>Settings section "Toolkit" of the desktop toolkit layer.</summary>
public sealed class ToolkitSettings
{
    public const string Section = "Toolkit";

    public AdProvider AdProvider { get; set; } = AdProvider.Simulated;

    /// <summary>Seconds a sponsor card counts down before it may close with the reward.</summary>
    public float SponsorSeconds { get; set; } = 5f;

    /// <summary>Writes analytics events to the data folder when true.</summary>
    public bool AnalyticsEnabled { get; set; } = true;

    public string AnalyticsFile { get; set; } = "analytics.jsonl";

    public string RemoteConfigFile { get; set; } = "remote_config.json";

    /// <summary>The game server's remote-configuration address; empty: the file alone.</summary>
    public string RemoteConfigUrl { get; set; } = string.Empty;

    public int RemoteConfigTimeoutSeconds { get; set; } = 5;
}
