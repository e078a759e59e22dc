using System.Numerics;

namespace Tamborin.Engine;

/// <summary>One finger this frame; positions in screen pixels, origin bottom-left, Y up.</summary>
public struct Touch
{
    /// <summary>Stable id of the finger while it is down.</summary>
    public int fingerId;
    /// <summary>Position in screen pixels.</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 deltaPosition;
    /// <summary>Stage of the touch.</summary>
    public TouchPhase phase;
}
