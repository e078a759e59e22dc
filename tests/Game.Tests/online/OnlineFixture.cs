using Tamborin.Engine;

namespace Tamborin.Game.Tests.Online;

/// <summary>
/// A headless runtime with a manual device clock and a log sink. The online hooks belong to the runtime,
/// so each fixture starts from the defaults.
/// </summary>
internal sealed class OnlineFixture : IDisposable
{
    public const string Secret = "0f8c2d7e-3b1a-4c5d-9e6f-a1b2c3d4e5f6";

    public OnlineFixture(DateTimeOffset? now = null, TimeZoneInfo? zone = null)
    {
        Clock = new ManualTimeProvider(now ?? new DateTimeOffset(2026, 12, 30, 10, 0, 0, TimeSpan.Zero), zone ?? TimeZoneInfo.Utc);
        Host = new HeadlessHost();
        OnlineTime.Provider = Clock;
        Debug.AddLocalSink(Log);
    }

    public HeadlessHost Host { get; }
    public ManualTimeProvider Clock { get; }
    public MemoryLogSink Log { get; } = new();

    public VelloroApiClient Client => VelloroApiClient.Instance!;
    public RecordDataManager Records => RecordDataManager.Instance!;

    /// <summary>The client pointed at a server with the test secret.</summary>
    public VelloroApiClient UseServer(string baseUrl, string secret = Secret)
    {
        Client.Configure(new OnlineOptions { BaseUrl = baseUrl, AppSecret = secret });
        return Client;
    }

    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        // Requests finish in wall-clock time; frames are simulated, so pace them a little.
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        Debug.RemoveLocalSink(Log);
        Host.Dispose();
    }
}
