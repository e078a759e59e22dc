using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>Small helpers shared by the code-built templates: named children, mesh pieces, particle bursts.</summary>
public static class PrefabParts
{
    public static Transform Child(Transform parent, string name, Vector3 localPosition = default)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        return t;
    }

    /// <summary>A child showing a mesh with a material, posed and scaled in its parent.</summary>
    public static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var t = Child(parent, name, position);
        t.localScale = scale;
        if (euler != default) t.localRotation = Mathf.Euler(euler);
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = t.gameObject.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// A copy of <paramref name="mesh"/> whose vertex alpha is <paramref name="level"/>: an additive glow drawn
    /// with it shines that much less, whatever colour the scene's theme gives it.
    /// </summary>
    public static Mesh Dimmed(Mesh mesh, float level)
    {
        var copy = new Mesh { vertices = mesh.vertices, normals = mesh.normals, uv = mesh.uv, triangles = mesh.triangles };
        copy.colors = Enumerable.Repeat(new Color(1f, 1f, 1f, level), copy.vertexCount).ToArray();
        copy.RecalculateBounds();
        return copy;
    }

    /// <summary>
    /// Thin bars along the edges of a box of <paramref name="size"/> about <paramref name="centre"/> (the twelve
    /// of a box, or with <paramref name="flat"/> the four round its top and bottom face as one, for a plate lying
    /// on the road): an object drawn as an outline.
    /// </summary>
    public static void Edges(Transform parent, string name, Mesh mesh, Material material, Vector3 centre, Vector3 size, float thickness, bool flat = false)
    {
        var half = size / 2f;
        for (int axis = 0; axis < 3; axis++)
        {
            // A flat frame keeps only the bars that lie in the plate (X and Z), at its middle height.
            if (flat && axis == 1) continue;
            for (int corner = 0; corner < 4; corner++)
            {
                float u = (corner & 1) == 0 ? -1f : 1f, v = (corner & 2) == 0 ? -1f : 1f;
                if (flat && v > 0f) continue;
                var offset = axis switch
                {
                    0 => new Vector3(0f, flat ? 0f : v * half.Y, u * half.Z),
                    1 => new Vector3(u * half.X, 0f, v * half.Z),
                    _ => new Vector3(u * half.X, flat ? 0f : v * half.Y, 0f),
                };
                var scale = new Vector3(thickness, flat ? size.Y : thickness, thickness);
                if (axis == 0) scale.X = size.X + thickness;
                else if (axis == 1) scale.Y = size.Y + thickness;
                else scale.Z = size.Z + thickness;
                Piece(parent, name, mesh, material, centre + offset, scale);
            }
        }
    }

    /// <summary>A trigger box on the object.</summary>
    public static BoxCollider Box(GameObject owner, Vector3 size, Vector3 center = default)
    {
        var box = owner.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        box.isTrigger = true;
        return box;
    }

    /// <summary>A one-shot burst (not looping, not playing on wake-up unless asked).</summary>
    public static ParticleSystem Burst(GameObject owner, Material material, int count, float lifetime, float speed, float size, bool playOnAwake)
    {
        var ps = owner.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = false;
        main.duration = lifetime;
        main.startLifetime = lifetime;
        main.startSpeed = speed;
        main.startSize = size;
        main.startColor = material.color;
        main.playOnAwake = playOnAwake;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new ParticleBurst(0f, count)]);
        ps.shape.angle = 60f;
        ps.shape.radius = 0.3f;
        owner.AddComponent<ParticleSystemRenderer>().sharedMaterial = material;
        return ps;
    }

    /// <summary>A steady stream (looping) for speed lines and glows.</summary>
    public static ParticleSystem Stream(GameObject owner, Material material, float rate, float lifetime, float speed, float size)
    {
        var ps = owner.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = true;
        main.startLifetime = lifetime;
        main.startSpeed = speed;
        main.startSize = size;
        main.startColor = material.color;
        main.playOnAwake = true;
        main.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.emission.rateOverTime = rate;
        ps.shape.angle = 8f;
        ps.shape.radius = 1.2f;
        owner.AddComponent<ParticleSystemRenderer>().sharedMaterial = material;
        return ps;
    }
}
