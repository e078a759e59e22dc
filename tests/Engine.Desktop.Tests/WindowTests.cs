/*
 * Runs DesktopHost with a real window to check text measuring, glyph baking and the saving of
 * preferences on shutdown. Each test opens its own host on a data folder of its own, and the
 * folder is removed only after the host has been disposed. The shutdown test then opens a headless
 * host on the same folder to see what reached the disk.
 */
namespace Tamborin.Engine.Tests.Desktop;

/// <summary>Tests that open a real window (under Xvfb in CI).</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-window-" + Guid.NewGuid().ToString("N"));

    private DesktopHost Open() => new(new DesktopHostOptions
    {
        Audio = false,
        VSync = false,
        Runtime = new RuntimeOptions { DataPath = Path.Combine(_dir, "data") },
    });

    [WindowFact]
    public void Real_metrics_serve_latin_and_chinese_and_bake_only_new_characters()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = Open();
        var measurer = UiSystem.For(host.Runtime).TextMeasurer;
        // An approximate measurer returns widths too, so the ranges below would say little about
        // the real font without this check.
        Assert.IsNotType<ApproximateTextMeasurer>(measurer);
        float latin = measurer.MeasureWidth("Hello", 40f);
        float chinese = measurer.MeasureWidth("你好", 40f);
        Assert.InRange(latin, 40f, 200f);
        Assert.InRange(chinese, 60f, 90f); // full-width glyphs advance about one em each
        var text = host.Backend.Text!;
        // Taken after both words were measured, so their characters are already baked. The mixed
        // string must add no bake, while 世界 brings two new characters in a single one.
        int bakes = text.BakeCount;
        measurer.MeasureWidth("Hello你好", 40f);
        Assert.Equal(bakes, text.BakeCount);
        measurer.MeasureWidth("世界", 40f);
        Assert.Equal(bakes + 1, text.BakeCount);
        host.Step(1f / 60f);
    }

    [WindowTheory]
    [InlineData("LOADING")]
    [InlineData("START")]
    [InlineData("Drag to steer")]
    [InlineData("The quick brown fox jumps over the lazy dog 0123456789")]
    public void Every_baked_glyph_has_its_place_in_the_atlas(string sample)
    {
        WindowFactAttribute.RequireDisplay();
        using var host = Open();
        var text = host.Backend.Text!;
        text.Ensure(sample);
        // Code points are turned into text so that a failure shows the characters themselves
        // instead of numbers.
        Assert.Empty(text.UnpackedGlyphs().Select(cp => char.ConvertFromUtf32(cp)));
    }

    [WindowFact]
    public void Closing_the_host_flushes_the_store()
    {
        WindowFactAttribute.RequireDisplay();
        string dataDir;
        using (var host = Open())
        {
            dataDir = host.Runtime.Platform.PersistentDataPath;
            Prefs.SetInt("WindowTest", 42);
            host.Step(1f / 60f);
        }
        // The test never saves explicitly, so the 42 read here must have been written by the first
        // host while it ran or closed.
        using var check = new HeadlessHost(new HeadlessHostOptions { DataPath = dataDir });
        Assert.Equal(42, Prefs.GetInt("WindowTest"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
