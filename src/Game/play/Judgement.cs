namespace Tamborin;

/// <summary>How squarely the car met a score block (it never changes the points).</summary>
public enum Judgement
{
    Perfect = 0,
    Great = 1,
    Good = 2,
}
