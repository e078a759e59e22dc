using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Builds a strip mesh bound to bones along its length: bones named "bone_0" … "bone_{n−1}" under a root,
/// evenly spaced along +Z from 0 to the length; each row of vertices follows the two bones around it.
/// Moving or turning the bones bends the strip (a road piece laid along a curve).
/// </summary>
public static class SkinnedStrip
{
    /// <summary>
    /// Adds a <see cref="SkinnedMeshRenderer"/> to <paramref name="owner"/> with a strip of the given length and
    /// width, and creates its bones under <paramref name="boneRoot"/>. The strip spans <paramref name="across"/>
    /// (default X) and faces <paramref name="normal"/> (default +Y) in the owner's space.
    /// </summary>
    public static SkinnedMeshRenderer Create(GameObject owner, Transform boneRoot, int boneCount, float length, float width,
        Material? material = null, int rowsPerSpan = 4, Vector3? across = null, Vector3? normal = null, string bonePrefix = "bone_")
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(boneRoot);
        ArgumentOutOfRangeException.ThrowIfLessThan(boneCount, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(rowsPerSpan, 1);
        var side = Vector3.Normalize(across ?? Vector3.UnitX);
        var up = Vector3.Normalize(normal ?? Vector3.UnitY);
        var rendererTransform = owner.transform;
        var bones = new Transform[boneCount];
        var bindposes = new Matrix4x4[boneCount];
        float span = length / (boneCount - 1);
        for (int i = 0; i < boneCount; i++)
        {
            var bone = new GameObject(bonePrefix + i).transform;
            bone.SetParent(boneRoot, false);
            bone.position = rendererTransform.TransformPoint(new Vector3(0, 0, i * span));
            bone.rotation = rendererTransform.rotation;
            bones[i] = bone;
            bindposes[i] = rendererTransform.localToWorldMatrix * bone.worldToLocalMatrix;
        }
        int rows = (boneCount - 1) * rowsPerSpan + 1;
        var verts = new Vector3[rows * 2];
        var norms = new Vector3[rows * 2];
        var uv = new Vector2[rows * 2];
        var weights = new BoneWeight[rows * 2];
        var tris = new List<int>();
        for (int r = 0; r < rows; r++)
        {
            float z = r / (float)(rows - 1) * length;
            int bone = Math.Min(r / rowsPerSpan, boneCount - 2);
            float t = (z - bone * span) / span;
            for (int k = 0; k < 2; k++)
            {
                int v = r * 2 + k;
                verts[v] = side * ((k - 0.5f) * width) + new Vector3(0, 0, z);
                norms[v] = up;
                uv[v] = new Vector2(k, z / length);
                weights[v] = new BoneWeight(bone, 1f - t, bone + 1, t);
            }
            if (r == 0) continue;
            int a = (r - 1) * 2, b = a + 1, c = a + 3, d = a + 2;
            // Wind counter-clockwise as seen from the side the normal points to.
            var face = Vector3.Cross(verts[c] - verts[a], verts[b] - verts[a]);
            if (Vector3.Dot(face, up) >= 0f) tris.AddRange([a, b, c, a, c, d]);
            else tris.AddRange([a, c, b, a, d, c]);
        }
        var mesh = new Mesh { name = owner.name + " strip" };
        mesh.vertices = verts;
        mesh.normals = norms;
        mesh.uv = uv;
        mesh.colors = Enumerable.Repeat(Color.white, verts.Length).ToArray();
        mesh.boneWeights = weights;
        mesh.bindposes = bindposes;
        mesh.triangles = [.. tris];
        var renderer = owner.GetComponent<SkinnedMeshRenderer>() ?? owner.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.bones = bones;
        renderer.rootBone = boneRoot;
        if (material is not null) renderer.sharedMaterial = material;
        return renderer;
    }
}
