using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The desktop's stand-in for the native toolkit: sponsor cards for advertisements, a JSON-lines file
/// for analytics, remote configuration from a JSON file in the data folder (refreshed from the game
/// server when one answers) and lifecycle reports from window focus and quit. Reports go to the
/// <see cref="ReceiveJavaCall"/> component by name, one frame after they are raised, as platform
/// messages do. One toolkit per runtime.
/// </summary>
public sealed class DesktopToolkit
{
    private readonly Runtime _runtime;
    private readonly Queue<(string method, string arg)> _outbox = new();
    private JsonObject? _remoteValues;
    private HttpRequest? _fetch;
    private bool _started;
    private bool _analyticsWarned;

    private DesktopToolkit(Runtime runtime, ToolkitSettings settings)
    {
        _runtime = runtime;
        Settings = settings;
        runtime.AddFrameHook(FramePhase.EarlyUpdate, Pump);
        runtime.Quitting += OnQuitting;
    }

    /// <summary>The toolkit of the running runtime, made on first use from the "Toolkit" settings.</summary>
    public static DesktopToolkit Current
    {
        get
        {
            // A static factory: asked for every frame, so no closure is made each time.
            return Runtime.Current.Services.GetOrAdd(static () => new DesktopToolkit(Runtime.Current, GameSettings.Bind<ToolkitSettings>(ToolkitSettings.Section)));
        }
    }

    public ToolkitSettings Settings { get; }

    public AdProvider Provider => Settings.AdProvider;

    // ---------------- start-up and lifecycle ----------------

    /// <summary>The toolkit's start: the launcher handshake, the banner, and the remote configuration (file, then server).</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        Send("InitLauncher");
        if (Provider == AdProvider.Simulated) Send("BannerLoaded");
        LoadRemoteConfigFile();
        if (!StartRemoteFetch()) Send("OnFetchRemoteConfig");
    }

    /// <summary>The window gained or lost focus (the window host calls this).</summary>
    public void NotifyFocus(bool focused)
    {
        if (focused)
        {
            Send("OnActivityStart");
            Send("OnActivityResume");
        }
        else
        {
            Send("OnActivityPause");
            Send("OnActivityStop");
        }
    }

    private void OnQuitting()
    {
        // No frame follows: the last reports go out at once.
        Deliver("OnActivityStop", string.Empty);
        Deliver("OnActivityDestroy", string.Empty);
        _fetch?.Dispose();
        _fetch = null;
    }

    // ---------------- reports ----------------

    /// <summary>Queues a report for <see cref="ReceiveJavaCall"/>; it is delivered at the start of the next frame.</summary>
    public void Send(string method, string arg = "") => _outbox.Enqueue((method, arg ?? string.Empty));

    private void Pump()
    {
        if (_fetch is not null) PollFetch();
        CurrentCard?.Advance(Time.unscaledDeltaTime);
        var count = _outbox.Count;
        for (int i = 0; i < count; i++)
        {
            var (method, arg) = _outbox.Dequeue();
            Deliver(method, arg);
        }
    }

    private static void Deliver(string method, string arg)
    {
        var receiver = EngineObject.FindObjectOfType<ReceiveJavaCall>();
        if (receiver is null)
        {
            Debug.LogWarning("[Toolkit] 没有 ReceiveJavaCall，丢弃消息 " + method);
            return;
        }
        receiver.OnToolkitMessage(method, arg);
    }

    // ---------------- advertisements ----------------

    public SponsorCard? CurrentCard { get; private set; }

    /// <summary>Raised when a sponsor card is shown; the overlay that draws it claims it.</summary>
    public event Action<SponsorCard>? SponsorCardShown;

    public bool IsAdLoaded => Provider == AdProvider.Simulated;

    /// <summary>Shows a sponsor card; with no advertisement available the close is reported at once (no reward), so no caller waits forever.</summary>
    public void ShowAd(SponsorCardKind kind, string placement, string revenueValueList)
    {
        if (!IsAdLoaded)
        {
            Debug.LogWarning("[Toolkit] 没有可用的广告: " + placement);
            ReportClose(kind, rewarded: false);
            return;
        }
        CurrentCard?.Dismiss();
        var card = new SponsorCard(kind, placement ?? string.Empty, revenueValueList ?? string.Empty, Settings.SponsorSeconds, OnCardClosed);
        CurrentCard = card;
        Debug.Log("[Toolkit] 展示赞助卡 " + kind + " " + card.Placement);
        SponsorCardShown?.Invoke(card);
    }

    private void OnCardClosed(SponsorCard card)
    {
        if (ReferenceEquals(CurrentCard, card)) CurrentCard = null;
        ReportClose(card.Kind, card.Rewarded);
    }

    private void ReportClose(SponsorCardKind kind, bool rewarded)
    {
        if (kind == SponsorCardKind.Rewarded) Send("VideoAdClose", rewarded ? "1" : "0");
        else Send("FullAdClose", string.Empty);
    }

    // ---------------- banner ----------------

    public bool BannerVisible { get; private set; }

    /// <summary>True while the sponsor strip at the bottom of the window should be drawn.</summary>
    public bool ShowsSponsorStrip => BannerVisible && Provider == AdProvider.Simulated;

    public event Action<bool>? BannerVisibilityChanged;

    public void SetBannerVisible(bool visible)
    {
        if (BannerVisible == visible) return;
        BannerVisible = visible;
        BannerVisibilityChanged?.Invoke(visible);
    }

    // ---------------- analytics ----------------

    public string AnalyticsPath => Path.Combine(Application.persistentDataPath, Settings.AnalyticsFile);

    /// <summary>Appends one JSON line: time, event name and its parameters in order.</summary>
    public void TrackEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (!Settings.AnalyticsEnabled) return;
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            writer.WriteString("name", name ?? string.Empty);
            writer.WriteStartObject("params");
            foreach (var (key, value) in parameters) writer.WriteString(key, value);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        try
        {
            File.AppendAllText(AnalyticsPath, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_analyticsWarned) return;
            _analyticsWarned = true;
            Debug.LogWarning("[Toolkit] 无法写入统计文件: " + e.Message);
        }
    }

    // ---------------- remote configuration ----------------

    public string RemoteConfigPath => Path.Combine(Application.persistentDataPath, Settings.RemoteConfigFile);

    /// <summary>The value of a key as text; empty when not set.</summary>
    public string GetRemoteString(string key)
    {
        var node = RemoteValue(key);
        if (node is null) return string.Empty;
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
    }

    public long GetRemoteLong(string key)
    {
        var node = RemoteValue(key) as JsonValue;
        if (node is null) return 0;
        if (node.TryGetValue<long>(out var n)) return n;
        if (node.TryGetValue<double>(out var d) && double.IsFinite(d)) return (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue);
        if (node.TryGetValue<string>(out var s)) return s.ToLong();
        if (node.TryGetValue<bool>(out var b)) return b ? 1 : 0;
        return 0;
    }

    public bool GetRemoteBoolean(string key)
    {
        var node = RemoteValue(key) as JsonValue;
        if (node is null) return false;
        if (node.TryGetValue<bool>(out var b)) return b;
        if (node.TryGetValue<double>(out var d)) return d != 0;
        if (node.TryGetValue<string>(out var s)) return s.Trim() is var t && (t == "1" || t.Equals("true", StringComparison.OrdinalIgnoreCase));
        return false;
    }

    public double GetRemoteDouble(string key)
    {
        var node = RemoteValue(key) as JsonValue;
        if (node is null) return 0.0;
        if (node.TryGetValue<double>(out var d)) return d;
        if (node.TryGetValue<string>(out var s) && TableCells.TryNumber(s, out var parsed)) return parsed;
        return 0.0;
    }

    private JsonNode? RemoteValue(string key)
    {
        if (_remoteValues is null) LoadRemoteConfigFile();
        return key is not null && _remoteValues!.TryGetPropertyValue(key, out var node) ? node : null;
    }

    /// <summary>Reads the values file; a missing or unreadable file gives no values.</summary>
    public void LoadRemoteConfigFile()
    {
        _remoteValues = new JsonObject();
        var path = RemoteConfigPath;
        try
        {
            if (!File.Exists(path)) return;
            if (ParseValues(File.ReadAllText(path)) is { } values) _remoteValues = values;
            else Debug.LogWarning("[Toolkit] remote_config 不是 JSON 对象，已忽略: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Toolkit] 无法读取 remote_config: " + e.Message);
        }
    }

    // The server wraps its answer as {"code":0,"message":"ok","data":{...}}; a bare object is accepted too.
    internal static JsonObject? ParseValues(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject;
            if (root is null) return null;
            if (root.TryGetPropertyValue("data", out var data) && data is JsonObject inner && root.ContainsKey("code"))
            {
                var code = root["code"] as JsonValue;
                return code is not null && code.TryGetValue<int>(out var c) && c == 0 ? (JsonObject)inner.DeepClone() : null;
            }
            return root;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private bool StartRemoteFetch()
    {
        var url = Settings.RemoteConfigUrl;
        if (string.IsNullOrWhiteSpace(url)) return false;
        try
        {
            var request = HttpRequest.Get(url);
            request.timeout = Math.Max(1, Settings.RemoteConfigTimeoutSeconds);
            _fetch = request.Send();
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or UriFormatException)
        {
            Debug.LogWarning("[Toolkit] 远程配置地址无效: " + e.Message);
            return false;
        }
    }

    private void PollFetch()
    {
        // The runtime publishes finished requests at the start of each frame; pumping here as well
        // would make every other request's completion visible in the middle of a frame.
        var request = _fetch!;
        if (!request.isDone) return;
        _fetch = null;
        using (request)
        {
            if (request.result == HttpRequestResult.Success && ParseValues(request.downloadHandler.text) is { } values)
            {
                _remoteValues = values;
                SaveRemoteValues(values);
            }
            else
            {
                Debug.LogWarning("[Toolkit] 远程配置获取失败，使用本地值: " + (request.error ?? request.result.ToString()));
            }
        }
        Send("OnFetchRemoteConfig");
    }

    private void SaveRemoteValues(JsonObject values)
    {
        var path = RemoteConfigPath;
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, values.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Toolkit] 无法保存 remote_config: " + e.Message);
        }
    }
}
