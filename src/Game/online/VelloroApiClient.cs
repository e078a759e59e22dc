using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The game's client of the game server: signed JSON requests for the player save and the reads
/// (leaderboards, player record), plus the unsigned clock query. Every request is a routine on this
/// component that waits for the engine's polled request, so no frame ever waits for the network.
/// </summary>
public sealed partial class VelloroApiClient : MonoSingleton<VelloroApiClient>
{
    public const string DefaultAppCode = "tamborin";
    private const string JsonType = "application/json";

    /// <summary>Origin of the API server, without trailing slash.</summary>
    public string baseUrl = "";

    /// <summary>The app's code on the server: the second path segment of every signed endpoint.</summary>
    public string appCode = DefaultAppCode;

    // The shared secret: only ever fed to the signature, never logged, never put in a header or body.
    private string _appSecret = "";

    /// <summary>True when a signing secret has been set.</summary>
    public bool HasAppSecret => _appSecret.Length > 0;

    /// <summary>
    /// True while the server's address is still coming (the in-process server is starting): requests
    /// made meanwhile wait for it instead of failing, so the launch's early reads and saves go out once it listens.
    /// </summary>
    public bool AwaitingServer { get; set; }

    /// <summary>Requests started and not yet answered (waiting ones included).</summary>
    public int PendingRequests { get; private set; }

    /// <summary>
    /// Applies the deployment settings. With no <see cref="OnlineOptions.BaseUrl"/>, or when
    /// <paramref name="offline"/>, the client talks to the in-process server the game started, with
    /// that server's secret.
    /// </summary>
    public void Configure(OnlineOptions options, string? localServerUrl = null, string? localServerSecret = null, bool offline = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        bool remote = !offline && !string.IsNullOrWhiteSpace(options.BaseUrl);
        baseUrl = (remote ? options.BaseUrl : localServerUrl ?? "").Trim().TrimEnd('/');
        string secret = remote || string.IsNullOrEmpty(localServerSecret) ? options.AppSecret : localServerSecret;
        _appSecret = (secret ?? "").Trim();
        AwaitingServer = false;
        Debug.Log("[VelloroApiClient] server " + (baseUrl.Length == 0 ? "(none)" : baseUrl) + (remote ? "" : " (in-process)"));
    }

    // Every request goes through here: it waits while the address is coming. Without one it goes out as it is and
    // fails as a malformed address, through the request's own completion, a frame later like any network error.
    private IEnumerator WhenServerKnown(IEnumerator request)
    {
        PendingRequests++;
        try
        {
            while (AwaitingServer) yield return null;
            yield return request;
        }
        finally
        {
            PendingRequests--;
        }
    }

    /// <summary>Sends one signed POST of <paramref name="bodyObj"/> as compact JSON; exactly one callback runs.</summary>
    public IEnumerator PostJson(string path, string query, object? bodyObj, Action<string>? onOk, Action<string>? onErr)
    {
        string pathWithQuery = string.IsNullOrEmpty(query) ? path : path + "?" + query;
        string body = JsonUtil.Serialize(bodyObj);
        using var req = HttpRequest.Post(baseUrl + pathWithQuery, body, JsonType);
        Sign(req, pathWithQuery, MinifyJson(body), withAccept: false);
        req.Send();
        yield return req;

        string text = req.downloadHandler.text;
        Debug.Log("req.downloadHandler.text: " + text);
        if (req.result == HttpRequestResult.Success)
            onOk?.Invoke(text);
        else
            onErr?.Invoke(string.Format(CultureInfo.InvariantCulture, "{0}:{1}\n{2}", req.responseCode, req.error, text));
    }

    /// <summary>Saves the player's profile, and the scores that are given, to /api/{app}/player/save.</summary>
    public Coroutine UpdatePlayerInfo(string nickname, int? totalScore, int? weeklyScore, Action<string>? onSuccess, Action<string>? onError)
    {
        var records = RecordDataManager.Instance;
        string storedId = records?.RankUserId ?? "";
        var body = BuildSaveRequest(storedId.Length == 0 ? null : storedId, nickname, records?.UserHead, totalScore, weeklyScore);
        return StartCoroutine(WhenServerKnown(PostJson("/api/" + appCode + "/player/save", "", body, onSuccess, onError)));
    }

    /// <summary>Stores the player id of a save answer ("data.userId") when it is new.</summary>
    public static void ParseJsonToUserData(string json)
    {
        string? userId;
        try
        {
            userId = JsonPath.GetString(JsonPath.Parse(json ?? ""), "data.userId");
        }
        catch (Exception e)
        {
            Debug.LogWarning("[PostJson] parse userId fail: " + e.Message);
            return;
        }
        var records = RecordDataManager.Instance;
        if (string.IsNullOrEmpty(userId) || records is null || userId == records.RankUserId) return;
        records.RankUserId = userId;
        Debug.Log("[PostJson] saved userId = " + userId);
    }

    /// <summary>Developer console: registers a fresh player with a random name, head icon and scores.</summary>
    public Coroutine GM_CreateRandomAccount(Action<string>? onSuccess, Action<string>? onError)
    {
        var pool = RankUserNameEntity.Instance;
        string name = pool.IsReady ? pool.GetRandomName() : "Player" + Random.Shared.Next(1000, 9999);
        string head = "Tamborin_Rank_HeadIcon" + Random.Shared.Next(1, 21);
        var records = RecordDataManager.Instance;
        if (records is not null) records.RankUserId = "";
        var body = BuildSaveRequest(null, name, head, Random.Shared.Next(0, 100), Random.Shared.Next(0, 50));
        Action<string> failed = err =>
        {
            Debug.LogWarning("[GM_CreateRandomAccount] fail: " + err);
            onError?.Invoke(err);
        };
        return StartCoroutine(WhenServerKnown(PostJson("/api/" + appCode + "/player/save", "", body,
            resp =>
            {
                Debug.Log("[GM_CreateRandomAccount] created. resp=" + resp);
                onSuccess?.Invoke(resp);
            },
            failed)));
    }

    /// <summary>Compact JSON with the device model, the operating system and the graphics device.</summary>
    public static string GetDeviceJson() => JsonUtil.Serialize(new DeviceInfo
    {
        dev = Application.deviceModel,
        os = RuntimeInformation.OSDescription,
        gpu = GraphicsDeviceName,
    });

    /// <summary>The graphics device the window backend reports; empty when none (headless).</summary>
    public static string GraphicsDeviceName
    {
        get => _graphicsDeviceName.Value;
        set => _graphicsDeviceName.Value = value;
    }

    private static readonly RuntimeValue<string> _graphicsDeviceName = new("");

    /// <summary>The device's current UTC offset as "+08:00", "-05:30", "+00:00"; null when it cannot be read.</summary>
    public static string? GetTimezoneOffset()
    {
        try
        {
            var offset = OnlineTime.LocalZone.GetUtcOffset(OnlineTime.UtcNow);
            int minutes = (int)Math.Round(offset.TotalMinutes);
            int abs = Math.Abs(minutes);
            return string.Format(CultureInfo.InvariantCulture, "{0}{1:00}:{2:00}", minutes >= 0 ? "+" : "-", abs / 60, abs % 60);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Base64(HMAC-SHA256(key = secret, message = Base64(appCode + timestamp + nonce + path?query + minified body + secret))).</summary>
    public static string BuildXSignature_HMAC_Base64(string appCode, string appSecret, string timestamp, string nonce,
        string urlPathWithQuery, string bodyMinified)
    {
        string text = string.Concat(appCode, timestamp, nonce, urlPathWithQuery, bodyMinified, appSecret);
        string inner = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(appSecret ?? ""), Encoding.UTF8.GetBytes(inner));
        return Convert.ToBase64String(mac);
    }

    /// <summary>
    /// The body as it is signed: every space, line feed, carriage return and tab removed, inside
    /// strings too (the body on the wire keeps them). Absent or empty text gives the empty text.
    /// </summary>
    public static string MinifyJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return "";
        var sb = new StringBuilder(json.Length);
        foreach (char c in json)
            if (c is not (' ' or '\n' or '\r' or '\t')) sb.Append(c);
        return sb.ToString();
    }

    private SavePlayerRequest BuildSaveRequest(string? userId, string nickname, string? head, int? totalScore, int? weeklyScore)
    {
        var metadata = new Dictionary<string, object?>();
        if (totalScore is { } total) metadata["score"] = total;
        if (weeklyScore is { } weekly) metadata["scoreweek"] = weekly;
        return new SavePlayerRequest
        {
            userId = userId,
            username = nickname,
            userEmail = null,
            displayName = nickname,
            avatarData = head,
            language = Application.systemLanguage.ToString(),
            location = null,
            timezone = GetTimezoneOffset(),
            data = null,
            version = Application.version,
            uuid = Application.deviceUniqueIdentifier,
            devices = GetDeviceJson(),
            requestId = Guid.NewGuid().ToString("D"),
            metadata = metadata,
        };
    }

    // Headers in the server's documented order; the signature covers the path and query exactly as sent.
    private void Sign(HttpRequest req, string pathWithQuery, string minifiedBody, bool withAccept)
    {
        string timestamp = OnlineTime.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        string nonce = Guid.NewGuid().ToString("D");
        string signature = BuildXSignature_HMAC_Base64(appCode, _appSecret, timestamp, nonce, pathWithQuery, minifiedBody);
        req.SetRequestHeader("Content-Type", JsonType);
        if (withAccept) req.SetRequestHeader("Accept", JsonType);
        req.SetRequestHeader("X-Signature", signature);
        req.SetRequestHeader("X-Timestamp", timestamp);
        req.SetRequestHeader("X-Nonce", nonce);
    }

    private sealed class DeviceInfo
    {
        public string? dev;
        public string? os;
        public string? gpu;
    }
}
