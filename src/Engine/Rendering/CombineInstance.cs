using System.Numerics;

namespace Tamborin.Engine;

/// <summary>One mesh to merge with <see cref="Mesh.CombineMeshes"/>: the mesh, the sub-mesh to take and where to place it.</summary>
public struct CombineInstance
{
    /// <summary>The source mesh.</summary>
    public Mesh? mesh;
    /// <summary>The sub-mesh taken when sub-meshes are not merged.</summary>
    public int subMeshIndex;
    /// <summary>Matrix applied to the mesh's vertices (usually the renderer's local-to-world matrix).</summary>
    public Matrix4x4 transform;
}
