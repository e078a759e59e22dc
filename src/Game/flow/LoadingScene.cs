using Tamborin.Engine;

namespace Tamborin;

/// <summary>The optional loading scene's component: clears the per-run caches and starts the run preload.</summary>
public sealed class LoadingScene : Behaviour
{
    protected override void Start()
    {
        AudioManager.Instance?.Clear();
        ObjectPool.Instance?.Clear();
        Resources.UnloadUnusedAssets();
        GC.Collect();
        // Hosted by the level loader, not by this component: loading the game scene destroys this one.
        LevelManager.Instance?.StartGameRoutine(isLaunch: false);
    }
}
