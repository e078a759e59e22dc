/*
 * Checks that the static Prefs calls act on whichever store is assigned to Prefs.Current, by
 * writing through one side and reading through the other.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ForwardsToTheCurrentStoreAndRefusesWithoutOne()
    {
        // Has to run before Current is assigned, since the error is expected only while there is
        // no store.
        var error = Assert.Throws<InvalidOperationException>(() => Prefs.GetInt("a"));
        Assert.Contains("Prefs.Current", error.Message, StringComparison.Ordinal);

        using var store = new KeyValueStore(_folder.File("prefs.txt"));
        Prefs.Current = store;
        Prefs.SetInt("a", 4);
        Prefs.SetString("s", "text");
        Assert.Equal(4, store.GetInt("a"));
        Assert.Equal("text", Prefs.GetString("s"));
        Assert.Equal("fallback", Prefs.GetString("missing", "fallback"));
        Assert.True(Prefs.Save());
        Prefs.DeleteKey("a");
        Assert.False(Prefs.HasKey("a"));
    }
}
