using System.Globalization;
using System.Diagnostics;
using System.Text;
using Tamborin.Engine;
using Tamborin.Game.Tests.Online;

namespace Tamborin.Game.Tests.Flow;

/// <summary>
/// A test world with a small catalogue (two packaged songs, one served by a loopback file server), the
/// launch, main and loading scenes, a stand-in game scene, and the song server setting pointed at the loopback.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public const int PackagedSong = 1001;
    public const int OtherPackagedSong = 1002;
    public const int ServedSong = 2001;
    public const string TutorialChart = "time,type,pos_x\n1000,1,256\n2000,1,300\n";
    public const string PackagedChart = "time,type,pos_x\n500,1,256\n1500,2,200\n2500,1,256\n";
    public const string ServedChart = "time,type,pos_x\n700,1,256\n";

    public FlowWorld(int? playerRuns = null)
    {
        World.Table("songdata",
            "SongId,ListId,SongName,Author,CoverId,RoadId,Audition,Tag,Hide,Genre,Local,Hard,UnlockType,UnlockNum\n" +
            $"{PackagedSong},1,First,A,c,track{PackagedSong},audition_{PackagedSong},0,0,1,1,0,0,0\n" +
            $"{OtherPackagedSong},2,Second,B,c,track{OtherPackagedSong},audition_{OtherPackagedSong},0,0,1,1,0,0,0\n" +
            $"{ServedSong},3,Served,C,c,track{ServedSong},audition_{ServedSong},0,0,1,0,0,0,0\n");
        World.Table("999", TutorialChart);
        World.Table(PackagedSong.ToString(CultureInfo.InvariantCulture), PackagedChart);
        World.Table(OtherPackagedSong.ToString(CultureInfo.InvariantCulture), PackagedChart);
        World.Table("globaldata", "Id,ConfigValue\n1,200\n");
        Directory.CreateDirectory(Path.Combine(World.Assets, "Audios"));
        File.WriteAllBytes(Path.Combine(World.Assets, "Audios", PackagedSong + ".wav"), Wav(2f));
        File.WriteAllBytes(Path.Combine(World.Assets, "Audios", OtherPackagedSong + ".wav"), Wav(2f));
        Server.Files[$"/mp3/{ServedSong}.mp3"] = Wav(3f);
        Server.Files[$"/song/{ServedSong}.csv"] = Encoding.UTF8.GetBytes(ServedChart);
        GameSettings.Load(null, [$"--{ResourceSettings.Section}:ResourceServerUrl={Server.BaseUrl}"]);
        if (playerRuns is int runs) RecordDataManager.Instance!.Save(RecordDataManager.PlayGameCountKey, runs);

        var runtime = World.Host.Runtime;
        FlowScenes.Register(runtime);
        SceneManager.RegisterScene("GameScene", _ => new GameObject("GameMarker"));
    }

    public TestWorld World { get; } = new();
    public LoopbackFileServer Server { get; } = new();
    public HeadlessHost Host => World.Host;
    public MemoryLogSink Log => World.Log;
    public string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>Lets the level loader's download wait run on real seconds, so a slow machine cannot time it out.</summary>
    public void RealNetworkClock()
    {
        var watch = Stopwatch.StartNew();
        Host.Runtime.Clock.RealtimeSource = () => watch.Elapsed.TotalSeconds;
    }

    /// <summary>Steps until the condition holds, giving background transfers real time; false past the limit.</summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 60) => World.StepUntil(condition, realSeconds);

    /// <summary>Steps without pauses until the condition holds or <paramref name="maxFrames"/> frames have run.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Host.Step();
        }
        return condition() ? maxFrames : -1;
    }

    public static byte[] Wav(float seconds, int rate = 8000)
    {
        int dataBytes = (int)(seconds * rate) * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        Server.Dispose();
        World.Dispose();
    }
}
