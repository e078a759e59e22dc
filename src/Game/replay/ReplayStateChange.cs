namespace Tamborin;

/// <summary>A change of the run's state during a recorded run, at the frame (counted from the run's first) it happened in.</summary>
public sealed class ReplayStateChange
{
    public int frame { get; set; }
    public string state { get; set; } = string.Empty;
}
