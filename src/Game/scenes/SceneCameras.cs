using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin;

/// <summary>The plain camera of the menu scenes: it clears to the night colour of the road scenes.</summary>
public static class SceneCameras
{
    public static Camera Backdrop(string name)
    {
        var go = new GameObject(name) { tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = UiPalette.Night;
        return camera;
    }
}
