using Tamborin.Engine;

namespace Tamborin;

/// <summary>One colour key of a theme: one material per scheme, in scheme order.</summary>
public sealed class MaterialEntry
{
    public string key = string.Empty;
    public List<Material> material = new();
}
