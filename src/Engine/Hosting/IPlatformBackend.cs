namespace Tamborin.Engine;

/// <summary>What a runtime needs from its host: input, a screen, drawing. The window backend and the headless one implement it.</summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>True when nothing is drawn and no sound is played.</summary>
    bool IsHeadless { get; }
    /// <summary>Where this frame's input comes from.</summary>
    IInputSource Input { get; }
    /// <summary>Screen width in pixels.</summary>
    int ScreenWidth { get; }
    /// <summary>Screen height in pixels.</summary>
    int ScreenHeight { get; }
    /// <summary>Called once when the runtime is created.</summary>
    void Attach(Runtime runtime);
    /// <summary>Draws the frame (3D, then UI layers).</summary>
    void Render(Runtime runtime);
}
