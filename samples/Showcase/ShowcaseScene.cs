/*
 * Assembles the demo world once, after the host has been created. Build sets light, fog and
 * camera, then calls one helper per part, and each helper makes its own objects and materials. No
 * state is kept here; movement comes from the behaviours attached along the way. Centre ties the
 * parts together: cubes, burst and comet are placed from it, and RoadBender evaluates it every
 * frame, so a change to the curve moves them all.
 */
using System.Numerics;
using Tamborin.Engine;
using Color = Tamborin.Engine.Color;

namespace Tamborin.Showcase;

/// <summary>
/// The engine showcase, built from ordinary components: a road strip bent by its bones (with glowing edges on
/// the same bones), 200 neon cubes merged into one mesh, a looping particle burst, a comet with a trail, and a
/// line of Latin and Chinese text drawn by an overlay.
/// </summary>
internal static class ShowcaseScene
{
    public const string Headline = "Neon Road 霓虹跑道 · 你好，世界！";
    /// <summary>
    /// Centre uses the distance as z, so the road starts behind the camera at z = -10 and runs on
    /// to z = 300.
    /// </summary>
    public const float RoadStart = -24f;
    public const float RoadLength = 324f;
    private const int CubeCount = 200;
    private const int BoneCount = 28;
    private static readonly Color _background = new(0.03f, 0.01f, 0.08f);

    /// <summary>The road's centre line at a distance along it: curving left and right and slowly climbing.</summary>
    public static Vector3 Centre(float s) => new(9f * MathF.Sin(s / 35f), 0.04f * s + 1.5f * MathF.Sin(s / 50f), s);

    /// <summary>Builds the scene in the current runtime.</summary>
    public static void Build(RaylibBackend backend, float blur = 0f)
    {
        backend.Lighting.Ambient = new Color(0.55f, 0.5f, 0.6f);
        backend.Lighting.FogStart = 30f;
        backend.Lighting.FogEnd = 200f;

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 400f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = _background;
        // CameraSway overwrites this pose every frame and swings about the same position and 14
        // degree pitch with its own constants, so change both together or runs with blur will
        // frame a different view.
        cameraObject.transform.position = new Vector3(0f, 5f, -10f);
        cameraObject.transform.rotation = Mathf.Euler(14f, 0f, 0f);
        cameraObject.AddComponent<MotionBlurEffect>().amount = blur;
        // The blur only shows when the view moves.
        if (blur > 0f) cameraObject.AddComponent<CameraSway>();

        BuildRoad();
        BuildCubes();
        BuildBurst();
        BuildComet();
        // The delegate holds the HeadlineOverlay instance, which keeps its frame counters alive
        // between paints.
        Overlay.Add(new HeadlineOverlay(Headline).Paint);
    }

    private static void BuildRoad()
    {
        var road = new GameObject("Road");
        var bones = new GameObject("Road bones");
        var standard = Shader.Find("Standard")!;
        var renderer = SkinnedStrip.Create(road, bones.transform, BoneCount, RoadLength, 6f, new Material(standard), rowsPerSpan: 6);
        var mesh = renderer.sharedMesh!;
        var colors = mesh.colors;
        // v / 2 is the row, as each row has two vertices, and dividing by 3 groups the rows into
        // bands: vertices 0 to 5 take the darker colour, 6 to 11 the lighter, and so on.
        for (int v = 0; v < colors.Length; v++)
            colors[v] = (v / 2 / 3) % 2 == 0 ? new Color(0.20f, 0.10f, 0.38f) : new Color(0.27f, 0.15f, 0.48f);
        mesh.colors = colors;

        // The glowing edges hang from the road's own bones, so they bend with it.
        var edges = new GameObject("Road edges");
        var edgeRenderer = edges.AddComponent<SkinnedMeshRenderer>();
        // Must come from this road mesh, since the edges reuse its rows, weights and bind poses.
        // The strips span 2.95 to 3.25 on either side of the middle.
        edgeRenderer.sharedMesh = EdgeMesh(mesh, 3.1f, 0.15f);
        // The copied weights refer to bones by index, so the edges need the same bones in the same
        // order.
        edgeRenderer.bones = renderer.bones;
        edgeRenderer.sharedMaterial = new Material(Shader.Find("Particles/Additive")!);

        // 28 bones leave 27 gaps, so the span is 324 / 27 = 12 and the last bone lands at -24 + 27
        // * 12 = 300. Init also poses the bones at once, before the first Update.
        road.AddComponent<RoadBender>().Init(renderer.bones, RoadStart, RoadLength / (BoneCount - 1));
    }

    // Two thin strips at ±offset across a road strip, with the road's rows, bone weights and bind poses.
    private static Mesh EdgeMesh(Mesh road, float offset, float halfWidth)
    {
        var src = road.vertices;
        var weights = road.boneWeights;
        // Relies on the road having exactly two vertices per row, stored row by row.
        int rows = src.Length / 2;
        var verts = new Vector3[rows * 4];
        var w = new BoneWeight[rows * 4];
        var cols = new Color[rows * 4];
        var normals = new Vector3[rows * 4];
        var tris = new List<int>();
        for (int side = 0; side < 2; side++)
        {
            float centre = side == 0 ? -offset : offset;
            var color = side == 0 ? new Color(0f, 0.9f, 1f) : new Color(1f, 0.2f, 0.85f);
            // Each side owns a block of rows * 2 vertices: with 10 rows the left strip uses 0 to
            // 19 and the right one 20 to 39.
            int b = side * rows * 2;
            for (int r = 0; r < rows; r++)
            {
                float z = src[r * 2].Z;
                verts[b + r * 2] = new Vector3(centre - halfWidth, 0.02f, z);
                verts[b + r * 2 + 1] = new Vector3(centre + halfWidth, 0.02f, z);
                // Both vertices take the weights of the road row's first vertex, so the strip's
                // cross-section moves as one piece with that row.
                w[b + r * 2] = w[b + r * 2 + 1] = weights[r * 2];
                cols[b + r * 2] = cols[b + r * 2 + 1] = color;
                normals[b + r * 2] = normals[b + r * 2 + 1] = Vector3.UnitY;
                // The first row has no row behind it to join to. On the left strip row 1 gives a0
                // = 0, a1 = 1, c0 = 2, c1 = 3, hence triangles 0, 3, 2 and 0, 1, 3.
                if (r == 0) continue;
                int a0 = b + (r - 1) * 2, a1 = a0 + 1, c1 = a0 + 3, c0 = a0 + 2;
                // Counter-clockwise seen from above (+Y): left-back, left-front, right-front.
                tris.AddRange([a0, c1, c0, a0, a1, c1]);
            }
        }
        var mesh = new Mesh { name = "Road edges" };
        mesh.vertices = verts;
        mesh.normals = normals;
        mesh.colors = cols;
        mesh.boneWeights = w;
        mesh.bindposes = road.bindposes;
        mesh.triangles = [.. tris];
        return mesh;
    }

    private static void BuildCubes()
    {
        // The fixed seed repeats the layout on each run. Every cube draws four numbers in order
        // (size, lift, sideways distance, spin), so adding or moving a draw changes the cubes that
        // follow.
        var random = new Random(7);
        var parts = new CombineInstance[CubeCount];
        for (int i = 0; i < CubeCount; i++)
        {
            // Cubes stand 1.2 apart along the road, from 8 to 246.8, on alternating sides.
            float s = 8f + i * 1.2f;
            float side = i % 2 == 0 ? -1f : 1f;
            float size = 0.6f + (float)random.NextDouble() * 1.2f;
            // The difference across one unit of road approximates its direction; crossing up with
            // it gives a level vector to the right, +X where the road runs along +Z.
            var ahead = Centre(s + 0.5f) - Centre(s - 0.5f);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
            // Half the size keeps the base of a cube centred here no lower than the road's centre
            // line; the random part raises it by up to 2.5.
            float lift = size * 0.5f + (float)random.NextDouble() * 2.5f;
            var centre = Centre(s) + right * side * (4.5f + (float)random.NextDouble() * 5f) + Vector3.UnitY * lift;
            var cube = MeshPrimitives.Cube(size);
            cube.colors = Enumerable.Repeat(Neon(i * 0.137f), cube.vertexCount).ToArray();
            var spin = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * MathF.Tau, 0f, 0f);
            // System.Numerics applies the left matrix first, so the cube spins about its own
            // centre and then moves. Swapped, the spin would swing it around the world origin.
            parts[i] = new CombineInstance { mesh = cube, transform = Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(centre) };
        }
        var merged = new Mesh { name = "Neon cubes" };
        merged.CombineMeshes(parts);
        var cubes = new GameObject("Cubes", typeof(MeshFilter), typeof(MeshRenderer));
        cubes.GetComponent<MeshFilter>()!.sharedMesh = merged;
        var material = new Material(Shader.Find("Standard")!);
        material.SetColor("_EmissionColor", new Color(0.15f, 0.15f, 0.15f));
        cubes.GetComponent<MeshRenderer>()!.sharedMaterial = material;
    }

    private static void BuildBurst()
    {
        var burst = new GameObject("Burst");
        burst.transform.position = Centre(22f) + new Vector3(0f, 3f, 0f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.main.duration = 1.2f;
        ps.main.loop = true;
        ps.main.startLifetime = 1.4f;
        ps.main.startSpeed = 6f;
        ps.main.startSize = 0.8f;
        ps.main.startColor = new Color(1f, 0.6f, 0.3f);
        ps.main.gravityModifier = 0.5f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Nothing is emitted continuously; all particles come from the burst of 260 at the start
        // of each loop. They live 1.4 s in a 1.2 s loop, so successive bursts overlap for 0.2 s.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new ParticleBurst(0f, 260)]);
        ps.shape.angle = 180f;
        ps.shape.radius = 0.2f;
        ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(Shader.Find("Particles/Additive")!);
        // Restart so the first burst fires now with these settings.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Play();
    }

    private static void BuildComet()
    {
        var comet = new GameObject("Comet", typeof(MeshFilter), typeof(MeshRenderer));
        comet.GetComponent<MeshFilter>()!.sharedMesh = MeshPrimitives.Cube(0.35f);
        comet.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = new Color(0.7f, 1f, 0.85f) };
        // Orbit adds 0.8 to 2.4 in height to this point, which keeps the comet above the road's
        // centre height there.
        comet.AddComponent<Orbit>().Centre = Centre(16f);
        var trail = comet.AddComponent<TrailRenderer>();
        trail.time = 1.4f;
        trail.startWidth = 0.7f;
        trail.endWidth = 0.05f;
        trail.startColor = new Color(0.2f, 1f, 0.6f);
        // Zero alpha lets the tail fade out as it narrows.
        trail.endColor = new Color(0f, 0.1f, 0.3f, 0f);
        trail.minVertexDistance = 0.05f;
        trail.sharedMaterial = new Material(Shader.Find("Particles/Additive")!);
    }

    private static Color Neon(float hue)
    {
        // Keeps only the fraction, so hues past 1 wrap round: cube 10 has hue 1.37, which becomes
        // 0.37.
        hue -= MathF.Floor(hue);
        float h = hue * 6f;
        // x is the channel that rises or falls within a sixth of the colour circle. Hue 0.37 gives
        // h = 2.22 and x = 0.22, so sector 2 yields (0, 1, 0.22), a green with a little blue.
        float x = 1f - MathF.Abs(h % 2f - 1f);
        var (r, g, b) = (int)h switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        return new Color(r, g, b);
    }
}
