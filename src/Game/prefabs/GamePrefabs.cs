using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>Registers the code-built templates of the road and its effects by their resource paths.</summary>
public static class GamePrefabs
{
    public static void RegisterTrack(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        RoadPrefabs.Register(resources);
        EffectPrefabs.Register(resources);
    }
}
