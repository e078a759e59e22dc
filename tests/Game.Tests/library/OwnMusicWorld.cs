using Tamborin.Engine;
using Tamborin.Game.Tests.UI;

namespace Tamborin.Game.Tests.Library;

/// <summary>The hub's test world with a folder of the player's music; imports run on their thread in real time.</summary>
internal sealed class OwnMusicWorld : IDisposable
{
    public OwnMusicWorld()
    {
        Music = Path.Combine(Hub.World.Root, "music");
        Directory.CreateDirectory(Music);
    }

    public HubWorld Hub { get; } = new();
    public string Music { get; }
    public string Toast => Hub.Root.tipsUI!.tipsText!.text;

    /// <summary>A real song of ours under a name of the player's: the packaged Ogg of 1003.</summary>
    public string Song(string name)
    {
        var path = Path.Combine(Music, name);
        File.Copy(Path.Combine(ResourceRegistry.FindAssetRoot(), "Audios", "1003.ogg"), path);
        return path;
    }

    public int[] Imported() =>
        SongDataEntity.Instance.songDataList.Where(s => s.Id >= LevelManager.FirstImportedSongId).Select(s => s.Id).ToArray();

    /// <summary>Steps frames (a real moment apart) until the condition holds or 90 s have passed.</summary>
    public bool StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(90);
        // A drop or a press is seen in the next frame.
        Hub.Host.Step();
        while (!done() && DateTime.UtcNow < until)
        {
            Hub.Host.Step();
            Thread.Sleep(5);
        }
        Hub.Host.Step(2);
        return done();
    }

    public bool WaitForImports() => StepUntil(() => MusicImports.Current is not { Busy: true } && MusicLibrary.Current is not { Scanning: true });

    public void Dispose() => Hub.Dispose();
}
