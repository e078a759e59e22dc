namespace Tamborin.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _instanced;

    /// <summary>The mesh, possibly shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set { _mesh = value; _instanced = false; }
    }

    /// <summary>This filter's own copy of the mesh (made on first use), safe to change.</summary>
    public Mesh? mesh
    {
        get
        {
            if (!_instanced && _mesh is not null) _mesh = _mesh.Copy();
            _instanced = true;
            return _mesh;
        }
        set { _mesh = value; _instanced = true; }
    }

    /// <inheritdoc />
    protected internal override void OnCloned() => _instanced = false;
}
