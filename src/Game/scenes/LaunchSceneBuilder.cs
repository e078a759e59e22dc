using Tamborin.Engine;

namespace Tamborin;

/// <summary>Builds "LaunchScene", the first scene: a night-sky camera and the persistent launch object.</summary>
public static class LaunchSceneBuilder
{
    public const string SceneName = "LaunchScene";

    public static void Build(Scene scene)
    {
        SceneCameras.Backdrop("LaunchCamera");
        var launch = new GameObject("LaunchScripts");
        launch.AddComponent<LaunchScripts>();
    }
}
