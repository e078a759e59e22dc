namespace Tamborin.Engine.Tests.Desktop;

public sealed class WindowFitTests
{
    // Rectangles travel through the tables as (x, y, width, height) arrays.
    private static int[] R(int x, int y, int w, int h) => [x, y, w, h];
    private static PixelRect P(int[] r) => new(r[0], r[1], r[2], r[3]);
    private static MonitorInfo Monitor(int x, int y, int w, int h) => new(new(x, y, w, h), new(x, y, w, h));

    public static TheoryData<int[], int[]> Fits => new()
    {
        // The laptop screen of the fault report: the whole window with room above and below.
        { R(0, 0, 1366, 768), R(489, 40, 387, 688) },
        // A work area below a 40 px top panel.
        { R(0, 40, 1366, 728), R(503, 84, 360, 640) },
        { R(0, 0, 1920, 1080), R(690, 60, 540, 960) },
        // A second monitor to the right, turned to portrait: the width bounds the window.
        { R(1920, 0, 1080, 1920), R(1974, 96, 972, 1728) },
        { R(0, 0, 768, 1366), R(42, 75, 684, 1216) },
        // Smaller than the smallest window: the minimum, centred.
        { R(0, 0, 100, 120), R(5, -20, 90, 160) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Fit_is_the_largest_whole_nine_by_sixteen_in_ninety_percent_centred(int[] area, int[] expected)
    {
        var fit = WindowFit.Fit(P(area));
        Assert.Equal(P(expected), fit);
        Assert.Equal(fit.Width * 16, fit.Height * 9);
    }

    public static TheoryData<int[], int[]?, int[]> WorkAreas => new()
    {
        { R(0, 0, 1366, 768), null, R(0, 0, 1366, 768) },
        { R(0, 0, 1366, 768), R(0, 27, 1366, 741), R(0, 27, 1366, 741) },
        // One work area for a desktop of two monitors side by side: each monitor gets its own part.
        { R(1920, 0, 1280, 1024), R(0, 30, 3200, 994), R(1920, 30, 1280, 994) },
        // The primary monitor's work area (Windows) says nothing about a second monitor.
        { R(1920, 0, 1280, 1024), R(0, 0, 1920, 1040), R(1920, 0, 1280, 1024) },
        // A report that leaves less than half the monitor is not believed.
        { R(0, 0, 1366, 768), R(0, 0, 1366, 200), R(0, 0, 1366, 768) },
    };

    [Theory]
    [MemberData(nameof(WorkAreas))]
    public void A_monitors_work_area_is_the_desktops_where_it_overlaps(int[] monitor, int[]? desktop, int[] expected) =>
        Assert.Equal(P(expected), WindowFit.WorkArea(P(monitor), desktop is null ? null : P(desktop)));

    private static readonly MonitorInfo[] _twoMonitors = [Monitor(0, 0, 1366, 768), Monitor(1366, 0, 1920, 1080)];

    public static TheoryData<string, WindowPlacement?, int, WindowPlacement> Resolutions => new()
    {
        { "nothing remembered: fitted on the current monitor", null, 1, new(2056, 60, 540, 960, 1, false) },
        { "current monitor unknown: the first", null, -1, new(489, 40, 387, 688, 0, false) },
        { "remembered and still on screen: kept", new(1500, 100, 500, 800, 1, true), 0, new(1500, 100, 500, 800, 1, true) },
        { "monitor gone: fitted, fullscreen kept", new(5000, 100, 500, 800, 4, true), 0, new(489, 40, 387, 688, 0, true) },
        { "only fullscreen remembered", new(0, 0, 0, 0, -1, true), 0, new(489, 40, 387, 688, 0, true) },
        { "taller than its monitor now: shrunk to it", new(10, 10, 500, 900, 0, false), 0, new(10, 0, 500, 768, 0, false) },
        { "partly off its monitor: pulled back on", new(1200, -50, 400, 700, 0, false), 0, new(966, 0, 400, 700, 0, false) },
        { "below the minimum size: fitted", new(10, 10, 40, 60, 0, false), 1, new(2056, 60, 540, 960, 1, false) },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void Resolve_keeps_what_was_remembered_while_its_monitor_is_there(string _, WindowPlacement? saved, int current, WindowPlacement expected) =>
        Assert.Equal(expected, WindowFit.Resolve(saved, _twoMonitors, current));

    [Fact]
    public void Without_monitors_nothing_is_placed() =>
        Assert.Null(WindowFit.Resolve(new WindowPlacement(0, 0, 500, 800, 0, false), [], 0));
}
