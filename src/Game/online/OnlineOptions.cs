namespace Tamborin;

/// <summary>
/// Deployment settings of the online services, bound from the "Online" section. The defaults serve a
/// local install: no remote server (the game's in-process server answers) and no country lookup.
/// </summary>
public sealed class OnlineOptions
{
    public const string SectionName = "Online";

    /// <summary>Origin of the game server, e.g. https://play.example.org. Empty: the in-process server.</summary>
    public string BaseUrl { get; set; } = "";

    /// <summary>
    /// Shared signing secret of a remote server (GUID form). Empty: the in-process server's own
    /// per-installation secret. Never logged, never sent.
    /// </summary>
    public string AppSecret { get; set; } = "";

    /// <summary>Country lookup services, asked in order. Empty by default: public services are opt-in.</summary>
    public List<string> CountryLookupEndpoints { get; set; } = new();

    /// <summary>The "Online" section of the loaded game settings (the defaults when none are loaded).</summary>
    public static OnlineOptions FromSettings() => GameSettings.Bind<OnlineOptions>(SectionName);
}
