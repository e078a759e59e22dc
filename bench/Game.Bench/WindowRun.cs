using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.Game.Bench;

/// <summary>
/// A packaged song played by the bot in a real window (540 × 960 unless asked) with vsync off, stepped 1/60 s of
/// game time a frame. The client size is as given, neither fitted to the screen nor remembered: a figure
/// belongs to that size.
/// </summary>
public static class WindowRun
{
    public const float Step = 1f / 60f;

    /// <summary>
    /// Opens the window, starts the run (after <paramref name="beforeStart"/>, for settings) and steps until it
    /// plays; null (window closed, reason printed) when it does not start within a minute.
    /// </summary>
    public static DesktopHost? Start(int songId, string data, Action? beforeStart = null,
        int width = 540, int height = 960, RenderQuality quality = RenderQuality.High)
    {
        var options = LaunchOptions.Parse(["--song", songId.ToString(CultureInfo.InvariantCulture), "--autoplay", "--player-runs", "1", "--offline"]);
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = width,
            Height = height,
            Resizable = false,
            VSync = false,
            Audio = false,
            FitToScreen = false,
            PlacementKeys = null,
            RenderQuality = quality,
            Runtime = new RuntimeOptions { DataPath = data, AssetRoot = ResourceRegistry.FindAssetRoot(), Version = "bench" },
        });
        beforeStart?.Invoke();
        GameSession.Start(host.Runtime, options, Step);
        // Uncapped: the figures are the frames' work and what they show, not the wait for the next 1/60 s.
        Application.targetFrameRate = -1;
        for (int i = 0; i < 60 * 60 && GameDataManager.Instance.GameState != GameState.Playing; i++) host.Step(Step);
        if (GameDataManager.Instance.GameState == GameState.Playing) return host;
        Console.Error.WriteLine("[Bench] the run did not start");
        host.Dispose();
        return null;
    }
}
