/*
 * Tests asset loading and the saved key-value store against real files in a temporary folder. The
 * constructor writes the files before it creates the host whose AssetRoot points at them, and
 * Dispose removes the folder after the host. Tests read through the static Resources and Prefs
 * classes, which act on the current host.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so tests running side by side do not share
    /// files.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "tamborin-assets-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "datas"));
        File.WriteAllText(Path.Combine(_assets, "datas", "songdata.csv"), "\uFEFFSongId,Name\n1,a\n");
        File.WriteAllText(Path.Combine(_assets, "datas", "globaldata.csv"), "k,v\n");
        File.WriteAllText(Path.Combine(_assets, "secret.txt"), "outside datas");
        _host = new HeadlessHost(new HeadlessHostOptions { AssetRoot = _assets });
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_assets, true);
    }

    [Fact]
    public void PackagedFilesLoadByPathWithoutExtension()
    {
        var table = Resources.Load<TextAsset>("datas/songdata");
        Assert.NotNull(table);
        Assert.StartsWith("SongId,", table!.text, StringComparison.Ordinal); // byte-order mark dropped
        // A second load returns the same object, not a fresh read.
        Assert.Same(table, Resources.Load<TextAsset>("datas/songdata"));
    }

    /// <summary>
    /// Covers a file that is absent, paths that climb with "..", and a rooted path; they give null
    /// and not an exception.
    /// </summary>
    [Theory]
    [InlineData("datas/missing")]
    [InlineData("../etc/passwd")]
    [InlineData("datas/../../outside")]
    [InlineData("/etc/passwd")]
    public void MissingOrEscapingPathsYieldNothing(string path)
    {
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void FoldersListFilesTemplatesAndAssets()
    {
        _host.Runtime.Resources.RegisterPrefab("datas/template", () => new GameObject("t"));
        Assert.Equal(["datas/globaldata", "datas/songdata", "datas/template"], _host.Runtime.Resources.ListFolder("datas"));
        // The prefab template is listed in the folder but is not a TextAsset, so two of the three
        // entries load.
        Assert.Equal(2, Resources.LoadAll<TextAsset>("datas").Count);
    }

    [Fact]
    public void TheStoreSurvivesARestartOnTheSameDataFolder()
    {
        // Lies under the asset folder, so Dispose deletes it as well.
        var data = Path.Combine(_assets, "data");
        using (var first = new HeadlessHost(new HeadlessHostOptions { DataPath = data, AssetRoot = _assets }))
        {
            Prefs.SetInt("coins", 42);
            first.Step(120); // flushed by itself shortly after the change
            Assert.False(first.Runtime.Store.IsDirty);
            // Set after the last Step, so no frame can flush it; reading it back proves that
            // disposing the host saves.
            Prefs.SetString("name", "名字");
        }
        using var second = new HeadlessHost(new HeadlessHostOptions { DataPath = data, AssetRoot = _assets });
        Assert.Equal(42, Prefs.GetInt("coins"));
        Assert.Equal("名字", Prefs.GetString("name")); // saved at quit
    }
}
