/*
 * Runs the showcase scene or the UI list in a desktop window, either interactively or as a
 * frame-time benchmark. Options are parsed first, then the display is checked, the host is created
 * and the content is built on it; a hook at the end of each frame handles the timed screenshot and
 * quit. The exit code is 0 on success, 1 without a display and 2 for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using Tamborin.Engine;
using Tamborin.Showcase;

// Engine showcase: --screenshot FILE --quit-after SECONDS (game time), --bench FRAMES (vsync off, prints frame times),
// --blur AMOUNT (motion blur on a swaying camera), --ui-list (the UI toolkit's 50-row list screen instead of the road).
string? screenshot = null;
// Negative means no time limit.
float quitAfter = -1f;
int benchFrames = 0;
float blur = 0f;
bool uiList = false;
for (int i = 0; i < args.Length; i++)
{
    // Advances the loop's own index, so the value is not read as an option on the next pass.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--screenshot": screenshot = Next(); break;
        case "--quit-after": quitAfter = float.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--bench": benchFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--blur": blur = float.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--ui-list": uiList = true; break;
        case "--help":
            Console.WriteLine("Showcase [--screenshot FILE] [--quit-after SECONDS] [--bench FRAMES] [--blur AMOUNT] [--ui-list]");
            return 0;
        default:
            Console.Error.WriteLine("unknown option " + args[i]);
            return 2;
    }
}
// Checked after parsing, so --help works on a machine without a display.
if (!DisplayCheck.HasDisplay)
{
    Console.Error.WriteLine("[Showcase] " + DisplayCheck.NoDisplayMessage);
    return 1;
}

Tamborin.Engine.Debug.AddSink(new ConsoleLogSink());
var dataDir = Path.Combine(Path.GetTempPath(), "tamborin-showcase");
using var host = new DesktopHost(new DesktopHostOptions
{
    Title = "Tamborin showcase",
    VSync = benchFrames == 0,
    Runtime = new RuntimeOptions { DataPath = dataDir },
});
var runtime = host.Runtime;
if (uiList) UiSampleScreen.Build(50);
else ShowcaseScene.Build(host.Backend, blur);
bool captured = false;
runtime.AddFrameHook(FramePhase.EndOfFrame, () =>
{
    // Without --quit-after the hook does nothing, so a screenshot needs that option too.
    if (quitAfter < 0f || runtime.Clock.Time < quitAfter) return;
    if (screenshot is not null && !captured)
    {
        // Set before the capture, so a failed one is not tried again.
        captured = true;
        Console.WriteLine(ScreenCapture.CaptureScreenshot(screenshot) ? "[Showcase] screenshot " + Path.GetFullPath(screenshot) : "[Showcase] screenshot failed");
    }
    Application.Quit();
});

if (benchFrames <= 0)
{
    host.Run();
    return 0;
}

// Fixed 1/60 s steps as fast as the renderer allows; the first frames bake glyphs and upload meshes.
const int warmUp = 30;
var frames = new List<double>();
var watch = new Stopwatch();
// With --bench 300 the loop steps 330 frames and records the last 300, unless a quit is requested
// earlier.
for (int i = 0; i < warmUp + benchFrames && !runtime.QuitRequested; i++)
{
    watch.Restart();
    host.Step(1f / 60f);
    if (i >= warmUp) frames.Add(watch.Elapsed.TotalMilliseconds);
}
frames.Sort();
// Nearest-rank percentile on the sorted list: for 150 frames p99 is rank 149 (148.5 rounded up),
// index 148.
double P(double q) => frames[Math.Min(frames.Count - 1, (int)Math.Ceiling(q * frames.Count) - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"[Showcase] {frames.Count} frames at {host.Backend.ScreenWidth}x{host.Backend.ScreenHeight}: median {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {frames[^1]:0.00} ms"));
return 0;
