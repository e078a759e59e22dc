/*
 * Makes ready-to-draw vertex, normal, colour and index arrays, either for a strip along a curve or
 * for a batch of cubes. Both builders pass each triangle with the direction it must face to a
 * helper, which swaps two corners if the winding is wrong, so callers need not order corners
 * themselves.
 */
using System.Numerics;
using Tamborin.Engine;
using Color = Tamborin.Engine.Color;

namespace Tamborin.Showcase;

/// <summary>Builds the showcase's meshes: triangles face outward where Cross(b − a, c − a) points.</summary>
internal static class MeshBuild
{
    /// <summary>A strip along a curve: centre and right-hand direction per row.</summary>
    public static RenderMesh Strip(IReadOnlyList<Vector3> centres, IReadOnlyList<Vector3> rights, float halfWidth, Func<int, Color> rowColor)
    {
        var mesh = new RenderMesh();
        int rows = centres.Count;
        mesh.Vertices = new Vector3[rows * 2];
        mesh.Normals = new Vector3[rows * 2];
        mesh.Colors = new Color[rows * 2];
        // Each gap between rows is a quad of two triangles: 3 rows give 6 vertices and 12 indices.
        // At least one centre is needed, since zero rows would ask for a negative length and
        // throw.
        mesh.Triangles = new int[(rows - 1) * 6];
        for (int i = 0; i < rows; i++)
        {
            mesh.Vertices[i * 2] = centres[i] - rights[i] * halfWidth;
            mesh.Vertices[i * 2 + 1] = centres[i] + rights[i] * halfWidth;
            mesh.Normals[i * 2] = mesh.Normals[i * 2 + 1] = Vector3.UnitY;
            mesh.Colors[i * 2] = mesh.Colors[i * 2 + 1] = rowColor(i);
        }
        // Runs after all vertices are filled, because AddTriangle reads their positions to choose
        // the winding.
        for (int i = 0, t = 0; i < rows - 1; i++)
        {
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            AddTriangle(mesh, t, l0, l1, r1, Vector3.UnitY); t += 3;
            AddTriangle(mesh, t, l0, r1, r0, Vector3.UnitY); t += 3;
        }
        return mesh;
    }

    /// <summary>Many coloured cubes merged into one mesh, so they cost one draw call.</summary>
    public static RenderMesh Cubes(IReadOnlyList<(Vector3 centre, float size, Color color)> cubes)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var (centre, size, color) in cubes)
        {
            foreach (var n in axes)
            {
                // The helper axis must not be parallel to the normal, or the cross product below
                // would be zero and the face would collapse.
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                int b = vertices.Count;
                float h = size * 0.5f;
                // The corners go round the square, so b, b+1, b+2 and b, b+2, b+3 cover it without
                // overlap. Each face has its own four vertices to keep its normal flat: 24
                // vertices and 36 indices per cube.
                foreach (var (su, sv) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
                {
                    vertices.Add(centre + (n + u * su + v * sv) * h);
                    normals.Add(n);
                    colors.Add(color);
                }
                AddFace(vertices, triangles, b, b + 1, b + 2, n);
                AddFace(vertices, triangles, b, b + 2, b + 3, n);
            }
        }
        return new RenderMesh { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Colors = colors.ToArray(), Triangles = triangles.ToArray() };
    }

    private static void AddFace(List<Vector3> v, List<int> tris, int a, int b, int c, Vector3 outward)
    {
        // For corners (0,0,0), (0,0,1), (1,0,0) the cross product is (0,1,0), so with outward +Y
        // the order stays; with -Y the last two corners swap.
        bool front = Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) > 0f;
        tris.Add(a);
        tris.Add(front ? b : c);
        tris.Add(front ? c : b);
    }

    private static void AddTriangle(RenderMesh m, int at, int a, int b, int c, Vector3 outward)
    {
        bool front = Vector3.Dot(Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]), outward) > 0f;
        m.Triangles[at] = a;
        m.Triangles[at + 1] = front ? b : c;
        m.Triangles[at + 2] = front ? c : b;
    }
}
