using Tamborin.Engine;
using Tamborin.Manager;

namespace Tamborin.Game.Tests;

/// <summary>
/// A headless runtime over a temporary assets folder and data folder, with the key-value store bound.
/// Singletons and hooks belong to the runtime, so every start (and restart) reads its own fixtures.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(string? language = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "tamborin-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Assets, "datas"));
        Directory.CreateDirectory(Data);
        _language = language;
        Debug.AddLocalSink(Log);
        Start();
    }

    private readonly string? _language;

    public string Root { get; }
    public string Assets => Path.Combine(Root, "assets");
    public string Data => Path.Combine(Root, "data");
    public MemoryLogSink Log { get; } = new();
    public HeadlessHost Host { get; private set; } = null!;
    public KeyValueStore Store { get; private set; } = null!;

    public void Table(string name, string text) => File.WriteAllText(Path.Combine(Assets, "datas", name + ".csv"), text);

    public void Streaming(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(Assets, "StreamingAssets"));
        File.WriteAllText(Path.Combine(Assets, "StreamingAssets", name + ".csv"), text);
    }

    public void Downloaded(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(Data, "song"));
        File.WriteAllText(Path.Combine(Data, "song", name + ".csv"), text);
    }

    public void DataFile(string name, string text) => File.WriteAllText(Path.Combine(Data, name), text);

    /// <summary>Ends the process's state and starts again on the same folders, as a relaunch would.</summary>
    public void Restart()
    {
        Stop();
        Start();
    }

    private void Start()
    {
        // The runtime owns the store of its data folder and binds Prefs to it.
        Host = new HeadlessHost(new HeadlessHostOptions { AssetRoot = Assets, DataPath = Data, Language = _language });
        Store = Host.Runtime.Store;
    }

    private void Stop()
    {
        Host.Dispose();
    }

    public void Dispose()
    {
        Stop();
        Debug.RemoveLocalSink(Log);
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
