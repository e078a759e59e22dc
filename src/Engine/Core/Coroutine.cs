using System.Collections;

namespace Tamborin.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour host, IEnumerator root)
    {
        Host = host;
        Root = root;
        Stack.Push(root);
    }

    internal Behaviour Host { get; }
    internal IEnumerator Root { get; }
    internal bool IsInvoke { get; set; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    // What the routine waits on; interpreted by the scheduler.
    internal object? Waiting;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal bool WaitsForEndOfFrame;

    internal void Finish()
    {
        IsFinished = true;
        Stack.Clear();
        Waiting = null;
    }
}
