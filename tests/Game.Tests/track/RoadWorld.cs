using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.Game.Tests.Track;

/// <summary>
/// A headless runtime over an empty assets folder with the road's templates registered, a fresh run state
/// and a music source whose clip has a chosen length.
/// </summary>
internal sealed class RoadWorld : IDisposable
{
    public RoadWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "tamborin-road-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "assets", "datas"));
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        Debug.AddLocalSink(Log);
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            AssetRoot = Path.Combine(Root, "assets"),
            DataPath = Path.Combine(Root, "data"),
        });
        GamePrefabs.RegisterTrack(Host.Runtime.Resources);
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public GameDataManager Data => GameDataManager.Instance;

    public void Table(string name, string text) => File.WriteAllText(Path.Combine(Root, "assets", "datas", name + ".csv"), text);

    public static AudioClip Clip(float seconds, string name = "clip") =>
        AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    public static CreateRoadData Row(int time, TerrainDirection dir = TerrainDirection.Straight,
        TerrainSlope slope = TerrainSlope.Flat, RoadResType type = RoadResType.Normal) =>
        new() { time = time, direction = dir, slope = slope, resType = type };

    /// <summary>A connector on its own object with a music source holding a clip of <paramref name="clipSeconds"/>.</summary>
    public MultiPathConnector Road(float? clipSeconds, params CreateRoadData[] rows)
    {
        Data.RoadDatas = new List<CreateRoadData>(rows);
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.playOnAwake = false;
        if (clipSeconds is float s) music.clip = Clip(s);
        var go = new GameObject("connector");
        var connector = go.AddComponent<MultiPathConnector>();
        connector.roadParent = go.transform;
        connector.audioSource = music;
        connector.Init();
        return connector;
    }

    /// <summary>A script of curving, climbing and falling rows every two to four seconds over <paramref name="seconds"/>.</summary>
    public static CreateRoadData[] Winding(int seconds, int seed = 7)
    {
        var random = new Random(seed);
        var rows = new List<CreateRoadData>();
        for (int t = 2; t < seconds; t += random.Next(2, 5))
            rows.Add(Row(t, (TerrainDirection)random.Next(0, 5), (TerrainSlope)random.Next(0, 3), (RoadResType)random.Next(0, 4)));
        return rows.ToArray();
    }

    public void Dispose()
    {
        Host.Dispose();
        Debug.RemoveLocalSink(Log);
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Angle between two unit vectors in degrees, computed in double precision.</summary>
    public static double AngleDeg(Vector3 a, Vector3 b)
    {
        double ax = a.X, ay = a.Y, az = a.Z, bx = b.X, by = b.Y, bz = b.Z;
        double cx = ay * bz - az * by, cy = az * bx - ax * bz, cz = ax * by - ay * bx;
        double cross = Math.Sqrt(cx * cx + cy * cy + cz * cz);
        double dot = ax * bx + ay * by + az * bz;
        return Math.Atan2(cross, dot) * 180.0 / Math.PI;
    }
}
