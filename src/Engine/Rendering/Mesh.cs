using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Triangle mesh data: vertices, normals, colours, uv, bone weights and one index list per sub-mesh.
/// Winding rule: a front face lists its corners counter-clockwise as seen from outside (looking at the face
/// against its normal) in this engine's left-handed space (X right, Y up, Z forward); its outward normal is
/// therefore cross(c − a, b − a). The backend converts to its own handedness. Every change bumps
/// <see cref="version"/> so a GPU copy knows when to upload again. Getters return copies; the span accessors
/// give the backend the data without copying.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindposes = [];
    private List<int[]> _subMeshes = [[]];
    private int[]? _allIndices;
    private Bounds _bounds;

    /// <summary>Creates an empty mesh.</summary>
    public Mesh() => name = "Mesh";

    /// <summary>Bumped on every change.</summary>
    public int version { get; private set; }

    /// <summary>Number of vertices.</summary>
    public int vertexCount => _vertices.Length;

    /// <summary>Vertex positions in the mesh's local space. Changing the count drops attributes of another length.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var count = value.Length;
            foreach (var tris in _subMeshes)
                foreach (var i in tris)
                    if (i >= count)
                        throw new ArgumentException($"Mesh '{name}': {count} vertices are fewer than the triangles use; set the triangles first or Clear", nameof(value));
            _vertices = (Vector3[])value.Clone();
            if (_normals.Length != count) _normals = [];
            if (_colors.Length != count) _colors = [];
            if (_uv.Length != count) _uv = [];
            if (_boneWeights.Length != count) _boneWeights = [];
            RecalculateBounds();
            Changed();
        }
    }

    /// <summary>Vertex normals: empty, or one per vertex.</summary>
    public Vector3[] normals { get => (Vector3[])_normals.Clone(); set { _normals = CheckedCopy(value); Changed(); } }
    /// <summary>Vertex colours: empty (white), or one per vertex.</summary>
    public Color[] colors { get => (Color[])_colors.Clone(); set { _colors = CheckedCopy(value); Changed(); } }
    /// <summary>Texture coordinates: empty, or one per vertex.</summary>
    public Vector2[] uv { get => (Vector2[])_uv.Clone(); set { _uv = CheckedCopy(value); Changed(); } }
    /// <summary>Bone weights for skinning: empty, or one per vertex.</summary>
    public BoneWeight[] boneWeights { get => (BoneWeight[])_boneWeights.Clone(); set { _boneWeights = CheckedCopy(value); Changed(); } }
    /// <summary>Per bone, the inverse of the bone's matrix in mesh space at binding time.</summary>
    public Matrix4x4[] bindposes { get => (Matrix4x4[])_bindposes.Clone(); set { _bindposes = (Matrix4x4[])(value ?? []).Clone(); Changed(); } }

    /// <summary>Triangle indices of every sub-mesh, in order; setting it makes one sub-mesh.</summary>
    public int[] triangles
    {
        get => (int[])AllIndices().Clone();
        set
        {
            _subMeshes = [CheckIndices(value)];
            Changed();
        }
    }

    /// <summary>Number of sub-meshes (each may get its own material).</summary>
    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            Changed();
        }
    }

    /// <summary>The local box around the vertices (updated when vertices are set).</summary>
    public Bounds bounds { get => _bounds; set { _bounds = value; version++; } }

    /// <summary>Vertices without copying.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    /// <summary>Normals without copying.</summary>
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    /// <summary>Colours without copying.</summary>
    public ReadOnlySpan<Color> ColorSpan => _colors;
    /// <summary>Texture coordinates without copying.</summary>
    public ReadOnlySpan<Vector2> UvSpan => _uv;
    /// <summary>Indices of all sub-meshes, in order, without copying.</summary>
    public ReadOnlySpan<int> IndexSpan => AllIndices();

    /// <summary>Sets the triangles of one sub-mesh (growing the sub-mesh count when needed).</summary>
    public void SetTriangles(int[] indices, int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(submesh);
        var checkedIndices = CheckIndices(indices);
        while (_subMeshes.Count <= submesh) _subMeshes.Add([]);
        _subMeshes[submesh] = checkedIndices;
        Changed();
    }

    /// <summary>A copy of the triangles of one sub-mesh.</summary>
    public int[] GetTriangles(int submesh) => (int[])_subMeshes[submesh].Clone();

    /// <summary>Removes all data.</summary>
    public void Clear()
    {
        _vertices = []; _normals = []; _colors = []; _uv = []; _boneWeights = []; _bindposes = [];
        _subMeshes = [[]];
        _bounds = default;
        Changed();
    }

    /// <summary>Recomputes the box around the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; version++; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        _bounds = b;
        version++;
    }

    /// <summary>Recomputes smooth normals from the triangles (area weighted), following the winding rule.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var face = Vector3.Cross(_vertices[c] - _vertices[a], _vertices[b] - _vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    /// <summary>
    /// Replaces this mesh with the given meshes merged: vertices (and normals) transformed by each instance's
    /// matrix when <paramref name="useMatrices"/>, indices offset by the vertices before them. With
    /// <paramref name="mergeSubMeshes"/> all triangles form one sub-mesh; otherwise each instance's
    /// <see cref="CombineInstance.subMeshIndex"/> becomes its own sub-mesh. A mirroring matrix reverses the
    /// winding so faces stay front. Colours and uv are kept when any source has them (white and zero elsewhere).
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        var parts = combine.Where(c => c.mesh is not null).ToArray();
        bool anyNormals = parts.Any(p => p.mesh!._normals.Length > 0);
        bool anyColors = parts.Any(p => p.mesh!._colors.Length > 0);
        bool anyUv = parts.Any(p => p.mesh!._uv.Length > 0);
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var cols = new List<Color>(); var uvs = new List<Vector2>();
        var merged = new List<int>();
        var subMeshes = new List<int[]>();
        foreach (var part in parts)
        {
            var m = part.mesh!;
            var matrix = useMatrices ? part.transform : Matrix4x4.Identity;
            var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            bool mirrored = useMatrices && matrix.GetDeterminant() < 0f;
            int offset = verts.Count;
            for (int i = 0; i < m._vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(m._vertices[i], matrix));
                if (anyNormals)
                {
                    var normal = m._normals.Length > 0 ? Vector3.TransformNormal(m._normals[i], normalMatrix) : Vector3.UnitY;
                    norms.Add(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY);
                }
                if (anyColors) cols.Add(m._colors.Length > 0 ? m._colors[i] : Color.white);
                if (anyUv) uvs.Add(m._uv.Length > 0 ? m._uv[i] : Vector2.Zero);
            }
            IEnumerable<int[]> sources = mergeSubMeshes ? m._subMeshes : [m._subMeshes[Math.Clamp(part.subMeshIndex, 0, m._subMeshes.Count - 1)]];
            var target = mergeSubMeshes ? merged : new List<int>();
            foreach (var tris in sources)
            {
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    target.Add(tris[i] + offset);
                    target.Add((mirrored ? tris[i + 2] : tris[i + 1]) + offset);
                    target.Add((mirrored ? tris[i + 1] : tris[i + 2]) + offset);
                }
            }
            if (!mergeSubMeshes) subMeshes.Add([.. target]);
        }
        _vertices = [.. verts];
        _normals = [.. norms];
        _colors = [.. cols];
        _uv = [.. uvs];
        _boneWeights = [];
        _bindposes = [];
        _subMeshes = mergeSubMeshes ? [[.. merged]] : subMeshes.Count > 0 ? subMeshes : [[]];
        RecalculateBounds();
        Changed();
    }

    /// <summary>A deep copy of this mesh.</summary>
    public Mesh Copy()
    {
        var copy = (Mesh)ShallowCopy();
        copy._subMeshes = _subMeshes.Select(s => (int[])s.Clone()).ToList();
        copy._allIndices = null;
        copy.version = 0;
        return copy;
    }

    private T[] CheckedCopy<T>(T[]? value)
    {
        value ??= [];
        if (value.Length != 0 && value.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{name}': {value.Length} values for {_vertices.Length} vertices", nameof(value));
        return (T[])value.Clone();
    }

    private int[] CheckIndices(int[] indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': triangle index count {indices.Length} is not a multiple of 3", nameof(indices));
        foreach (var i in indices)
            if (i < 0 || i >= _vertices.Length)
                throw new ArgumentException($"Mesh '{name}': index {i} is outside the {_vertices.Length} vertices", nameof(indices));
        return (int[])indices.Clone();
    }

    private int[] AllIndices()
    {
        if (_allIndices is not null) return _allIndices;
        _allIndices = _subMeshes.Count == 1 ? _subMeshes[0] : _subMeshes.SelectMany(s => s).ToArray();
        return _allIndices;
    }

    /// <summary>Start and length of one sub-mesh inside <see cref="IndexSpan"/>.</summary>
    public (int start, int count) GetSubMeshRange(int submesh)
    {
        int start = 0;
        for (int i = 0; i < submesh; i++) start += _subMeshes[i].Length;
        return (start, _subMeshes[submesh].Length);
    }

    private void Changed()
    {
        _allIndices = null;
        version++;
    }
}
