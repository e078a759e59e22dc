using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tamborin.Engine;

/// <summary>
/// Fills the frame's <see cref="RenderList"/> from the scene: the main camera, every live mesh and skinned
/// renderer, and the particles of particle renderers. Does nothing while the scene has no camera, so a caller
/// that fills the list itself keeps it. Materials map to draws by their shader's blend: opaque "Standard" is
/// lit, "Unlit/…" glows a little by itself, transparent and additive ones blend by the colour's alpha (a draw
/// with no alpha is skipped).
/// </summary>
internal static class SceneGatherer
{
    private static readonly ConditionalWeakTable<Mesh, RenderMesh> _meshes = new();
    private static readonly ConditionalWeakTable<SkinnedMeshRenderer, Mesh> _baked = new();
    private static Particle[] _particleBuffer = new Particle[256];

    /// <summary>Rebuilds the list from the runtime's scene; false (list untouched) when there is no camera.</summary>
    public static bool Gather(Runtime runtime, RenderList list)
    {
        var world = runtime.RenderWorld;
        Camera? camera = null;
        foreach (var c in world.Cameras)
        {
            if (!c.isActiveAndEnabled) continue;
            if (camera is null || c.CompareTag(Camera.MainCameraTag) && !camera.CompareTag(Camera.MainCameraTag)) camera = c;
        }
        if (camera is null) return false;

        list.Clear();
        var eye = camera.transform.position;
        list.Camera = new RenderCamera
        {
            Position = eye,
            Rotation = camera.transform.rotation,
            FieldOfView = camera.fieldOfView,
            Near = camera.nearClipPlane,
            Far = camera.farClipPlane,
            Background = camera.backgroundColor,
        };
        list.FogColor = camera.backgroundColor;
        list.FogStart = camera.farClipPlane * 0.3f;
        list.FogEnd = camera.farClipPlane * 0.95f;
        float far = camera.farClipPlane;

        foreach (var r in world.Renderers)
        {
            if (!r.isActiveAndEnabled) continue;
            switch (r)
            {
                case MeshRenderer mr when mr.mesh is { } mesh:
                    AddMesh(list, mesh, mr.transform.localToWorldMatrix, mr.sharedMaterial, eye, far);
                    break;
                case SkinnedMeshRenderer sr when sr.sharedMesh is not null:
                    // Baking is the costly part: skip invisible (no alpha) and far strips before it.
                    if (!Visible(sr.sharedMaterial) || BonesBeyond(sr, eye, far)) break;
                    var baked = _baked.GetValue(sr, _ => new Mesh { name = "baked" });
                    sr.BakeMesh(baked);
                    AddMesh(list, baked, sr.transform.localToWorldMatrix, sr.sharedMaterial, eye, far);
                    break;
                case ParticleSystemRenderer pr when pr.GetComponent<ParticleSystem>() is { } ps:
                    AddParticles(list, ps, pr.sharedMaterial);
                    break;
            }
        }
        return true;
    }

    private static bool Visible(Material? material) =>
        material is null || material.shader.blend == ShaderBlend.Opaque || material.color.a > 0.001f;

    private static bool BonesBeyond(SkinnedMeshRenderer sr, Vector3 eye, float far)
    {
        var bones = sr.bones;
        if (bones.Length == 0) return false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in bones)
        {
            if (b is null) continue;
            var p = b.position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (min.X > max.X) return false;
        var centre = (min + max) * 0.5f;
        // A strip reaches a little beyond its bones (its width).
        float reach = (max - min).Length() * 0.5f + 20f;
        return Vector3.Distance(centre, eye) - reach > far;
    }

    private static void AddMesh(RenderList list, Mesh mesh, Matrix4x4 world, Material? material, Vector3 eye, float far)
    {
        if (mesh.vertexCount == 0) return;
        var colour = material?.color ?? Color.white;
        var blend = (material?.shader.blend ?? ShaderBlend.Opaque) switch
        {
            ShaderBlend.Additive => RenderBlend.Additive,
            ShaderBlend.Transparent => RenderBlend.Transparent,
            _ => RenderBlend.Opaque,
        };
        float alpha = blend == RenderBlend.Opaque ? 1f : colour.a;
        if (alpha <= 0.001f) return;
        // Far-away pieces are not drawn at all: a whole song's scenery is in the scene at once.
        var centre = Vector3.Transform(mesh.bounds.center, world);
        var reach = Vector3.TransformNormal(mesh.bounds.extents, world).Length();
        if (Vector3.Distance(centre, eye) - reach > far) return;

        var opaqueColour = new Color(colour.r, colour.g, colour.b, 1f);
        bool unlit = material?.shader.name.StartsWith("Unlit", StringComparison.Ordinal) ?? false;
        var emission = blend != RenderBlend.Opaque ? opaqueColour : unlit ? opaqueColour * 0.5f : Color.black;
        list.Meshes.Add(new MeshDraw(Upload(mesh), world, opaqueColour, emission, alpha, blend));
    }

    private static RenderMesh Upload(Mesh mesh)
    {
        var target = _meshes.GetValue(mesh, _ => new RenderMesh { Version = -1 });
        if (target.Version == mesh.version) return target;
        target.Vertices = mesh.vertices;
        target.Normals = mesh.normals;
        target.Colors = mesh.colors;
        // A scene mesh's front faces follow Mesh's rule (outward = cross(c − a, b − a)); the render list takes
        // the opposite order (outward = cross(b − a, c − a)), so each triangle's last two corners swap here.
        var triangles = mesh.triangles;
        for (int t = 0; t + 2 < triangles.Length; t += 3) (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
        target.Triangles = triangles;
        target.Version = mesh.version;
        return target;
    }

    private static void AddParticles(RenderList list, ParticleSystem ps, Material? material)
    {
        int count = ps.particleCount;
        if (count == 0) return;
        if (_particleBuffer.Length < count) _particleBuffer = new Particle[Math.Max(count, _particleBuffer.Length * 2)];
        int n = ps.GetParticles(_particleBuffer);
        var tint = material?.color ?? Color.white;
        for (int i = 0; i < n; i++)
        {
            var p = _particleBuffer[i];
            float fade = 1f - p.normalizedAge;
            var c = p.color * tint;
            list.Particles.Add(new Billboard(p.position, p.size, new Color(c.r, c.g, c.b, c.a * fade)));
        }
    }
}
