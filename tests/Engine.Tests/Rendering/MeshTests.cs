/*
 * Checks mesh combining, the winding of triangles, recalculated normals and the validation of mesh
 * data. Triangle supplies a small mesh with known normals, and Build maps a name to a primitive so
 * that one theory can cover the shapes. The winding tests share one rule: the cross product of the
 * third and second corners, both taken from the first, points out of the front face. A camera test
 * ties that rule to what appears on screen.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Vertices are assigned first because normals and indices are checked against the vertex
    /// count. Each call returns a new mesh, so a test may change its copy.
    /// </summary>
    private static Mesh Triangle()
    {
        var m = new Mesh();
        m.vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        m.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        m.triangles = [0, 1, 2]; // counter-clockwise seen from −Z, where the normal points
        return m;
    }

    [Fact]
    public void CombineMeshes_applies_matrices_and_offsets_indices()
    {
        var a = Triangle();
        var b = Triangle();
        var combined = new Mesh();
        // System.Numerics multiplies row vectors, so the matrix on the left acts first: the second
        // triangle is turned, then moved. Its corner (1, 0, 0) turns to (0, 0, -1) and ends at
        // (10, 0, -1). Its indices are shifted by the three vertices already present.
        combined.CombineMeshes(
        [
            new CombineInstance { mesh = a, transform = Matrix4x4.Identity },
            new CombineInstance { mesh = b, transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0) },
        ]);
        Assert.Equal(6, combined.vertexCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], combined.triangles);
        var v = combined.vertices;
        Assert.Equal(new Vector3(10, 0, 0), v[3]);
        Assert.True(Vector3.Distance(new Vector3(10, 0, -1), v[4]) < 1e-5f, $"rotated vertex at {v[4]}");
        var n = combined.normals;
        // Normals take the rotation but not the translation: (0, 0, -1) turns to (-1, 0, 0) and
        // keeps unit length.
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), n[3]) < 1e-5f, $"rotated normal {n[3]}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), combined.bounds.min) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), combined.bounds.max) < 1e-5f);
        Assert.Equal(1, combined.subMeshCount);
    }

    [Fact]
    public void CombineMeshes_keeps_sub_meshes_apart_when_asked_and_ignores_matrices_when_asked()
    {
        var combined = new Mesh();
        var move = Matrix4x4.CreateTranslation(5, 0, 0);
        combined.CombineMeshes([new() { mesh = Triangle(), transform = move }, new() { mesh = Triangle(), transform = move }], mergeSubMeshes: false, useMatrices: false);
        Assert.Equal(2, combined.subMeshCount);
        // Sub-meshes still share one vertex array, so the second one's indices start at 3. Vertex
        // 3 stays at the origin, where an applied matrix would have put it at x = 5.
        Assert.Equal([3, 4, 5], combined.GetTriangles(1));
        Assert.Equal(Vector3.Zero, combined.vertices[3]);
    }

    [Fact]
    public void CombineMeshes_with_a_mirroring_matrix_keeps_faces_front()
    {
        var combined = new Mesh();
        // Scaling by -1 on one axis reverses the apparent winding, so combining has to swap the
        // index order to keep the face on the side of its normal.
        combined.CombineMeshes([new() { mesh = Triangle(), transform = Matrix4x4.CreateScale(-1, 1, 1) }]);
        var v = combined.vertices;
        var t = combined.triangles;
        // For the unmirrored triangle this is (0, 1, 0) x (1, 0, 0) = (0, 0, -1), the same
        // direction as its normal.
        var face = Vector3.Cross(v[t[2]] - v[t[0]], v[t[1]] - v[t[0]]);
        Assert.True(Vector3.Dot(face, combined.normals[0]) > 0f, "mirrored triangle turned its back to its normal");
    }

    public static TheoryData<string> Primitives() => new() { "Cube", "Quad", "Plane", "Cylinder", "Sphere" };

    /// <summary>
    /// The fallback arm serves "Sphere", so a name added to Primitives without an arm here would
    /// silently test the sphere again.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "Cube" => MeshPrimitives.Cube(),
        "Quad" => MeshPrimitives.Quad(),
        "Plane" => MeshPrimitives.Plane(),
        "Cylinder" => MeshPrimitives.Cylinder(),
        _ => MeshPrimitives.Sphere(),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_faces_wind_counter_clockwise_seen_from_outside(string kind)
    {
        var mesh = Build(kind);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 2]] - v[t[i]], v[t[i + 1]] - v[t[i]]);
            // A triangle with practically no area has no usable facing direction, so its cross
            // product proves nothing.
            if (face.LengthSquared() < 1e-12f) continue;
            // The sum of the corner normals needs no scaling, since just the sign of the dot
            // product is used.
            var outward = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Winding_matches_what_a_camera_sees_counter_clockwise()
    {
        // A quad facing the default camera (looking along +Z): its corners appear counter-clockwise on screen.
        using var host = new HeadlessHost();
        var cam = new GameObject("cam", typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.position = new Vector3(0, 0, -5);
        var quad = MeshPrimitives.Quad();
        var v = quad.vertices;
        var t = quad.triangles;
        var a = cam.WorldToScreenPoint(v[t[0]]);
        var b = cam.WorldToScreenPoint(v[t[1]]);
        var c = cam.WorldToScreenPoint(v[t[2]]);
        // Twice the signed area of the projected triangle. It is positive for counter-clockwise
        // corners because screen Y grows upwards; with Y growing downwards the sign would flip.
        float signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        Assert.True(signedArea > 0f, "front face is clockwise on screen");
    }

    [Fact]
    public void RecalculateNormals_points_outward_on_a_cube()
    {
        var cube = MeshPrimitives.Cube();
        cube.RecalculateNormals();
        var v = cube.vertices;
        var n = cube.normals;
        // The cube is centred on the origin, so a corner's position already points outwards and
        // can be compared with its normal.
        for (int i = 0; i < v.Length; i++) Assert.True(Vector3.Dot(v[i], n[i]) > 0f);
    }

    [Fact]
    public void Changes_bump_the_version_and_bad_data_is_refused()
    {
        var m = Triangle();
        int before = m.version;
        m.colors = [Color.red, Color.red, Color.red];
        Assert.True(m.version > before);
        // With three vertices the valid indices are 0 to 2. The lines below refuse an index count
        // that is not a multiple of three, a UV list of the wrong length, and a vertex count that
        // no longer fits the other arrays.
        Assert.Throws<ArgumentException>(() => m.triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => m.triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => m.uv = [Vector2.Zero]);
        Assert.Throws<ArgumentException>(() => m.vertices = [Vector3.Zero, Vector3.One]);
        // Clearing drops the arrays that blocked the change of vertex count, so two vertices are
        // now accepted. An empty colour list means no colours and needs no match.
        m.Clear();
        m.colors = [];
        m.vertices = [Vector3.Zero, Vector3.One];
        Assert.Empty(m.colors);
    }
}
