namespace Tamborin.Engine;

/// <summary>Points in the frame where engine systems hook in.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before Start and Update.</summary>
    EarlyUpdate = 0,
    /// <summary>After Update and trigger contacts, before routines.</summary>
    AfterUpdate = 1,
    /// <summary>After routines and tweens, before LateUpdate.</summary>
    BeforeLateUpdate = 2,
    /// <summary>After LateUpdate, before drawing.</summary>
    BeforeRender = 3,
    /// <summary>After drawing and end-of-frame routines, before deferred destroys.</summary>
    EndOfFrame = 4,
}
