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
        if (LevelManager.Instance is { } levels) StartCoroutine(levels.LoadGameRoutine(isLaunch: false));
    }
}
