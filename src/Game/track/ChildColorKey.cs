using Tamborin.Engine;

namespace Tamborin;

/// <summary>A subtree whose renderers all follow one colour key.</summary>
public sealed class ChildColorKey
{
    public Transform? root;
    public string colorKey = string.Empty;
}
