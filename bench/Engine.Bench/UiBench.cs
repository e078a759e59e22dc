/*
 * Builds a screen of 80 rows in a headless host once, then times the steps of a UI frame on it.
 * Setup creates the host, fetches its UiSystem, fills the panel and runs one step before anything
 * is measured. Relayout, Raycast10 and BuildDrawList each time one step, and Frame calls all three
 * in that order, so its raycasts and draw list follow the resize. The benchmarks share the panel
 * and the _wide flag, so each resize starts from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Tamborin.Engine.Bench;

/// <summary>
/// A 1080 × 1920 screen of 400 controls (80 rows of background, icon, two labels and a button) in a clipped panel:
/// a full relayout after the panel resizes, 10 pointer raycasts, the draw-list build, and the three together
/// (one frame's UI work).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiBench
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private RectTransform _panel = null!;
    private Vector2[] _points = null!;
    private bool _wide;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        _ui = UiSystem.For(_host.Runtime);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        _panel = Child("Panel", canvasGo.transform, typeof(Image), typeof(RectMask2D));
        _panel.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40, -40));
        for (int i = 0; i < 80; i++)
        {
            var row = Child("Row" + i, _panel, typeof(Image));
            // Rows are 22 high and 24 apart, leaving a gap of 2: row 0 starts at the panel's top
            // and row 79 starts 1896 below it.
            row.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -i * 24f), new Vector2(-20, 22));
            var icon = Child("Icon", row, typeof(Image));
            icon.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(20, 20));
            var title = Child("Title", row, typeof(Text));
            title.Set(new Vector2(0, 0), new Vector2(0.6f, 1), new Vector2(0, 0.5f), new Vector2(30, 0), Vector2.Zero);
            title.GetComponent<Text>()!.text = "Song title 歌曲 " + i;
            title.GetComponent<Text>()!.fontSize = 18;
            var score = Child("Score", row, typeof(Text));
            score.Set(new Vector2(0.6f, 0), new Vector2(0.8f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            score.GetComponent<Text>()!.text = (i * 1234).ToString(System.Globalization.CultureInfo.InvariantCulture);
            score.GetComponent<Text>()!.fontSize = 18;
            var button = Child("Button", row, typeof(Image), typeof(Button));
            button.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(120, 20));
        }
        _points = new Vector2[10];
        // The points run diagonally over the screen, from (100, 1900) to (910, 190), so the
        // raycasts land at different heights and columns.
        for (int i = 0; i < _points.Length; i++) _points[i] = new Vector2(100 + i * 90, 1900 - i * 190);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// RectTransform is put ahead of the given components so that the cast of go.transform below
    /// holds.
    /// </summary>
    private static RectTransform Child(string name, Transform parent, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    [Benchmark]
    public Rect Relayout()
    {
        // Flipping between two widths makes successive calls assign different sizes, so there is a
        // change to lay out.
        _wide = !_wide;
        _panel.sizeDelta = _wide ? new Vector2(-40, -40) : new Vector2(-60, -40);
        return _panel.rect;
    }

    [Benchmark]
    public int Raycast10()
    {
        int hits = 0;
        foreach (var p in _points)
            if (_ui.Raycast(p) is not null) hits++;
        return hits;
    }

    [Benchmark]
    public int BuildDrawList()
    {
        // Rebuilds explicitly, so the list is made anew on each call even if nothing has changed
        // since the last.
        _ui.RebuildDrawList();
        return _ui.DrawList.Count;
    }

    [Benchmark(Baseline = true)]
    public int Frame()
    {
        Relayout();
        Raycast10();
        return BuildDrawList();
    }
}
