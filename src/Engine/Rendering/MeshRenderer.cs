namespace Tamborin.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials (one per sub-mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw (the filter's shared mesh), or null.</summary>
    public Mesh? mesh => GetComponent<MeshFilter>()?.sharedMesh;

    /// <inheritdoc />
    public override Bounds bounds =>
        mesh is { } m ? m.bounds.Transformed(transform.localToWorldMatrix) : new Bounds(transform.position, default);
}
