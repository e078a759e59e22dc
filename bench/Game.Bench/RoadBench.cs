using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.Game.Bench;

/// <summary>
/// Building the whole road of a 180 s song (about 60 script rows: segments, bones, merge into one mesh), and
/// 10,000 pose queries by song time over it (a few frames' worth of blocks, coins and the car).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(InProcessConfig))]
public class RoadBench
{
    // In process (this project's assembly is not named after its project file, which a generated runner needs),
    // with a fixed number of iterations so the run stays within the in-process time limit.
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() =>
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(15).WithToolchain(InProcessEmitToolchain.Instance));
    }

    private const int Queries = 10_000;
    private const float ClipSeconds = 180f;
    private HeadlessHost _host = null!;
    private MultiPathConnector _road = null!;
    private float[] _times = null!;

    [GlobalSetup]
    public void Setup()
    {
        var assets = Path.Combine(Path.GetTempPath(), "tamborin-road-bench", "assets");
        Directory.CreateDirectory(Path.Combine(assets, "datas"));
        _host = new HeadlessHost(new HeadlessHostOptions { AssetRoot = assets, RethrowExceptions = true });
        GamePrefabs.RegisterTrack(_host.Runtime.Resources);

        var random = new Random(5);
        var rows = new List<CreateRoadData>();
        for (int t = 2; t < ClipSeconds && rows.Count < 60; t += 3)
        {
            rows.Add(new CreateRoadData
            {
                time = t,
                direction = (TerrainDirection)random.Next(0, 5),
                slope = (TerrainSlope)random.Next(0, 3),
                resType = (RoadResType)random.Next(0, 4),
            });
        }
        GameDataManager.Instance.RoadDatas.Clear();
        GameDataManager.Instance.RoadDatas.AddRange(rows);

        var music = new GameObject("music").AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.clip = AudioClip.Create("bench", (int)(ClipSeconds * 1000), 1, 1000);
        var go = new GameObject("road");
        _road = go.AddComponent<MultiPathConnector>();
        _road.roadParent = go.transform;
        _road.audioSource = music;
        _road.Init();

        _times = new float[Queries];
        for (int i = 0; i < Queries; i++) _times[i] = -1f + (float)random.NextDouble() * (ClipSeconds + 21f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int BuildRoad180s()
    {
        _road.Init();
        return _road.pathSegments.Count;
    }

    [Benchmark]
    public float PointDataQueries10k()
    {
        float sum = 0f;
        foreach (float t in _times) sum += _road.GetPointDataAtTime(t).position.Y;
        return sum;
    }
}
