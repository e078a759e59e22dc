using Tamborin.Engine;
using Tamborin.UI;

namespace Tamborin;

/// <summary>Registers the launch, main and loading scenes and the screen templates they use.</summary>
public static class FlowScenes
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UIPrefabs.Register(runtime.Resources);
        // Previews that are not packaged are fetched like songs; the resource manager is made on first use.
        AudioManager.LoadRemoteClip = (name, ok, error) => ResourceManager.Instance?.LoadAudioClip(name, ok, error);
        SceneManager.RegisterScene(LaunchSceneBuilder.SceneName, LaunchSceneBuilder.Build);
        SceneManager.RegisterScene(MainSceneBuilder.SceneName, MainSceneBuilder.Build);
        SceneManager.RegisterScene(LoadingSceneBuilder.SceneName, LoadingSceneBuilder.Build);
    }
}
