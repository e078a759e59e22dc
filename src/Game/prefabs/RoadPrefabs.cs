using System.Globalization;
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>
/// The road segment templates "Path/roadStyle0" … "Path/roadStyle3": a dark road surface bent by bones, two
/// glowing edge stripes and decorations by kind (towers for Ta, hoops for Quan,
/// peaks for Mountain). Bones are in the road frame (forward = travel, up axis across to the right, X down),
/// so strips are built across +Y with their face towards −X.
/// </summary>
public static class RoadPrefabs
{
    public const int BoneCount = 24;
    public const float RoadWidth = 9.6f;
    public const float EdgeWidth = 0.45f;
    public const float AuthoredLength = 100f;
    /// <summary>The authored first control point: the curve leaves its start straight ahead.</summary>
    public static readonly Vector3 AuthoredControl1 = new(0f, 0f, 30f);

    private static readonly Quaternion _upright = Mathf.Euler(0f, 0f, 90f);

    public static string PathOf(RoadResType type) => "Path/roadStyle" + ((int)type).ToString(CultureInfo.InvariantCulture);

    public static void Register(ResourceRegistry resources)
    {
        foreach (RoadResType type in Enum.GetValues<RoadResType>())
        {
            var kind = type;
            resources.RegisterPrefab(PathOf(kind), () => Build(kind));
        }
    }

    public static GameObject Build(RoadResType type)
    {
        var root = new GameObject("roadStyle" + (int)type);
        var creator = root.AddComponent<PathCreator>();
        var bezier = new BezierPath();
        bezier.SetPoint(1, AuthoredControl1);
        bezier.SetPoint(2, new Vector3(0f, 0f, AuthoredLength * 2f / 3f));
        bezier.SetPoint(3, new Vector3(0f, 0f, AuthoredLength));
        creator.bezierPath = bezier;
        var handler = root.AddComponent<PathHandler>();

        var pointRoot = Child(root.transform, "pathPointRoot");
        var roadMesh = Child(pointRoot, "roadMesh");
        Strip(roadMesh.gameObject, pointRoot, RoadWidth, 0f, 0f, ThemePalette.Get(ThemePalette.RoadStyleKey));

        var edgeL = Child(root.transform, "pathEffectRoot1");
        Strip(edgeL.gameObject, edgeL, EdgeWidth, -(RoadWidth - EdgeWidth) / 2f, 0.03f, ThemePalette.Get(ThemePalette.EdgeKey));
        edgeL.gameObject.AddComponent<Colorable>().colorKey = ThemePalette.EdgeKey;
        var edgeR = Child(root.transform, "pathEffectRoot2");
        Strip(edgeR.gameObject, edgeR, EdgeWidth, (RoadWidth - EdgeWidth) / 2f, 0.03f, ThemePalette.Get(ThemePalette.EdgeKey));
        edgeR.gameObject.AddComponent<Colorable>().colorKey = ThemePalette.EdgeKey;

        handler.pathPointRoot = pointRoot;
        handler.pathEffectRoot1 = edgeL;
        handler.pathEffectRoot2 = edgeR;

        switch (type)
        {
            case RoadResType.Ta: AddTowers(pointRoot); break;
            case RoadResType.Quan: AddHoops(pointRoot); break;
            case RoadResType.Mountain: AddPeaks(pointRoot); break;
        }
        return root;
    }

    private static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    // Offsets are baked into the vertices (in the bone frame), so the bones themselves lie on the road's centre line.
    private static SkinnedMeshRenderer Strip(GameObject owner, Transform boneRoot, float width, float across, float lift, Material material)
    {
        var renderer = SkinnedStrip.Create(owner, boneRoot, BoneCount, AuthoredLength, width, material, 4,
            across: Vector3.UnitY, normal: -Vector3.UnitX);
        var mesh = renderer.sharedMesh!;
        var verts = mesh.vertices;
        var shift = new Vector3(-lift, across, 0f);
        for (int i = 0; i < verts.Length; i++) verts[i] += shift;
        mesh.vertices = verts;
        mesh.RecalculateBounds();
        return renderer;
    }

    /// <summary>An upright frame (X across to the right, Y up) under a bone, for scenery standing by the road.</summary>
    private static Transform UprightAt(Transform pointRoot, int bone)
    {
        var boneTransform = pointRoot.Find(PathHandler.pointName + bone)!;
        var t = Child(boneTransform, "decor");
        t.localRotation = _upright;
        return t;
    }

    private static void Piece(Transform parent, string name, Mesh mesh, string colorKey, Vector3 position, Vector3 scale)
    {
        var t = Child(parent, name);
        t.localPosition = position;
        t.localScale = scale;
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        t.gameObject.AddComponent<MeshRenderer>().sharedMaterial = ThemePalette.Get(colorKey);
        t.gameObject.AddComponent<Colorable>().colorKey = colorKey;
    }

    // Ta: pairs of slim towers with glowing caps, stepping away from the road.
    private static void AddTowers(Transform pointRoot)
    {
        var body = MeshPrimitives.Cube();
        var cap = MeshPrimitives.Cube();
        int n = 0;
        for (int bone = 3; bone < BoneCount - 1; bone += 6, n++)
        {
            var at = UprightAt(pointRoot, bone);
            float height = 10f + 4f * (n % 3);
            foreach (var side in new[] { -1f, 1f })
            {
                float x = side * (9f + 2f * (n % 2));
                Piece(at, "tower", body, ThemePalette.MountainKey, new Vector3(x, height / 2f - 1f, 0f), new Vector3(1.6f, height, 1.6f));
                Piece(at, "towerCap", cap, ThemePalette.DecorKey, new Vector3(x, height - 0.6f, 0f), new Vector3(2.2f, 0.5f, 2.2f));
                Piece(at, "towerBand", cap, ThemePalette.DecorKey, new Vector3(x, height * 0.45f, 0f), new Vector3(1.8f, 0.25f, 1.8f));
            }
        }
    }

    // Quan: glowing hoops the road runs through.
    private static void AddHoops(Transform pointRoot)
    {
        var ring = DecorMeshes.Ring(7.2f, 0.28f);
        for (int bone = 2; bone < BoneCount - 1; bone += 5)
        {
            var at = UprightAt(pointRoot, bone);
            Piece(at, "hoop", ring, ThemePalette.DecorKey, new Vector3(0f, 1.5f, 0f), Vector3.One);
        }
    }

    // Mountain: ranges of peaks on both sides, with glowing snow caps.
    private static void AddPeaks(Transform pointRoot)
    {
        var peak = DecorMeshes.Pyramid();
        int n = 0;
        for (int bone = 1; bone < BoneCount - 1; bone += 4, n++)
        {
            var at = UprightAt(pointRoot, bone);
            foreach (var side in new[] { -1f, 1f })
            {
                // Far enough out that a neighbouring bend of the road does not run into them.
                float h = 18f + 8f * ((n + (side > 0 ? 1 : 0)) % 3);
                float x = side * (52f + 10f * (n % 2));
                Piece(at, "peak", peak, ThemePalette.MountainKey, new Vector3(x, -3.5f, 0f), new Vector3(h * 1.2f, h, h));
                Piece(at, "peakCap", peak, ThemePalette.DecorKey, new Vector3(x, -3.5f + h * 0.72f, 0f), new Vector3(h * 0.34f, h * 0.28f, h * 0.28f));
            }
        }
    }
}
