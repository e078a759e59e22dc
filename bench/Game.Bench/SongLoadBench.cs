using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using OggVorbisEncoder;
using Tamborin.Engine;
using Tamborin.UI;

namespace Tamborin.Game.Bench;

/// <summary>
/// A packaged song from "start run" (<see cref="LevelManager.LoadLoadingLevel"/>) to <see cref="GameState.Ready"/>
/// in a loaded game scene, headless: music clip, chart, run state, pool, road and scene. Each iteration is a
/// fresh process state (new runtime, tables unread but the catalogue), as the first run after a launch.
/// The baseline is a 10-second song with the same density, so the ratio shows what song length costs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InProcess] // the project and assembly names differ, so no separate benchmark build
public class SongLoadBench
{
    private const int ShortSong = 8010;
    private const int LongSong = 8180;

    private string _root = "";
    private HeadlessHost? _host;
    private LevelManager? _levels;

    [GlobalSetup]
    public void BuildContent()
    {
        _root = Path.Combine(Path.GetTempPath(), "tamborin-load-bench-" + Guid.NewGuid().ToString("N"));
        var datas = Path.Combine(_root, "assets", "datas");
        var audios = Path.Combine(_root, "assets", "Audios");
        Directory.CreateDirectory(datas);
        Directory.CreateDirectory(audios);
        var songs = new StringBuilder("SongId,ListId,SongName,Author,CoverId,RoadId,Audition,Tag,Hide,Genre,Local,Hard,UnlockType,UnlockNum\n");
        foreach (var (id, seconds) in new[] { (ShortSong, 10), (LongSong, 180) })
        {
            songs.Append(CultureInfo.InvariantCulture, $"{id},1,Bench {seconds},Bench,cover,track{id},audition,0,0,1,1,0,0,0\n");
            File.WriteAllText(Path.Combine(datas, id + ".csv"), Chart(seconds));
            File.WriteAllText(Path.Combine(datas, "track" + id + ".csv"), Road(seconds));
            File.WriteAllBytes(Path.Combine(audios, id + ".ogg"), Ogg(seconds));
        }
        File.WriteAllText(Path.Combine(datas, "songdata.csv"), songs.ToString());
    }

    [IterationSetup]
    public void Launch()
    {
        Release();
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            AssetRoot = Path.Combine(_root, "assets"),
            DataPath = Path.Combine(_root, "data-" + Guid.NewGuid().ToString("N")),
        });
        GameSceneBuilder.Register(_host.Runtime);
        FlowScenes.Register(_host.Runtime);
        RecordDataManager.Instance!.Save(RecordDataManager.PlayGameCountKey, 1);
        // The launch has read the catalogue and made the persistent managers and screens.
        SongDataEntity.Instance.GetSongDataList();
        _levels = LevelManager.Instance!;
        _ = UIRoot.Instance;
        _ = AudioManager.Instance;
        _ = ObjectPool.Instance;
        _host.Step();
    }

    [Benchmark(Baseline = true)]
    public int TenSecondSong() => Load(ShortSong);

    [Benchmark]
    public int ThreeMinuteSong() => Load(LongSong);

    private int Load(int songId)
    {
        _levels!.LoadLoadingLevel(songId, isLaunch: false);
        int frames = 0;
        while (_levels.IsLoading || !GameMainScene.HasInstance || GameDataManager.Instance.GameState != GameState.Ready)
        {
            _host!.Step();
            if (++frames > 600) throw new InvalidOperationException("the run did not load in 600 frames");
        }
        return frames;
    }

    [IterationCleanup]
    public void Quit()
    {
        var data = _host?.Runtime.Options.DataPath;
        _host?.Dispose();
        _host = null;
        if (data is not null) TryDelete(data);
    }

    [GlobalCleanup]
    public void RemoveContent()
    {
        Release();
        TryDelete(_root);
    }

    private static void Release()
    {
        SongDataEntity.Release();
        NoteDataEntity.Release();
        CreateRoadEntity.Release();
        GlobalDataEntity.Release();
        GameDataManager.Release();
        PlayStats.Release();
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // Four notes a second after a two-second lead, one obstacle in eight.
    private static string Chart(int seconds)
    {
        var chart = new StringBuilder("time,type,pos_x\n");
        var random = new Random(seconds);
        for (int ms = 2000; ms < seconds * 1000; ms += 250)
            chart.Append(CultureInfo.InvariantCulture, $"{ms},{(ms / 250 % 8 == 3 ? 2 : 1)},{256 + random.Next(-110, 111)}\n");
        return chart.ToString();
    }

    // A road row every three seconds, turning and climbing like the packaged songs' scripts.
    private static string Road(int seconds)
    {
        string[] types = ["", "L1", "R2", "L2", "R1"];
        string[] grades = ["", "up", "", "down"];
        var road = new StringBuilder("time,type,grade,decor\n0,,,0\n");
        for (int i = 1; i * 3000 < seconds * 1000; i++)
            road.Append(CultureInfo.InvariantCulture, $"{i * 3000},{types[i % types.Length]},{grades[i % grades.Length]},{i % 4}\n");
        return road.ToString();
    }

    // A quiet tone as Ogg Vorbis, 22.05 kHz stereo, like the packaged music.
    private static byte[] Ogg(int seconds)
    {
        const int rate = 22050, channels = 2;
        var info = VorbisInfo.InitVariableBitRate(channels, rate, 0.3f);
        var ogg = new OggStream(7);
        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        using var ms = new MemoryStream();
        void Flush(bool force)
        {
            while (ogg.PageOut(out var page, force))
            {
                ms.Write(page.Header, 0, page.Header.Length);
                ms.Write(page.Body, 0, page.Body.Length);
            }
        }
        Flush(true);
        var state = ProcessingState.Create(info);
        int total = seconds * rate;
        const int block = 1024;
        for (int start = 0; start < total; start += block)
        {
            int n = Math.Min(block, total - start);
            var buffer = new float[channels][];
            for (int c = 0; c < channels; c++)
            {
                buffer[c] = new float[n];
                for (int i = 0; i < n; i++) buffer[c][i] = 0.1f * MathF.Sin((start + i) * (330f + 110f * c) * MathF.Tau / rate);
            }
            state.WriteData(buffer, n);
            while (!ogg.Finished && state.PacketOut(out var packet)) { ogg.PacketIn(packet); Flush(false); }
        }
        state.WriteEndOfStream();
        while (!ogg.Finished && state.PacketOut(out var last)) { ogg.PacketIn(last); Flush(false); }
        Flush(true);
        return ms.ToArray();
    }
}
