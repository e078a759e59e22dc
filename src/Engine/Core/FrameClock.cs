namespace Tamborin.Engine;

/// <summary>The runtime's clock: scaled and unscaled time advanced once a frame.</summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled seconds since start (simulated in a fixed-step run).</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Unscaled length of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Frames begun so far.</summary>
    public long FrameCount { get; private set; }
    /// <summary>Longest scaled step one frame may take (a long stall does not jump the game far ahead).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Wall-clock seconds since start in a window; simulated seconds in a headless run.</summary>
    public Func<double>? RealtimeSource { get; set; }

    /// <summary>Seconds since start on the realtime source.</summary>
    public double RealtimeSinceStartup => RealtimeSource?.Invoke() ?? UnscaledTime;

    /// <summary>Multiplier of scaled time; 0 freezes scaled waits and tweens.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be zero or positive");
            _timeScale = value;
        }
    }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        Time += DeltaTime;
    }
}
