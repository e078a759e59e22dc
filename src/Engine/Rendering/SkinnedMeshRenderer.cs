using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows its bones (see <see cref="BoneWeight"/>) through the mesh's
/// bind poses. <see cref="BakeMesh"/> writes the bent mesh in this renderer's local space, ready to be combined.
/// Build a strip bound to bones along its length with <see cref="SkinnedStrip"/>.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The bind-pose mesh (with bone weights and bind poses).</summary>
    public Mesh? sharedMesh { get; set; }
    /// <summary>The bones, indexed by the mesh's bone weights.</summary>
    public Transform[] bones { get; set; } = [];
    /// <summary>The bone the hierarchy hangs from (informational).</summary>
    public Transform? rootBone { get; set; }

    /// <summary>Replaces <paramref name="target"/> with the mesh in its current bent pose, in this renderer's local space.</summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var source = sharedMesh ?? throw new InvalidOperationException($"SkinnedMeshRenderer on '{name}' has no mesh to bake");
        var weights = source.boneWeights;
        var binds = source.bindposes;
        var verts = source.vertices;
        var norms = source.normals;
        var toLocal = transform.worldToLocalMatrix;
        var skin = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var bind = i < binds.Length ? binds[i] : Matrix4x4.Identity;
            skin[i] = bones[i] is { } bone ? bind * bone.localToWorldMatrix * toLocal : Matrix4x4.Identity;
        }
        if (weights.Length == verts.Length && skin.Length > 0)
        {
            for (int v = 0; v < verts.Length; v++)
            {
                var w = weights[v];
                var m = Blend(skin, w);
                verts[v] = Vector3.Transform(verts[v], m);
                if (norms.Length == verts.Length)
                {
                    var n = Vector3.TransformNormal(norms[v], m);
                    norms[v] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : norms[v];
                }
            }
        }
        target.Clear();
        target.vertices = verts;
        if (norms.Length == verts.Length) target.normals = norms;
        target.colors = source.colors;
        target.uv = source.uv;
        for (int s = 0; s < source.subMeshCount; s++) target.SetTriangles(source.GetTriangles(s), s);
    }

    private static Matrix4x4 Blend(Matrix4x4[] skin, BoneWeight w)
    {
        var a = skin[Math.Clamp(w.boneIndex0, 0, skin.Length - 1)];
        if (w.weight1 <= 0f) return a;
        var b = skin[Math.Clamp(w.boneIndex1, 0, skin.Length - 1)];
        return a * w.weight0 + b * w.weight1;
    }

    /// <inheritdoc />
    public override Bounds bounds
    {
        get
        {
            if (sharedMesh is null) return new Bounds(transform.position, default);
            var baked = new Mesh();
            BakeMesh(baked);
            return baked.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}
