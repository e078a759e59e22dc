using Tamborin.Engine;

namespace Tamborin;

/// <summary>Builds "MainScene", the hub's scene: the night backdrop the hub screens are drawn over.</summary>
public static class MainSceneBuilder
{
    public const string SceneName = "MainScene";

    public static void Build(Scene scene) => SceneCameras.Backdrop("MainCamera");
}
