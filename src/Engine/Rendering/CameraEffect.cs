namespace Tamborin.Engine;

/// <summary>
/// An image effect on a camera's object. Once per drawn frame the backend calls <see cref="RenderImage"/>;
/// the returned material (its shader and properties) is drawn over the whole picture, which it receives as
/// "_MainTex" (and the camera's depth as "_CameraDepthTexture" when <see cref="Camera.requiresDepthTexture"/>);
/// null copies the picture unchanged. Headless nothing calls it.
/// </summary>
public abstract class CameraEffect : Behaviour
{
    /// <summary>The camera on the same object.</summary>
    public Camera? attachedCamera => GetComponent<Camera>();

    /// <summary>Prepares this frame's pass: returns the material to draw the picture through, or null to leave it unchanged.</summary>
    public abstract Material? RenderImage(Camera camera);
}
