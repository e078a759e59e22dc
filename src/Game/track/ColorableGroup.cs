/*
 * Collects the renderers below each root on enable, gives them the key's initial material and
 * registers one callback per entry with SceneColorManager. When the manager invokes a callback,
 * its material goes to that entry's renderers. Disabling unregisters those callbacks, and the next
 * enable collects the renderers afresh.
 */
using Tamborin.Engine;

namespace Tamborin;

/// <summary>Recolours every renderer under each listed root by that root's colour key.</summary>
public sealed class ColorableGroup : Behaviour
{
    public List<ChildColorKey> childColorKeys = new();

    private readonly Dictionary<ChildColorKey, Renderer[]> _renderers = new();
    /// <summary>
    /// Keeps each delegate instance so OnDisable can hand Unregister the same one that Register
    /// received.
    /// </summary>
    private readonly Dictionary<ChildColorKey, Action<Material>> _callbacks = new();

    protected override void OnEnable()
    {
        if (!SceneColorManager.IsInitialized) return;
        var manager = SceneColorManager.Instance;
        if (manager is null) return;
        _renderers.Clear();
        _callbacks.Clear();
        foreach (var entry in childColorKeys)
        {
            if (entry.root is null || string.IsNullOrEmpty(entry.colorKey)) continue;
            var found = entry.root.GetComponentsInChildren<Renderer>(true);
            _renderers[entry] = found;
            var initial = manager.GetInitColor(entry.colorKey);
            if (initial is not null) ApplyTo(found, initial);
            // Captures the array found above, so renderers added under the root later are not
            // recoloured until the next enable.
            Action<Material> callback = m => ApplyTo(found, m);
            _callbacks[entry] = callback;
            manager.Register(entry.colorKey, callback);
        }
    }

    protected override void OnDisable()
    {
        if (!SceneColorManager.IsInitialized) return;
        var manager = SceneColorManager.Instance;
        if (manager is null) return;
        foreach (var (entry, callback) in _callbacks) manager.Unregister(entry.colorKey, callback);
    }

    private static void ApplyTo(Renderer[] renderers, Material material)
    {
        foreach (var r in renderers)
        {
            // The array outlives the search, so a renderer destroyed since then is skipped.
            if (r == null) continue;
            if (r is SkinnedMeshRenderer skinned)
            {
                var slots = skinned.sharedMaterials;
                // A skinned renderer without slots gets one, so the material still lands.
                if (slots.Length == 0) slots = new Material?[1];
                for (int i = 0; i < slots.Length; i++) slots[i] = material;
                skinned.sharedMaterials = slots;
            }
            else r.sharedMaterial = material;
        }
    }
}
