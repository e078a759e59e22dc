using Tamborin.Engine;

namespace Tamborin.Game.Tests.UI;

/// <summary>Frames and screenshots of a window test; TAMBORIN_SHOTS names a folder to keep the pictures in.</summary>
internal static class WindowShots
{
    public static void Frames(DesktopHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Step(1f / 60f);
    }

    /// <summary>Lets the screen settle, saves it as <paramref name="name"/>.png and reads it back for region checks.</summary>
    public static ShotPicture Shot(DesktopHost host, string name, string fallbackFolder)
    {
        Frames(host, 30);
        string keep = Environment.GetEnvironmentVariable("TAMBORIN_SHOTS") ?? fallbackFolder;
        Directory.CreateDirectory(keep);
        string path = Path.Combine(keep, name + ".png");
        Assert.True(ScreenCapture.CaptureScreenshot(path));
        return ShotPicture.Load(path);
    }

    /// <summary>Steps the window until the condition holds; false after 30 real seconds.</summary>
    public static bool StepUntil(DesktopHost host, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            host.Step(1f / 60f);
            Thread.Sleep(2);
        }
        return true;
    }
}
