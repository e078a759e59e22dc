namespace Tamborin;

/// <summary>A recorded run: its header and its frames, from the game scene's first frame to the result.</summary>
public sealed class Replay
{
    public Replay(ReplayHeader header, IReadOnlyList<ReplayFrame> frames)
    {
        Header = header ?? throw new ArgumentNullException(nameof(header));
        Frames = frames ?? throw new ArgumentNullException(nameof(frames));
    }

    public ReplayHeader Header { get; }
    public IReadOnlyList<ReplayFrame> Frames { get; }

    /// <summary>Game seconds the recorded frames cover (pauses included).</summary>
    public double Seconds
    {
        get
        {
            double total = 0;
            foreach (var f in Frames) total += f.Length;
            return total;
        }
    }
}
