using Tamborin.Engine;

namespace Tamborin;

/// <summary>An empty marker on scenery objects near the road.</summary>
public sealed class SceneRoadBox : Behaviour
{
}
