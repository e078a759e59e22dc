namespace Tamborin.Engine;

/// <summary>Stage of a touch.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began = 0,
    /// <summary>The finger moved.</summary>
    Moved = 1,
    /// <summary>The finger is down and still.</summary>
    Stationary = 2,
    /// <summary>The finger lifted this frame.</summary>
    Ended = 3,
    /// <summary>The system cancelled the touch.</summary>
    Canceled = 4,
}
