namespace Tamborin.Engine;

/// <summary>
/// The player's render quality choice, kept in the store under <see cref="StoreKey"/> as "Auto", "High" or
/// "Low". A settings screen reads <see cref="Current"/> and calls <see cref="Apply"/>; a window opened with
/// <see cref="DesktopHostOptions.RenderQuality"/> null starts from the stored choice.
/// </summary>
public static class RenderQualitySetting
{
    public const string StoreKey = "RenderQuality";

    /// <summary>The stored choice; Auto when nothing (or something unknown) is stored.</summary>
    public static RenderQuality Current =>
        Enum.TryParse<RenderQuality>(Prefs.GetString(StoreKey, nameof(RenderQuality.Auto)), ignoreCase: false, out var q)
        && Enum.IsDefined(q) ? q : RenderQuality.Auto;

    /// <summary>Stores the choice and applies it to the running window at once (nothing to apply headless).</summary>
    public static void Apply(RenderQuality quality)
    {
        if (!Enum.IsDefined(quality)) throw new ArgumentOutOfRangeException(nameof(quality), quality, "Unknown render quality.");
        Prefs.SetString(StoreKey, quality.ToString());
        if (Runtime.HasCurrent && Runtime.Current.Backend is RaylibBackend window) window.RenderQuality = quality;
    }
}
