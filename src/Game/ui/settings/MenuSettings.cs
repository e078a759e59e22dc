using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI.Settings;

/// <summary>Settings section "Menu": the privacy-policy page and the settings screen's hidden switch sequence.</summary>
public sealed class MenuSettings
{
    public const string Section = "Menu";
    public const string DefaultPrivacyPage = "privacy.html";
    public const string DefaultSecretSequence = "Music:2,Vibrate:1,Music:1,Vibrate:3";

    /// <summary>An absolute address, or a file under the packaged assets (opened as a file URL).</summary>
    public string PrivacyPolicyUrl { get; set; } = DefaultPrivacyPage;

    /// <summary>Four steps "Switch:count" separated by commas; the switches are Music and Vibrate.</summary>
    public string SecretSequence { get; set; } = DefaultSecretSequence;

    public static MenuSettings Current => GameSettings.Bind<MenuSettings>(Section);

    /// <summary>The address to open: absolute ones as given, anything else as a file URL under the asset root.</summary>
    public string ResolvePrivacyUrl()
    {
        string value = string.IsNullOrWhiteSpace(PrivacyPolicyUrl) ? DefaultPrivacyPage : PrivacyPolicyUrl.Trim();
        if (Uri.TryCreate(value, UriKind.Absolute, out var absolute) && !absolute.IsFile) return absolute.AbsoluteUri;
        string path = Path.IsPathRooted(value) ? value : Path.Combine(Runtime.Current.Resources.AssetRoot, value);
        return new Uri(Path.GetFullPath(path)).AbsoluteUri;
    }

    /// <summary>The sequence as steps; a malformed setting falls back to the default with a warning.</summary>
    public IReadOnlyList<(SettingsUI.SecretKey key, int count)> ParseSecretSteps()
    {
        if (TryParse(SecretSequence, out var steps)) return steps;
        Debug.LogWarning("[SettingsUI] Menu:SecretSequence is not four \"Music|Vibrate:count\" steps; using the default");
        TryParse(DefaultSecretSequence, out steps);
        return steps;
    }

    public static bool TryParse(string? text, out List<(SettingsUI.SecretKey key, int count)> steps)
    {
        steps = new List<(SettingsUI.SecretKey, int)>();
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var pair = part.Split(':', StringSplitOptions.TrimEntries);
            if (pair.Length != 2 || !Enum.TryParse(pair[0], ignoreCase: true, out SettingsUI.SecretKey key) || !Enum.IsDefined(key)
                || !int.TryParse(pair[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
                return false;
            steps.Add((key, count));
        }
        return steps.Count == 4;
    }
}
