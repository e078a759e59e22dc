using Tamborin.Engine;

namespace Tamborin;

/// <summary>Registers the launch, main and loading scenes and the screen templates they use.</summary>
public static class FlowScenes
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UIPrefabs.Register(runtime.Resources);
        SceneManager.RegisterScene(LaunchSceneBuilder.SceneName, LaunchSceneBuilder.Build);
        SceneManager.RegisterScene(MainSceneBuilder.SceneName, MainSceneBuilder.Build);
        SceneManager.RegisterScene(LoadingSceneBuilder.SceneName, LoadingSceneBuilder.Build);
    }
}
