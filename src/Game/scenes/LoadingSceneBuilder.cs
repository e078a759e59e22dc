using Tamborin.Engine;

namespace Tamborin;

/// <summary>Builds "LoadingScene", the optional entry that preloads a run from its own scene.</summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = "LoadingScene";

    public static void Build(Scene scene)
    {
        SceneCameras.Backdrop("LoadingCamera");
        new GameObject("LoadingScene").AddComponent<LoadingScene>();
    }
}
