namespace Tamborin.Engine;

/// <summary>
/// Base of everything drawn in 3D. <see cref="sharedMaterial"/> may be shared by many renderers;
/// <see cref="material"/> gives this renderer its own copy on first use (so a flash on one object does not
/// light every object with the same material). Enabled renderers on active objects are listed in the runtime's
/// <see cref="RenderWorld"/>.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [];
    private bool _instanced;

    /// <summary>Materials shared with other renderers, one per sub-mesh.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = (Material?[])(value ?? []).Clone(); _instanced = false; }
    }

    /// <summary>The shared materials without a copy, for drawing each frame; never written through.</summary>
    internal ReadOnlySpan<Material?> SharedMaterialsView => _materials;

    /// <summary>The first shared material.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            else _materials = (Material?[])_materials.Clone();
            _materials[0] = value;
            _instanced = false;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use); setting it assigns the first material.</summary>
    public Material? material
    {
        get
        {
            Instance();
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            _instanced = true;
        }
    }

    /// <summary>This renderer's own copies of its materials (made on first use).</summary>
    public Material?[] materials
    {
        get { Instance(); return sharedMaterials; }
        set { sharedMaterials = value; _instanced = true; }
    }

    /// <summary>Draw order among transparent renderers of the same queue.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when the backend should draw it now (enabled, on an active object, alive).</summary>
    public bool isVisible => isActiveAndEnabled;

    private void Instance()
    {
        if (_instanced) return;
        _instanced = true;
        var copies = new Material?[_materials.Length];
        for (int i = 0; i < copies.Length; i++)
            copies[i] = _materials[i] is { } m ? new Material(m) { name = m.name + " (Instance)" } : null;
        _materials = copies;
    }

    /// <summary>Registers with the render world; subclasses calling this must call base.</summary>
    protected override void OnEnable() => Runtime.Current.RenderWorld.Add(this);

    /// <summary>Leaves the render world; subclasses calling this must call base.</summary>
    protected override void OnDisable() => Runtime.Current.RenderWorld.Remove(this);

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        // The copy shares the materials but makes its own instances when asked.
        _materials = (Material?[])_materials.Clone();
        _instanced = false;
    }
}
