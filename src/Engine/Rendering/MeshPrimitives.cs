/*
 * Generates meshes from sizes and cell counts. Each shape method starts its own Builder, adds
 * vertices with position, normal and uv, joins them by index into triangles, and lets Build copy
 * the lists into a new Mesh. Every triangle passes through Builder.Triangle, which picks the
 * corner order from an outward direction, so shape code need not work out the winding itself.
 * Vertices must be added before a triangle refers to them.
 */
using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Builds the standard primitive meshes, centred on the origin, with normals, uv and white colours.
/// Faces follow the winding rule of <see cref="Mesh"/> (counter-clockwise seen from outside).
/// </summary>
public static class MeshPrimitives
{
    /// <summary>A cube of the given edge length (default 1).</summary>
    public static Mesh Cube(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        // Four separate corners per face, 24 in all, let each face keep its own flat normal and
        // full 0–1 uv.
        b.Face(new Vector3(h, 0, 0), Vector3.UnitX, Vector3.UnitY, h, h);
        b.Face(new Vector3(-h, 0, 0), -Vector3.UnitX, Vector3.UnitY, h, h);
        // The Y faces use Z as up; Y is parallel to their normal, so the cross product in Face
        // would be zero and the face would have no width.
        b.Face(new Vector3(0, h, 0), Vector3.UnitY, Vector3.UnitZ, h, h);
        b.Face(new Vector3(0, -h, 0), -Vector3.UnitY, Vector3.UnitZ, h, h);
        b.Face(new Vector3(0, 0, h), Vector3.UnitZ, Vector3.UnitY, h, h);
        b.Face(new Vector3(0, 0, -h), -Vector3.UnitZ, Vector3.UnitY, h, h);
        return b.Build("Cube");
    }

    /// <summary>A 1 × 1 quad in the XY plane, facing −Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width * 0.5f, height * 0.5f);
        return b.Build("Quad");
    }

    /// <summary>A flat grid in the XZ plane facing +Y (default 10 × 10 units in 10 × 10 cells).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 10, int cellsZ = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsZ, 1);
        var b = new Builder();
        // Both bounds are inclusive because n cells need n + 1 grid points: 10 × 10 cells give 121
        // vertices.
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                b.Vertex(new Vector3((x / (float)cellsX - 0.5f) * width, 0, (z / (float)cellsZ - 0.5f) * depth), Vector3.UnitY, new Vector2(x / (float)cellsX, z / (float)cellsZ));
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                // Adding row steps one grid line along z. With 10 cells across, row is 11, so cell
                // x = 2, z = 1 has corners 13, 14, 25 and 24.
                int a = z * row + x;
                b.Quad(a, a + 1, a + 1 + row, a + row, Vector3.UnitY);
            }
        return b.Build("Plane");
    }

    /// <summary>A capped cylinder along Y (default radius 0.5, height 2).</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new Builder();
        float h = height * 0.5f;
        // The last column repeats the first one's position with u = 1, so the texture does not run
        // backwards across the closing segment.
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(n * radius + new Vector3(0, -h, 0), n, new Vector2(i / (float)segments, 0));
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            // Columns were added as bottom, top pairs, so even indices are bottom vertices and odd
            // ones top.
            int a = i * 2;
            b.Quad(a, a + 2, a + 3, a + 1, b.Normal(a) + b.Normal(a + 2));
        }
        // Caps get their own rim vertices because their normals point along Y, not outwards from
        // the axis.
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            int centre = b.Vertex(n * h, n, new Vector2(0.5f, 0.5f));
            int first = b.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                b.Vertex(new Vector3(MathF.Cos(a) * radius, sign * h, MathF.Sin(a) * radius), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            // Both caps list the rim in the same angular order; Triangle swaps the corners for the
            // lower one.
            for (int i = 0; i < segments; i++) b.Triangle(centre, first + i, first + i + 1, n);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A UV sphere (default radius 0.5).</summary>
    public static Mesh Sphere(float radius = 0.5f, int longitude = 24, int latitude = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(longitude, 3);
        // With a single latitude band both pole tests below would fail and no triangle would be
        // emitted.
        ArgumentOutOfRangeException.ThrowIfLessThan(latitude, 2);
        var b = new Builder();
        for (int y = 0; y <= latitude; y++)
        {
            // Theta runs from the −Y pole (v = 0) to the +Y pole (v = 1).
            float theta = y / (float)latitude * MathF.PI;
            for (int x = 0; x <= longitude; x++)
            {
                float phi = x / (float)longitude * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), -MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius, n, new Vector2(x / (float)longitude, y / (float)latitude));
            }
        }
        int row = longitude + 1;
        for (int y = 0; y < latitude; y++)
            for (int x = 0; x < longitude; x++)
            {
                int a = y * row + x;
                var outward = b.Normal(a) + b.Normal(a + 1) + b.Normal(a + row) + b.Normal(a + row + 1);
                // In the first band a and a + 1 both lie on the pole, so this triangle would have
                // no area.
                if (y > 0) b.Triangle(a, a + 1, a + row + 1, outward);
                // Likewise, the last band's upper two corners meet at the other pole. The defaults
                // give 24 × (2 × 16 − 2) = 720 triangles.
                if (y < latitude - 1) b.Triangle(a, a + row + 1, a + row, outward);
            }
        return b.Build("Sphere");
    }

    private sealed class Builder
    {
        /// <summary>
        /// Positions, normals and uv grow together in Vertex, so one index addresses all three.
        /// </summary>
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _indices = new();

        /// <summary>
        /// Also the index the next added vertex will get.
        /// </summary>
        public int Count => _positions.Count;

        public Vector3 Normal(int i) => _normals[i];

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p); _normals.Add(n); _uv.Add(uv);
            return _positions.Count - 1;
        }

        // Emits the triangle wound counter-clockwise as seen from the side the outward vector points to.
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(_positions[c] - _positions[a], _positions[b] - _positions[a]);
            // Only the sign matters, so outward need not be unit length. A zero-area triangle
            // gives 0 and is kept as listed.
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            _indices.Add(a); _indices.Add(b); _indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            // Corners must run around the perimeter, in either direction, since a–c is the shared
            // diagonal.
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public void Face(Vector3 centre, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
        {
            // Points right as seen by a viewer facing the front: normal −Z with up +Y gives +X, so
            // u grows to the viewer's right.
            var right = Vector3.Cross(up, -normal);
            int a = Vertex(centre - right * halfWidth - up * halfHeight, normal, new Vector2(0, 0));
            int b = Vertex(centre + right * halfWidth - up * halfHeight, normal, new Vector2(1, 0));
            int c = Vertex(centre + right * halfWidth + up * halfHeight, normal, new Vector2(1, 1));
            int d = Vertex(centre - right * halfWidth + up * halfHeight, normal, new Vector2(0, 1));
            Quad(a, b, c, d, normal);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh { name = name };
            // Vertices go first: the other setters check their lengths or indices against the
            // vertex count and throw on a mismatch.
            mesh.vertices = [.. _positions];
            mesh.normals = [.. _normals];
            mesh.uv = [.. _uv];
            mesh.colors = Enumerable.Repeat(Color.white, _positions.Count).ToArray();
            mesh.triangles = [.. _indices];
            return mesh;
        }
    }
}
