namespace Tamborin;

/// <summary>Settings section "Resources": where songs that are not packaged are fetched from.</summary>
public sealed class ResourceSettings
{
    public const string Section = "Resources";

    /// <summary>The song content server (scheme and host, no trailing slash). Empty: the game's in-process server.</summary>
    public string ResourceServerUrl { get; set; } = "";
}
