using System.Globalization;
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.Game.Bench;

/// <summary>
/// Builds the road of every road script in an assets folder and prints how far the road frame leans: the
/// roll of the upright frame (the road rotation followed by the car's model offset) about the direction of
/// travel, measured against world up, sampled along the road by song time.
/// </summary>
public static class RoadPoseReport
{
    /// <summary>Seconds between samples.</summary>
    public const float Step = 0.1f;

    /// <summary>Prints one line per road script; with <paramref name="trace"/> also every second of that script.</summary>
    public static int Run(string assets, string? trace)
    {
        var datas = Path.Combine(assets, "datas");
        if (!Directory.Exists(datas))
        {
            Console.Error.WriteLine("[RoadPose] no datas folder under " + assets);
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "tamborin-road-pose-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HeadlessHostOptions { AssetRoot = assets, DataPath = data, RethrowExceptions = true });
        GamePrefabs.RegisterTrack(host.Runtime.Resources);
        var names = Directory.GetFiles(datas, CreateRoadEntity.TablePrefix + "*.csv").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToArray();
        double worst = 0;
        foreach (var name in names)
        {
            var rows = CreateRoadEntity.Instance.GetNoteData(name);
            float clip = rows.Count > 0 ? rows[^1].time + 10f : 30f;
            var road = Build(rows, clip);
            var stats = Measure(road, clip + MultiPathConnector.TailSeconds, name == trace);
            worst = Math.Max(worst, stats.MaxAbs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[RoadPose] {name}: rows {rows.Count}, segments {road.pathSegments.Count}, max |roll| {stats.MaxAbs:0.00}° at {stats.AtTime:0.0} s, roll at end {stats.AtEnd:0.00}°, mean |roll| {stats.MeanAbs:0.00}°, max climb {stats.MaxPitch:0.0}°, max join gap {stats.MaxGap:0.0000}, max join kink {stats.MaxKink:0.000}°, bones off the frame by up to {stats.MaxBoneTurn:0.000}°"));
            EngineObject.DestroyImmediate(road.gameObject);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[RoadPose] worst |roll| over all scripts {worst:0.00}°"));
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    private static MultiPathConnector Build(List<CreateRoadData> rows, float clipSeconds)
    {
        GameDataManager.Instance.RoadDatas.Clear();
        GameDataManager.Instance.RoadDatas.AddRange(rows);
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.clip = AudioClip.Create("pose", (int)(clipSeconds * 1000), 1, 1000);
        var go = new GameObject("road");
        var road = go.AddComponent<MultiPathConnector>();
        road.roadParent = go.transform;
        road.audioSource = music;
        road.Init();
        return road;
    }

    private readonly record struct Stats(double MaxAbs, float AtTime, double AtEnd, double MeanAbs, double MaxPitch, double MaxGap, double MaxKink, double MaxBoneTurn);

    private static Stats Measure(MultiPathConnector road, float end, bool trace)
    {
        double maxAbs = 0, sumAbs = 0, last = 0, maxPitch = 0;
        float at = 0f;
        int n = 0;
        var upright = Mathf.Euler(CarPrefab.ModelRotationOffset);
        for (float t = -1f; t <= end; t += Step)
        {
            var pose = road.GetPointDataAtTime(t);
            double roll = Roll(pose.rotation * upright, out double pitch);
            if (Math.Abs(roll) > maxAbs) { maxAbs = Math.Abs(roll); at = t; }
            maxPitch = Math.Max(maxPitch, Math.Abs(pitch));
            sumAbs += Math.Abs(roll);
            last = roll;
            n++;
            if (trace && MathF.Abs(t - MathF.Round(t)) < Step / 2f)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[RoadPose]   t {t,6:0.0} s  roll {roll,7:0.00}°  climb {pitch,6:0.00}°  pos {pose.position.X,8:0.0} {pose.position.Y,7:0.0} {pose.position.Z,8:0.0}"));
        }
        double gap = 0, kink = 0;
        for (int i = 1; i < road.pathSegments.Count; i++)
        {
            var a = road.pathSegments[i - 1];
            var b = road.pathSegments[i];
            gap = Math.Max(gap, Vector3.Distance(a.GetPositionAtProgress(1f), b.GetPositionAtProgress(0f)));
            var da = Vector3.Transform(Vector3.UnitZ, a.GetRotationAtProgress(1f));
            var db = Vector3.Transform(Vector3.UnitZ, b.GetRotationAtProgress(0f));
            kink = Math.Max(kink, Math.Acos(Math.Clamp(Vector3.Dot(da, db), -1f, 1f)) * 180.0 / Math.PI);
        }
        // The road mesh bends by its bones: they must lie in the frame the car and the blocks are given.
        double bones = 0;
        foreach (var s in road.pathSegments)
        {
            int count = s.pathPoints.Count;
            for (int i = 0; i < count; i++)
                bones = Math.Max(bones, MultiPathConnector.AngleBetween(s.pathPoints[i].rotation, s.GetRotationAtProgress(i / (float)(count - 1))));
        }
        return new Stats(maxAbs, at, last, n > 0 ? sumAbs / n : 0, maxPitch, gap, kink, bones);
    }

    /// <summary>
    /// Signed roll in degrees: the angle between the frame's up axis and the vertical plane through its forward
    /// axis (positive when up leans to the right); <paramref name="pitch"/> is the forward axis' climb.
    /// </summary>
    public static double Roll(Quaternion frame, out double pitch)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, frame);
        var up = Vector3.Transform(Vector3.UnitY, frame);
        pitch = Math.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180.0 / Math.PI;
        var across = Vector3.Cross(Vector3.UnitY, forward);
        if (across.LengthSquared() < 1e-12f) return 0;
        across = Vector3.Normalize(across);
        return Math.Asin(Math.Clamp(Vector3.Dot(up, across), -1f, 1f)) * 180.0 / Math.PI;
    }
}
