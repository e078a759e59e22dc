using Tamborin.Engine;
using Tamborin.Server;

namespace Tamborin;

/// <summary>
/// Wires the online side at launch, for the window and headless alike: the command line's
/// <c>--server</c> and <c>--offline</c> applied to the settings, the country lookup, the song content
/// server, the API client (a remote server, or the in-process one once it listens), the server clock,
/// the leaderboards' share of every finished run, and the native toolkit with its remote configuration from
/// the same server. Lives on a persistent object so that waiting for the in-process server never holds a frame.
/// </summary>
public sealed class GameServices : Behaviour
{
    private Task<RunningServer>? _localStart;
    private OnlineOptions _online = new();
    private bool _offline;

    /// <summary>True once the API client knows its server (or knows there is none) and the services are started.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The services of this launch; null before <see cref="Launch"/>.</summary>
    public static GameServices? Current
    {
        get => _current.Value;
        private set => _current.Value = value;
    }

    private static readonly RuntimeValue<GameServices?> _current = new((GameServices?)null);

    /// <summary>Applies the launch's options and starts the services; call once, before the first scene.</summary>
    public static GameServices Launch(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ApplyToSettings(options);
        // A finished run's stars become leaderboard points.
        GameDataManager.ResultRecorder = new LeaderboardResultRecorder();
        // The toolkit hears the window's focus as the platform's lifecycle reports.
        Application.focusChanged += focused => DesktopToolkit.Current.NotifyFocus(focused);
        var go = new GameObject("GameServices");
        DontDestroyOnLoad(go);
        var services = go.AddComponent<GameServices>();
        services.Begin(options.Offline);
        Current = services;
        return services;
    }

    /// <summary>
    /// Writes <c>--server</c> over the online and song-content addresses; <c>--offline</c> clears every
    /// remote address instead (the in-process server serves both, the toolkit reads its file or that server).
    /// </summary>
    public static void ApplyToSettings(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = GameSettings.Current ??= new SettingsLoader().Load();
        var config = settings.Configuration;
        if (options.Offline)
        {
            if (options.ServerUrl is not null) Debug.LogWarning("[Launch] --offline: the --server address is not used");
            config[OnlineOptions.SectionName + ":" + nameof(OnlineOptions.BaseUrl)] = "";
            config[ResourceSettings.Section + ":" + nameof(ResourceSettings.ResourceServerUrl)] = "";
            config[ToolkitSettings.Section + ":" + nameof(ToolkitSettings.RemoteConfigUrl)] = "";
        }
        else if (options.ServerUrl is { } url)
        {
            string origin = url.Trim().TrimEnd('/');
            config[OnlineOptions.SectionName + ":" + nameof(OnlineOptions.BaseUrl)] = origin;
            config[ResourceSettings.Section + ":" + nameof(ResourceSettings.ResourceServerUrl)] = origin;
        }
    }

    /// <summary>The remote-configuration address on a game server: /api/{app}/config.</summary>
    public static string RemoteConfigUrlOf(string serverOrigin, string appCode) =>
        serverOrigin.TrimEnd('/') + "/api/" + appCode + "/config";

    private void Begin(bool offline)
    {
        _offline = offline;
        _online = OnlineOptions.FromSettings();
        IPManager.Configure(_online, offline);
        // The song-content side starts the in-process server itself when it has no address.
        _ = ResourceManager.Instance;
        var client = VelloroApiClient.Instance;
        if (client is null) return;
        bool remote = !offline && !string.IsNullOrWhiteSpace(_online.BaseUrl);
        if (remote)
        {
            if (string.IsNullOrWhiteSpace(_online.AppSecret))
                Debug.LogWarning("[Launch] a game server is set but no Online:AppSecret: it will refuse the signed requests");
            client.Configure(_online, offline: false);
            Ready(client);
            return;
        }
        client.AwaitingServer = true;
        _localStart = LocalServer.Starting
            ?? LocalServer.EnsureStarted(Application.persistentDataPath, LocalServer.DefaultContentFolder(Runtime.Current.Resources.AssetRoot));
    }

    protected override void Update()
    {
        if (IsReady || _localStart is not { IsCompleted: true } start) return;
        var client = VelloroApiClient.Instance;
        if (client is null) return;
        if (start.IsCompletedSuccessfully)
        {
#pragma warning disable RS0030 // read only once the task has completed: it never blocks
            client.Configure(_online, start.Result.BaseUrl.ToString(), start.Result.AppSecret, _offline);
#pragma warning restore RS0030
        }
        else
        {
            // The start's own error is logged by the server host; requests fail with a clear text.
            client.AwaitingServer = false;
            Debug.LogError("[Launch] the in-process server did not start: leaderboards and downloads are unavailable");
        }
        Ready(client);
    }

    // The clock, the toolkit (remote configuration from the same server), the bridge that hears it.
    private void Ready(VelloroApiClient client)
    {
        IsReady = true;
        _ = ReceiveJavaCall.Instance;
        var toolkit = DesktopToolkit.Current;
        if (string.IsNullOrWhiteSpace(toolkit.Settings.RemoteConfigUrl) && client.baseUrl.Length > 0)
            toolkit.Settings.RemoteConfigUrl = RemoteConfigUrlOf(client.baseUrl, client.appCode);
        toolkit.Start();
        _ = ServerTimeManager.Instance;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
