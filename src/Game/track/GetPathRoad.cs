using Tamborin.Engine;

namespace Tamborin;

/// <summary>While <see cref="isGet"/> is set, lays the transforms under its first child along its own path every frame.</summary>
public sealed class GetPathRoad : Behaviour
{
    public bool isGet;
    public int boneCount = 50;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop;

    private readonly List<Transform> _entries = new();

    protected override void Update()
    {
        if (!isGet || transform.childCount == 0) return;
        var creator = GetComponent<PathCreator>();
        if (creator is null) return;
        float length = creator.length;
        _entries.Clear();
        CollectDepthFirst(transform.GetChild(0), _entries);
        for (int k = 1; k <= _entries.Count - 2; k++)
        {
            creator.GetPoseAtDistance(length / boneCount * (k - 1), endOfPathInstruction, out var p, out var r);
            _entries[k].SetPositionAndRotation(p, r);
        }
    }

    // Hierarchy order: the node, then each child's subtree in turn.
    private static void CollectDepthFirst(Transform node, List<Transform> into)
    {
        into.Add(node);
        for (int i = 0; i < node.childCount; i++) CollectDepthFirst(node.GetChild(i), into);
    }
}
