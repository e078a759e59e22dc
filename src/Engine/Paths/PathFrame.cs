namespace Tamborin.Engine;

/// <summary>How a <see cref="PathCreator"/> turns its path frame about the direction of travel.</summary>
public enum PathFrame
{
    /// <summary>
    /// The vertex path's rotation-minimising normal, turned by the holder's rotation: no twist along the curve,
    /// but a curve that climbs and turns at once leans over, and so does everything built on its end.
    /// </summary>
    RotationMinimising,

    /// <summary>
    /// The normal kept level in world space: perpendicular to the direction of travel and to world up, to the
    /// right of travel. The frame never banks, however the curve and its holder are turned, so a chain of
    /// paths joined end to start keeps its up as close to world up as the curves allow.
    /// </summary>
    Level,
}
