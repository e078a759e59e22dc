namespace Tamborin.Engine;

/// <summary>The game clock of the running runtime.</summary>
public static class Time
{
    private static FrameClock Clock => Runtime.Current.Clock;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float deltaTime => Clock.DeltaTime;
    /// <summary>Unscaled seconds of this frame.</summary>
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static float time => (float)Clock.Time;
    /// <summary>Scaled seconds since start, in double precision.</summary>
    public static double timeAsDouble => Clock.Time;
    /// <summary>Unscaled seconds since start.</summary>
    public static float unscaledTime => (float)Clock.UnscaledTime;
    /// <summary>Real seconds since start (simulated in a fixed-step run).</summary>
    public static float realtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    /// <summary>Frames begun so far.</summary>
    public static int frameCount => (int)Clock.FrameCount;
    /// <summary>Multiplier of scaled time.</summary>
    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
    /// <summary>Longest scaled step of one frame.</summary>
    public static float maximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }
}
