using System.Collections;
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Finds the player's country from the public IP address by asking geolocation services in turn;
/// reports an upper-case country code, or "OTHER" when none answered one. With no services
/// configured, or offline, nothing is sent and the answer is "OTHER" at once.
/// </summary>
public static class IPManager
{
    public const string Unknown = "OTHER";
    public const int TruncLength = 160;
    private const int TimeoutSeconds = 8;
    private const float TooManyRequestsDelay = 0.8f;

    /// <summary>The services asked in order (a setting; empty by default).</summary>
    public static IReadOnlyList<string> DefaultEndpoints
    {
        get => _defaultEndpoints.Value;
        set => _defaultEndpoints.Value = value;
    }

    private static readonly RuntimeValue<IReadOnlyList<string>> _defaultEndpoints = new(Array.Empty<string>());
    private static readonly RuntimeValue<bool> _offline = new(false);

    /// <summary>When true nothing leaves the machine: every lookup reports "OTHER" at once.</summary>
    public static bool Offline
    {
        get => _offline.Value;
        set => _offline.Value = value;
    }

    /// <summary>Takes the endpoints from the settings.</summary>
    public static void Configure(OnlineOptions options, bool offline)
    {
        ArgumentNullException.ThrowIfNull(options);
        DefaultEndpoints = options.CountryLookupEndpoints.Where(e => !string.IsNullOrWhiteSpace(e)).Select(e => e.Trim()).ToArray();
        Offline = offline;
    }

    /// <summary>
    /// Starts the lookup as a routine on <paramref name="host"/>; <paramref name="onDone"/> receives the
    /// result once. A non-empty <paramref name="overrideEndpoint"/> is the only service asked.
    /// </summary>
    public static void GetCountryCode(Behaviour? host, Action<string>? onDone, string? overrideEndpoint = null)
    {
        onDone ??= _ => { };
        if (host == null || !host.isActiveAndEnabled)
        {
            Debug.LogError("[IPManager] GetCountryCode needs an active host for its routine");
            onDone(Unknown);
            return;
        }
        var endpoints = string.IsNullOrEmpty(overrideEndpoint) ? DefaultEndpoints.ToArray() : new[] { overrideEndpoint };
        if (Offline || endpoints.Length == 0)
        {
            Debug.Log("[IPManager] country lookup is off (" + (Offline ? "offline" : "no endpoints") + "): " + Unknown);
            onDone(Unknown);
            return;
        }
        host.StartCoroutine(CoGetCountryCode(endpoints, onDone));
    }

    /// <summary>The country of a service's answer, or null.</summary>
    public static string? ParseCountry(string url, string? body)
    {
        if (string.IsNullOrEmpty(body)) return null;
        IpGeneric? answer;
        try
        {
            answer = JsonUtil.Deserialize<IpGeneric>(body);
        }
        catch (Exception e)
        {
            Debug.LogWarning("[IPManager] JSON parse failed: " + e.Message);
            return null;
        }
        if (answer is null) return null;
        string? country = answer.Country ?? answer.Country_Code ?? answer.CountryCode ?? answer.Cc;
        return string.IsNullOrEmpty(country) ? null : country;
    }

    /// <summary>At most 160 characters, longer text cut and followed by "...".</summary>
    public static string Trunc(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        return s.Length <= TruncLength ? s : s[..TruncLength] + "...";
    }

    private static IEnumerator CoGetCountryCode(string[] endpoints, Action<string> onDone)
    {
        bool found = false;
        void Found(string country)
        {
            found = true;
            onDone(country);
        }
        for (int i = 0; i < endpoints.Length && !found; i++)
            yield return TryOnce(endpoints[i], Found, finalAttempt: i == endpoints.Length - 1);
    }

    private static IEnumerator TryOnce(string url, Action<string> onDone, bool finalAttempt)
    {
        HttpRequest? req = null;
        try
        {
            req = HttpRequest.Get(url);
            req.SetRequestHeader("User-Agent", "curl/7.81.0");
            req.timeout = TimeoutSeconds;
            req.Send();
        }
        catch (Exception e)
        {
            Debug.LogWarning("[IPManager] GET " + url + " not sent: " + e.Message);
            req?.Dispose();
            req = null;
        }

        bool failed = true;
        if (req is not null)
        {
            using (req)
            {
                yield return req;
                bool ok = req.result == HttpRequestResult.Success;
                string body = req.downloadHandler.text;
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "[IPManager] GET {0} -> code={1}, ok={2}, body={3}",
                    url, req.responseCode, ok ? "True" : "False", Trunc(body)));
                if (ok && req.responseCode == 200 && ParseCountry(url, body) is { } country)
                {
                    failed = false;
                    onDone(country.ToUpperInvariant());
                }
                else if (req.responseCode == 429)
                {
                    yield return new WaitForSeconds(TooManyRequestsDelay);
                }
            }
        }
        if (failed && finalAttempt) onDone(Unknown);
    }
}
