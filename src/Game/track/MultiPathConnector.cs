using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Builds the whole road of a run from its road script: a chain of <see cref="PathHandler"/> segments, each
/// covering one span of song time, joined end to start; answers pose queries by song time over the chain.
/// </summary>
public sealed class MultiPathConnector : Behaviour
{
    /// <summary>Pose of the road at a song time.</summary>
    public struct PointData
    {
        public Vector3 position;
        public Quaternion rotation;
        /// <summary><see cref="rotation"/> applied to the unit X vector.</summary>
        public Vector3 right;
    }

    public const string RoadStylePath = "Path/roadStyle{0}";
    public const string CombinedRoadName = "CombinedRoad";
    public const float TailSeconds = 20f;
    public const int FinalEffectCount = 15;
    public const float FinalEffectSpacing = 0.25f;
    /// <summary>Coin-row offset used for the door when no spawner is present (the spawner's last default entry).</summary>
    public const float DefaultLastGoldOffset = 0.7f;

    public Transform? roadParent;
    public float segmentDuration = 3.3333f;
    public float preStartOffset = 1f;
    public AudioSource? audioSource;
    public List<CreateRoadData> roadDataList = new();
    public List<PathHandler> pathSegments = new();
    public GameObject? finalDoor;

    /// <summary>The merged static road ("CombinedRoad"), once built.</summary>
    public GameObject? CombinedRoad { get; private set; }

    /// <summary>Song length used for the tail and the finale: the music clip's length, or null without a clip.</summary>
    public float? ClipLength => audioSource?.clip is { } clip ? clip.length : null;

    /// <summary>Rebuilds the road from the run's road script and the music source's clip.</summary>
    public void Init()
    {
        if (AudioManager.Existing is { } audio) audioSource = audio.bgmSource;
        roadDataList = GameDataManager.Instance.RoadDatas;
        foreach (var segment in pathSegments)
            if (segment != null) DestroyImmediate(segment.gameObject);
        pathSegments.Clear();
        if (CombinedRoad != null) DestroyImmediate(CombinedRoad);
        CombinedRoad = null;
        // A rebuilt road places a new door: the old one goes back to the pool instead of staying behind.
        if (finalDoor != null && ObjectPool.Instance is { } pool) pool.ReturnObject(Consts.BlockDoor, finalDoor);
        finalDoor = null;
        GeneratePathsFromData();
    }

    private void GeneratePathsFromData()
    {
        CreateRoadSegment(-preStartOffset, 0f, TerrainDirection.Straight, TerrainSlope.Flat, RoadResType.Normal);
        float cursor = 0f;
        for (int i = 0; i < roadDataList.Count; i++)
        {
            var row = roadDataList[i];
            if (cursor < row.time)
            {
                CreateRoadSegment(cursor, row.time, TerrainDirection.Straight, TerrainSlope.Flat, RoadResType.Normal);
                cursor = row.time;
            }
            float end = cursor + segmentDuration;
            if (i + 1 < roadDataList.Count) end = MathF.Min(end, roadDataList[i + 1].time);
            CreateRoadSegment(cursor, end, row.direction, row.slope, row.resType);
            cursor = end;
        }

        var clipLength = ClipLength;
        if (clipLength is float length)
        {
            if (cursor < length + TailSeconds)
                CreateRoadSegment(cursor, length + TailSeconds, TerrainDirection.Straight, TerrainSlope.Flat, RoadResType.Normal);
            CreateFinale(length);
        }
        else Debug.LogWarning("[MultiPathConnector] 背景音乐没有音频，道路没有尾段和终点门");

        CombineSelected();
    }

    private void CreateFinale(float clipLength)
    {
        var gold = BlockGenerator.Existing?.goldShowList;
        float lastGold = gold is { Count: > 0 } ? gold[^1] : DefaultLastGoldOffset;
        float doorTime = clipLength + lastGold + 1f;

        GetPoseForTime(doorTime, out var doorPos, out var doorRot);
        if (ObjectPool.Instance is { } pool) finalDoor = pool.GetObject(Consts.BlockDoor, doorPos, doorRot);

        var scene = GameMainScene.Existing;
        for (int i = 1; i <= FinalEffectCount; i++)
        {
            GetPoseForTime(doorTime + i * FinalEffectSpacing, out var p, out var r);
            scene?.CreateFinalEffect(p, r);
        }
    }

    /// <summary>The first segment with startTime ≤ t &lt; endTime (the last one when none), or null without segments.</summary>
    public PathHandler? FindSegment(float time)
    {
        if (pathSegments.Count == 0) return null;
        foreach (var s in pathSegments)
            if (s.startTime <= time && time < s.endTime) return s;
        return pathSegments[^1];
    }

    /// <summary>Position and rotation by the segment lookup of the car, the coins and the finale.</summary>
    public void GetPoseForTime(float time, out Vector3 position, out Quaternion rotation)
    {
        var s = FindSegment(time);
        if (s is null)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        s.GetPoseAtProgress(ProgressOf(s, time), out position, out rotation);
    }

    private static float ProgressOf(PathHandler s, float time) =>
        s.endTime > s.startTime ? (time - s.startTime) / (s.endTime - s.startTime) : 0f;

    /// <summary>Pose of the road at a song time; before the road its start, after it its end.</summary>
    public PointData GetPointDataAtTime(float time)
    {
        PathHandler? hit = null;
        float progress = 0f;
        foreach (var s in pathSegments)
        {
            if (s.startTime <= time && time <= s.endTime)
            {
                hit = s;
                progress = ProgressOf(s, time);
                break;
            }
        }
        if (hit is null)
        {
            if (pathSegments.Count == 0) return new PointData { rotation = Quaternion.Identity, right = Vector3.UnitX };
            if (time < pathSegments[0].startTime) { hit = pathSegments[0]; progress = 0f; }
            else { hit = pathSegments[^1]; progress = 1f; }
        }
        hit.GetPoseAtProgress(progress, out var position, out var rotation);
        return new PointData { position = position, rotation = rotation, right = Vector3.Transform(Vector3.UnitX, rotation) };
    }

    private PathHandler? CreateRoadSegment(float start, float end, TerrainDirection dir, TerrainSlope slope, RoadResType type)
    {
        var path = RoadStylePath.Replace("{0}", ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var template = Runtime.Current.Resources.TryLoad<GameObject>(path);
        if (template is null)
        {
            Debug.LogError("[MultiPathConnector] 找不到道路模板：" + path);
            return null;
        }
        var go = Instantiate(template, Vector3.Zero, Quaternion.Identity, roadParent);
        var handler = go.GetComponent<PathHandler>();
        if (handler is null)
        {
            Debug.LogError("[MultiPathConnector] 道路模板缺少 PathHandler：" + path);
            Destroy(go);
            return null;
        }
        float preRoadRot = pathSegments.Count > 0 ? pathSegments[^1].roadRot : 0f;
        // Direction and slope come from the road row at the segment's start (fillers find none).
        handler.Init(start, end, preRoadRot);
        if (pathSegments.Count > 0) ConnectTwoPaths(pathSegments[^1], handler);
        pathSegments.Add(handler);
        if (type == RoadResType.Mountain) GameDataManager.Instance.createMountainTime[start] = end;
        return handler;
    }

    /// <summary>
    /// Turns and moves <paramref name="current"/> so that it starts where and as <paramref name="previous"/> ends;
    /// a turned segment lays its bones again, as its level frame depends on its turn.
    /// </summary>
    public static void ConnectTwoPaths(PathHandler previous, PathHandler current)
    {
        var e = previous.GetPositionAtProgress(1f);
        var qe = previous.GetRotationAtProgress(1f);
        var qs = current.GetRotationAtProgress(0f);
        if (AngleBetween(qe, qs) > 0.01f)
        {
            var t = current.transform;
            t.rotation = Quaternion.Normalize(qe * Quaternion.Inverse(qs) * t.rotation);
            current.LayBones();
        }
        var s = current.GetPositionAtProgress(0f);
        if ((e - s).LengthSquared() > 0.0001f) current.transform.position += e - s;
    }

    /// <summary>
    /// Angle between two rotations in degrees, from the relative rotation's axis part: accurate for tiny
    /// angles, where 2·acos of a dot product near 1 loses everything below about a tenth of a degree.
    /// </summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var rel = Quaternion.Inverse(a) * b;
        double w = Math.Abs((double)rel.W);
        double v = Math.Sqrt((double)rel.X * rel.X + (double)rel.Y * rel.Y + (double)rel.Z * rel.Z);
        return (float)(2.0 * Math.Atan2(v, w) * (180.0 / Math.PI));
    }

    /// <summary>
    /// Bakes every road piece into one static mesh, "CombinedRoad", recoloured under the key "roadStyle", and
    /// merges each segment's decorations (<see cref="SegmentDecorMerger"/>): the road lies where it stays now.
    /// </summary>
    private void CombineSelected()
    {
        var combine = new List<CombineInstance>();
        Material? material = null;
        foreach (var segment in pathSegments)
        {
            if (segment.pathPointRoot is null) continue;
            SegmentDecorMerger.Merge(segment);
            foreach (var skinned in segment.pathPointRoot.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                if (!skinned.isActiveAndEnabled) continue;
                var baked = new Mesh();
                skinned.BakeMesh(baked);
                combine.Add(new CombineInstance { mesh = baked, transform = skinned.transform.localToWorldMatrix });
                material ??= skinned.sharedMaterial;
                skinned.gameObject.SetActive(false);
            }
        }
        if (combine.Count == 0) return;
        var road = new GameObject(CombinedRoadName);
        road.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var mesh = new Mesh { name = CombinedRoadName };
        mesh.CombineMeshes(combine.ToArray(), true, true);
        road.AddComponent<MeshFilter>().sharedMesh = mesh;
        road.AddComponent<MeshRenderer>().sharedMaterial = material;
        road.AddComponent<Colorable>().SetColorKey(SceneColorManager.RoadStyleKey);
        CombinedRoad = road;
    }

    /// <summary>Song time the developer key jumps to.</summary>
    public const float DeveloperJumpTime = 50f;

    // Developer shortcut, once the console has been opened in this launch: A jumps the music to 50 s, and the
    // song clock (so the car and the blocks) goes with it. For a player A is just a key (a WASD hand rests on it).
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.A) || !DeveloperTools.Unlocked) return;
        if (AudioManager.Existing?.bgmSource is not { clip: not null } bgm) return;
        bgm.time = DeveloperJumpTime;
        if (GameDataManager.HasInstance) GameDataManager.Instance.SongClock.Resync();
    }

    protected override void OnDestroy()
    {
        if (CombinedRoad != null) Destroy(CombinedRoad);
    }
}
