/*
 * Builds the pyramid and ring meshes in code from plain lists of positions, normals and triangle
 * indices. Each shape method fills its own lists and works out which way a surface faces; Wind
 * then orders the corners to match that direction, so callers needn't get the order right. Build
 * turns the finished lists into a Mesh. No state is shared, so each call yields a new mesh.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>Small meshes the road decorations are made of (unit sizes; scale them with the transform).</summary>
public static class DecorMeshes
{
    /// <summary>A four-sided pyramid, base 1 × 1 on y = 0, apex at (0, 1, 0).</summary>
    public static Mesh Pyramid()
    {
        var apex = new Vector3(0f, 1f, 0f);
        Vector3[] corners = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            // The cross product may point either way, so it is checked against the face's centre
            // as seen from the origin, which lies in the base. For the first side it gives (0,
            // -0.5, 1) before scaling, which points inward and is flipped.
            var outward = Vector3.Normalize(Vector3.Cross(b - a, apex - a));
            var centre = (a + b + apex) / 3f;
            if (Vector3.Dot(outward, centre) < 0f) outward = -outward;
            AddTriangle(verts, norms, tris, a, b, apex, outward);
        }
        // The base passes its normal outright: its plane contains the origin, so the centre test
        // above could not tell up from down.
        AddTriangle(verts, norms, tris, corners[0], corners[1], corners[2], -Vector3.UnitY);
        AddTriangle(verts, norms, tris, corners[0], corners[2], corners[3], -Vector3.UnitY);
        return Build("Pyramid", verts, norms, tris);
    }

    /// <summary>A ring (torus) in the XY plane around the Z axis, of the given radius and tube radius.</summary>
    public static Mesh Ring(float radius, float tube, int segments = 40, int sides = 8)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        // Both loops include their end value, repeating the first vertices at the seam so that the
        // index arithmetic below needs no wrap-around. The defaults give 41 × 9 = 369 vertices.
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            var centre = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius;
            // Needs a non-zero radius, as a zero vector has no direction to normalise.
            var outward = Vector3.Normalize(centre);
            for (int k = 0; k <= sides; k++)
            {
                float b = k / (float)sides * MathF.Tau;
                var n = outward * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
                verts.Add(centre + n * tube);
                norms.Add(n);
            }
        }
        var tris = new List<int>();
        int row = sides + 1;
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
            {
                // Corners of one quad: a and d lie on this cross-section, b and c on the next.
                // With 8 sides, the first quad is 0, 9, 10, 1.
                int a = s * row + k, b = a + row, c = b + 1, d = a + 1;
                Wind(verts, tris, a, b, c, norms[a]);
                Wind(verts, tris, a, c, d, norms[a]);
            }
        return Build("Ring", verts, norms, tris);
    }

    /// <summary>
    /// Corners are added afresh for each triangle, never shared, so every face keeps its own flat
    /// normal and the edges stay sharp.
    /// </summary>
    private static void AddTriangle(List<Vector3> verts, List<Vector3> norms, List<int> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        int i = verts.Count;
        verts.Add(a); verts.Add(b); verts.Add(c);
        norms.Add(outward); norms.Add(outward); norms.Add(outward);
        Wind(verts, tris, i, i + 1, i + 2, outward);
    }

    // Counter-clockwise seen from the outward side, as the engine's primitives are wound.
    private static void Wind(List<Vector3> verts, List<int> tris, int a, int b, int c, Vector3 outward)
    {
        // Only the sign against outward matters; swapping two corners reverses the facing.
        var face = Vector3.Cross(verts[c] - verts[a], verts[b] - verts[a]);
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    private static Mesh Build(string name, List<Vector3> verts, List<Vector3> norms, List<int> tris)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = [.. verts];
        mesh.normals = [.. norms];
        mesh.uv = new Vector2[verts.Count];
        mesh.colors = Enumerable.Repeat(Color.white, verts.Count).ToArray();
        mesh.triangles = [.. tris];
        mesh.RecalculateBounds();
        return mesh;
    }
}
