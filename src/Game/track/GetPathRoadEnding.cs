using Tamborin.Engine;

namespace Tamborin;

/// <summary>While <see cref="isGet"/> is set, each child covers one n-th of the path with its own children 1/50 of that share apart.</summary>
public sealed class GetPathRoadEnding : Behaviour
{
    public const int BonesPerShare = 50;

    public bool isGet;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop;

    protected override void Update()
    {
        if (!isGet) return;
        var creator = GetComponent<PathCreator>();
        if (creator is null) return;
        float length = creator.length;
        int n = transform.childCount;
        if (n == 0) return;
        float share = length / n;
        for (int b = 0; b < n; b++)
        {
            var child = transform.GetChild(b);
            for (int j = 0; j <= child.childCount - 2; j++)
            {
                creator.GetPoseAtDistance(share * b + share / BonesPerShare * j, endOfPathInstruction, out var p, out var r);
                child.GetChild(j).SetPositionAndRotation(p, r);
            }
        }
    }
}
