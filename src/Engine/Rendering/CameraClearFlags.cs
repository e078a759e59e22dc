namespace Tamborin.Engine;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky (the backend draws its background gradient or the background colour).</summary>
    Skybox = 1,
    /// <summary>The background colour.</summary>
    SolidColor = 2,
    /// <summary>Only the depth buffer (draws over lower-depth cameras).</summary>
    Depth = 3,
    /// <summary>Nothing.</summary>
    Nothing = 4,
}
