using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// One road segment: shapes its own one-segment Bezier curve from a direction, a slope and a length, lays the
/// bones of its road mesh and edge stripes along it and answers pose queries inside its time span.
/// </summary>
public sealed class PathHandler : Behaviour
{
    public const string pointName = "bone_";
    public const string AlphaProperty = "_Alpha";

    private PathCreator? _pathCreator;

    public float roadLength = 200f;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop;
    public TerrainDirection direction = TerrainDirection.Straight;
    public TerrainSlope slope = TerrainSlope.Flat;
    public Transform? pathPointRoot;
    public Transform? pathEffectRoot1;
    public Transform? pathEffectRoot2;
    public List<Transform> pathPoints = new();
    public List<Transform> effectPoints = new();
    public List<Transform> effectPoints2 = new();
    public float startTime;
    public float endTime;
    public float roadRot;

    /// <summary>The segment's path component (null before <see cref="Init"/> when the template has none).</summary>
    public PathCreator? PathCreator => _pathCreator ??= GetComponent<PathCreator>();

    /// <summary>Shapes the segment for the song-time span, continuing the slope state <paramref name="preRoadRot"/>.</summary>
    public void Init(float startTime, float endTime, float preRoadRot)
    {
        this.startTime = startTime;
        this.endTime = endTime;
        roadRot = preRoadRot;
        roadLength = (endTime - startTime) * GameDataManager.Instance.MoveSpeed;

        var row = GameDataManager.Instance.GetRoadDataByTime(startTime);
        direction = row?.direction ?? TerrainDirection.Straight;
        slope = row?.slope ?? TerrainSlope.Flat;

        InitializePathPoints();
        _pathCreator = GetComponent<PathCreator>() ?? gameObject.AddComponent<PathCreator>();
        // The road keeps its across axis level: rotation-minimising frames lean over on a curve that climbs
        // and turns, and every joined segment would carry that lean on, so the bank grew without bound.
        _pathCreator.frame = PathFrame.Level;
        InitializePath();
    }

    private void InitializePathPoints()
    {
        Collect(pathPointRoot, pathPoints);
        Collect(pathEffectRoot1, effectPoints);
        Collect(pathEffectRoot2, effectPoints2);
    }

    private static void Collect(Transform? root, List<Transform> into)
    {
        into.Clear();
        if (root is null) return;
        for (int i = 0; i < root.childCount; i++)
        {
            var bone = root.Find(pointName + i);
            if (bone is not null && bone.parent == root) into.Add(bone);
        }
    }

    private void InitializePath() => UpdatePath();

    /// <summary>Reshapes the curve and lays every bone along it.</summary>
    public void UpdatePath()
    {
        DrawRoadStyle();
        LayBones();
    }

    /// <summary>
    /// Lays every bone along the curve as it lies now, without reshaping it. The level frame depends on how the
    /// segment is turned in the world, so a segment turned after shaping lays its bones again.
    /// </summary>
    public void LayBones()
    {
        if (_pathCreator is null) return;
        int n = pathPoints.Count;
        if (n < 2) return;
        var creator = _pathCreator!;
        for (int i = 0; i < n; i++)
        {
            float progress = i / (float)(n - 1);
            creator.GetPoseAtDistance(roadLength * progress, endOfPathInstruction, out var p, out var r);
            Place(pathPoints, i, p, r);
            Place(effectPoints, i, p, r);
            Place(effectPoints2, i, p, r);
        }
    }

    private static void Place(List<Transform> bones, int i, Vector3 p, Quaternion r)
    {
        if (i < bones.Count) bones[i].SetPositionAndRotation(p, r);
    }

    private void DrawRoadStyle()
    {
        var bezier = _pathCreator!.bezierPath;
        var (p2, p3) = GetTerrainPoints(direction, slope, roadLength);
        var c1 = bezier.GetPoint(1);
        float y1 = c1.Y;
        if (roadRot == 0f)
        {
            bezier.SetPoint(1, new Vector3(c1.X, 0f, c1.Z));
            y1 = 0f;
        }
        if (p2.Z < c1.Z) bezier.SetPoint(1, new Vector3(c1.X, y1, 0.3f * p3.Z));
        bezier.SetPoint(2, p2);
        bezier.SetPoint(3, p3);
    }

    /// <summary>Yaw of a direction, in degrees (positive to the right).</summary>
    public static float YawOf(TerrainDirection direction) => direction switch
    {
        TerrainDirection.LeftSmall => -10f,
        TerrainDirection.LeftBig => -40f,
        TerrainDirection.RightSmall => 10f,
        TerrainDirection.RightBig => 40f,
        _ => 0f,
    };

    /// <summary>Pitch of a slope after the incoming slope state, in degrees (positive climbing).</summary>
    public static float PitchOf(TerrainSlope slope, float incomingRoadRot) => slope switch
    {
        TerrainSlope.Down => incomingRoadRot < 0f ? 0f : -5f,
        TerrainSlope.Up => incomingRoadRot > 0f ? 0f : 5f,
        _ => incomingRoadRot < 0f ? 5f : incomingRoadRot > 0f ? -8f : 0f,
    };

    /// <summary>Slope state after a segment of this slope.</summary>
    public static float RoadRotAfter(TerrainSlope slope) => slope switch
    {
        TerrainSlope.Down => -5f,
        TerrainSlope.Up => 5f,
        _ => 0f,
    };

    /// <summary>The second control point and the end anchor for a segment of length <paramref name="length"/>; updates <see cref="roadRot"/>.</summary>
    public (Vector3 p2, Vector3 p3) GetTerrainPoints(TerrainDirection dir, TerrainSlope slope, float length)
    {
        float yaw = YawOf(dir) * Mathf.Deg2Rad;
        float pitch = PitchOf(slope, roadRot) * Mathf.Deg2Rad;
        roadRot = RoadRotAfter(slope);
        float cb = MathF.Cos(pitch), sb = MathF.Sin(pitch), sy = MathF.Sin(yaw), cy = MathF.Cos(yaw);
        var p3 = length * new Vector3(cb * sy, sb, cb * cy);
        var p2 = length * new Vector3(0.3f * cb * sy, 0.5f * sb, 0.75f * cb * cy);
        return (p2, p3);
    }

    public Vector3 GetPositionAtProgress(float progress) =>
        PathCreator is { } c ? c.GetPointAtDistance(roadLength * progress, endOfPathInstruction) : Vector3.Zero;

    public Quaternion GetRotationAtProgress(float progress) =>
        PathCreator is { } c ? c.GetRotationAtDistance(roadLength * progress, endOfPathInstruction) : Quaternion.Identity;

    /// <summary>Point and rotation at a progress with one search.</summary>
    public void GetPoseAtProgress(float progress, out Vector3 position, out Quaternion rotation)
    {
        if (PathCreator is { } c)
        {
            c.GetPoseAtDistance(roadLength * progress, endOfPathInstruction, out position, out rotation);
            return;
        }
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
    }

    public Vector3 GetPositionAtTime(float currentTime, float startTime, float endTime) =>
        GetPositionAtProgress(Progress(currentTime, startTime, endTime));

    public Quaternion GetRotationAtTime(float currentTime, float startTime, float endTime) =>
        GetRotationAtProgress(Progress(currentTime, startTime, endTime));

    public Vector3 GetRoadPos(float time) => GetPositionAtTime(time, startTime, endTime);

    public Quaternion GetRoadRotate(float time)
    {
        var euler = Mathf.ToEuler(GetRotationAtTime(time, startTime, endTime));
        euler.Z += 90f;
        return Mathf.Euler(euler);
    }

    // A zero span (two rows at one time) would divide by zero: such a segment answers its start.
    private static float Progress(float t, float start, float end) => end > start ? (t - start) / (end - start) : 0f;

    /// <summary>
    /// A note was hit: the car's patch of road glows (<see cref="RoadHitFlash"/>). Lighting every segment whole
    /// flickered the entire screen at each hit, so every segment's call lands on the car's one flash.
    /// </summary>
    public void PlayHitEffect() => RoadHitFlash.Existing?.Play();
}
