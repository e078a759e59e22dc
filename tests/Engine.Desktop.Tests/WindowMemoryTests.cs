/*
 * Checks how a window placement is written to a key-value store and read back. Each test instance
 * gets its own folder under the temp path, and every store from OpenStore uses the same prefs.txt
 * in it, so a second store sees what the first one saved. The rectangle and the fullscreen flag
 * are saved by separate calls, so Load can meet one without the other.
 */
namespace Tamborin.Engine.Tests.Desktop;

public sealed class WindowMemoryTests : IDisposable
{
    private static readonly WindowPlacementKeys _keys = new("WindowW", "WindowH", "WindowX", "WindowY", "WindowMonitor", "Fullscreen");
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-winmem-" + Guid.NewGuid().ToString("N"));
    private KeyValueStore OpenStore() => new(Path.Combine(_dir, "prefs.txt"));

    [Fact]
    public void A_placement_survives_a_save_and_reopen_of_the_store()
    {
        var placement = new WindowPlacement(-1200, 35, 480, 853, 1, false);
        using (var store = OpenStore())
        {
            // An untouched store gives null, unlike a damaged rectangle, which gives a placement
            // of zeros on monitor -1.
            Assert.Null(WindowMemory.Load(store, _keys));
            WindowMemory.SaveRect(store, _keys, placement);
            WindowMemory.SaveFullscreen(store, _keys, true);
            Assert.True(store.Save());
        }
        using var reopened = OpenStore();
        // SaveRect was given Fullscreen false and SaveFullscreen stored true after it, so the
        // later call decides the flag.
        Assert.Equal(placement with { Fullscreen = true }, WindowMemory.Load(reopened, _keys));
        // Plain ints, readable by the game's own typed reads.
        Assert.Equal(1, reopened.GetInt("Fullscreen"));
        Assert.Equal(853, reopened.GetInt("WindowH"));
    }

    public static TheoryData<string, Action<KeyValueStore>, WindowPlacement> Damaged => new()
    {
        { "only fullscreen", s => s.SetInt("Fullscreen", 1), new(0, 0, 0, 0, -1, true) },
        { "a key missing", s => { Rect(s); s.DeleteKey("WindowY"); }, new(0, 0, 0, 0, -1, false) },
        { "a key of another kind", s => { Rect(s); s.SetString("WindowW", "wide"); }, new(0, 0, 0, 0, -1, false) },
    };

    /// <summary>
    /// Writes a complete rectangle first, so the damage a row does afterwards is the only reason
    /// for Load to drop it.
    /// </summary>
    private static void Rect(KeyValueStore store) => WindowMemory.SaveRect(store, _keys, new WindowPlacement(1, 2, 300, 500, 0, false));

    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_incomplete_rectangle_comes_back_empty_so_it_is_fitted_again(string _, Action<KeyValueStore> write, WindowPlacement expected)
    {
        using var store = OpenStore();
        write(store);
        Assert.Equal(expected, WindowMemory.Load(store, _keys));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
