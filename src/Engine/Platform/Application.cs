namespace Tamborin.Engine;

/// <summary>The program: folders, version, language, device, quitting.</summary>
public static class Application
{
    private static PlatformInfo Info => Runtime.Current.Platform;

    /// <summary>The persistent data folder.</summary>
    public static string persistentDataPath => Info.PersistentDataPath;
    /// <summary>The packaged streaming-assets folder ("StreamingAssets" under the assets folder).</summary>
    public static string streamingAssetsPath => Path.Combine(Runtime.Current.Resources.AssetRoot, "StreamingAssets");
    /// <summary>The program's version.</summary>
    public static string version => Info.Version;
    /// <summary>True while a runtime is running.</summary>
    public static bool isPlaying => Runtime.HasCurrent;
    /// <summary>True in a headless run.</summary>
    public static bool isHeadless => Runtime.Current.Backend.IsHeadless;
    /// <summary>Requested frames per second.</summary>
    public static int targetFrameRate
    {
        get => Info.TargetFrameRate;
        set => Info.TargetFrameRate = value;
    }
    /// <summary>The language tag of the system (or the override).</summary>
    public static string languageTag => Info.Language;

    /// <summary>The system language.</summary>
    public static SystemLanguage systemLanguage
    {
        get
        {
            var tag = Info.Language;
            if (tag.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
                return tag.Contains("TW", StringComparison.OrdinalIgnoreCase) || tag.Contains("HK", StringComparison.OrdinalIgnoreCase) ||
                       tag.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                    ? SystemLanguage.ChineseTraditional
                    : SystemLanguage.ChineseSimplified;
            var two = tag.Length >= 2 ? tag[..2].ToLowerInvariant() : tag;
            return two switch
            {
                "en" => SystemLanguage.English,
                "ja" => SystemLanguage.Japanese,
                "ko" => SystemLanguage.Korean,
                "fr" => SystemLanguage.French,
                "de" => SystemLanguage.German,
                "es" => SystemLanguage.Spanish,
                "pt" => SystemLanguage.Portuguese,
                "ru" => SystemLanguage.Russian,
                "" or "iv" => SystemLanguage.English,
                _ => SystemLanguage.Unknown,
            };
        }
    }

    /// <summary>The machine's model name.</summary>
    public static string deviceModel => $"Desktop {Environment.OSVersion.Platform} {(Environment.Is64BitOperatingSystem ? "x64" : "x86")}";
    /// <summary>A stable id of this installation.</summary>
    public static string deviceUniqueIdentifier => Info.DeviceId;

    /// <summary>Opens an address in the browser (recorded, and opened by the window backend).</summary>
    public static void OpenURL(string url)
    {
        Info.OpenedUrls.Add(url);
        Debug.Log("[Application] OpenURL " + url);
        Info.UrlOpener?.Invoke(url);
    }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;

    /// <summary>True while the window has the input focus; always true in a headless run.</summary>
    public static bool isFocused => Runtime.Current.HasFocus;

    /// <summary>Raised with true when the window gains the input focus and false when it loses it; never raised headless.</summary>
    public static event Action<bool>? focusChanged
    {
        add => Runtime.Current.FocusChanged += value;
        remove => Runtime.Current.FocusChanged -= value;
    }

    /// <summary>Raised once per drop of files on the window, with their full paths, before this frame's Update.</summary>
    public static event Action<IReadOnlyList<string>>? filesDropped
    {
        add => Runtime.Current.FilesDropped += value;
        remove => Runtime.Current.FilesDropped -= value;
    }

    /// <summary>Raised when the program shuts down.</summary>
    public static event Action? quitting
    {
        add => Runtime.Current.Quitting += value;
        remove => Runtime.Current.Quitting -= value;
    }
}
