using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tamborin.Engine;

/// <summary>
/// GPU copies of <see cref="Mesh"/> sub-meshes, uploaded on first use and again when the mesh's version changes.
/// Positions and normals are converted to Raylib's space (Z negated); the reflection together with the change of
/// handedness keeps what the camera sees, so a face wound counter-clockwise as seen from outside stays a front
/// face and indices go up unchanged. A mesh with one sub-mesh is one upload; further sub-meshes each get their
/// own copy of the vertices with their own indices. Meshes beyond 16-bit indices are uploaded unindexed.
/// Copies unused for a while are freed. Window thread only.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 300;
    private readonly Dictionary<(Mesh mesh, int submesh), Entry> _entries = new();
    private readonly List<(Mesh, int)> _stale = new();
    // Entries of evicted copies, reused: meshes that drift in and out of view must not allocate each time.
    private readonly Stack<Entry> _spare = new();
    private long _frame;

    /// <summary>Sub-meshes currently on the GPU.</summary>
    public int Count => _entries.Count;
    /// <summary>Uploads done so far.</summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU copy of one sub-mesh, current with the mesh (vertex count 0 when it has nothing to draw).</summary>
    public Rl.Mesh Get(Mesh mesh, int submesh)
    {
        var key = (mesh, submesh);
        if (_entries.TryGetValue(key, out var e) && e.Version == mesh.version)
        {
            e.LastUsed = _frame;
            return e.Gpu;
        }
        if (e is not null) Unload(e.Gpu);
        e ??= _spare.Count > 0 ? _spare.Pop() : new Entry();
        e.Gpu = Build(mesh, submesh);
        e.Version = mesh.version;
        e.LastUsed = _frame;
        _entries[key] = e;
        UploadCount++;
        return e.Gpu;
    }

    private static Rl.Mesh Build(Mesh source, int submesh)
    {
        var (start, count) = source.GetSubMeshRange(submesh);
        var allIndices = source.IndexSpan;
        var indices = allIndices.Slice(start, count - count % 3);
        var vertices = source.VertexSpan;
        var normals = source.NormalSpan;
        var colors = source.ColorSpan;
        var uv = source.UvSpan;
        if (indices.Length == 0 || vertices.Length == 0) return default;
        bool indexed = vertices.Length <= ushort.MaxValue + 1;
        int vertexCount = indexed ? vertices.Length : indices.Length;
        var mesh = new Rl.Mesh(vertexCount, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var outV = mesh.VerticesAs<Vector3>();
        var outN = mesh.NormalsAs<Vector3>();
        var outC = mesh.ColorsAs<RlColor>();
        var outT = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < vertexCount; i++)
        {
            int v = indexed ? i : indices[i];
            if ((uint)v >= (uint)vertices.Length)
                throw new InvalidOperationException($"[Render] mesh '{source.name}': index {v} is outside its {vertices.Length} vertices");
            outV[i] = RaylibSpace.ToRaylib(vertices[v]);
            outN[i] = v < normals.Length ? RaylibSpace.ToRaylib(normals[v]) : Vector3.UnitY;
            outC[i] = v < colors.Length ? SceneRenderer.ToRaylib(colors[v]) : RlColor.White;
            outT[i] = v < uv.Length ? uv[v] : Vector2.Zero;
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var outI = mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices.Length; i++)
            {
                int v = indices[i];
                if ((uint)v >= (uint)vertices.Length)
                    throw new InvalidOperationException($"[Render] mesh '{source.name}': index {v} is outside its {vertices.Length} vertices");
                outI[i] = (ushort)v;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Advances the frame counter and frees copies nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            var e = _entries[key];
            Unload(e.Gpu);
            e.Gpu = default;
            _entries.Remove(key);
            _spare.Push(e);
        }
    }

    private static void Unload(Rl.Mesh mesh)
    {
        if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e.Gpu);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Rl.Mesh Gpu;
        public int Version;
        public long LastUsed;
    }
}
