using Tamborin.Engine;

namespace Tamborin;

/// <summary>Marks a renderer whose material follows the scene's colour scheme under a key.</summary>
public sealed class Colorable : Behaviour
{
    public string colorKey = string.Empty;
    public Renderer? rend;
    public ParticleSystemRenderer? psRenderer;

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        if (SceneColorManager.IsInitialized) SceneColorManager.Instance?.Unregister(this);
    }

    /// <summary>Changes the key and takes the current scheme's material for it.</summary>
    public void SetColorKey(string key)
    {
        if (SceneColorManager.IsInitialized) SceneColorManager.Instance?.Unregister(this);
        colorKey = key ?? string.Empty;
        if (isActiveAndEnabled) Apply();
    }

    /// <summary>Sets the material on the particle renderer when there is one, else on the renderer.</summary>
    public void UpdateMaterial(Material? material)
    {
        if (material is null) return;
        if (psRenderer != null) psRenderer!.sharedMaterial = material;
        else if (rend != null) rend!.sharedMaterial = material;
    }

    private void Apply()
    {
        rend = GetComponent<Renderer>();
        psRenderer = rend as ParticleSystemRenderer;
        if (!SceneColorManager.IsInitialized) return;
        var manager = SceneColorManager.Instance;
        if (manager is null) return;
        if (!string.IsNullOrEmpty(colorKey)) UpdateMaterial(manager.GetInitColor(colorKey));
        manager.Register(this);
    }
}
