/*
 * Runs coroutines from one wait to the next, keeping them in two lists: those polled in the main
 * pass and those held for the end of the frame. Start steps a routine at once and Park files it by
 * what it waits for; each frame Runtime.Tick calls RunMainPass and later RunEndOfFramePass. Step
 * drives the routine's stack of enumerators until it waits, ends or throws, and records the wait
 * that IsReady tests in later passes.
 */
using System.Collections;

namespace Tamborin.Engine;

/// <summary>Advances routines: the main pass after trigger contacts and the end-of-frame pass after drawing.</summary>
internal sealed class RoutineScheduler(FrameClock clock)
{
    // Frame steps are floats: a 0.3 s wait over three 0.1 s frames must not slip a frame on rounding.
    private const double TimeTolerance = 1e-5;

    private readonly List<Coroutine> _active = new();
    private List<Coroutine> _endOfFrame = new();
    private List<Coroutine> _endOfFrameSpare = new();

    public int Count => _active.Count + _endOfFrame.Count;

    public void Start(Coroutine c)
    {
        Step(c);
        Park(c);
    }

    private void Park(Coroutine c)
    {
        if (c.IsFinished) return;
        if (c.WaitsForEndOfFrame) _endOfFrame.Add(c);
        else _active.Add(c);
    }

    public void RunMainPass()
    {
        // Taken once: a routine started during the pass has already had its first step in Start
        // and is appended past this count, to be polled next frame.
        int count = _active.Count;
        bool anyRemoved = false;
        for (int i = 0; i < count; i++)
        {
            var c = _active[i];
            if (c.IsFinished) { anyRemoved = true; continue; }
            if (!IsReady(c)) continue;
            Step(c);
            if (c.IsFinished) anyRemoved = true;
            else if (c.WaitsForEndOfFrame)
            {
                _endOfFrame.Add(c);
                // Emptied, not removed, so the indexes hold; left in place, the routine would sit
                // in both lists.
                _active[i] = null!;
                anyRemoved = true;
            }
        }
        if (anyRemoved) _active.RemoveAll(c => c is null || c.IsFinished);
    }

    public void RunEndOfFramePass()
    {
        if (_endOfFrame.Count == 0) return;
        (_endOfFrame, _endOfFrameSpare) = (_endOfFrameSpare, _endOfFrame);
        // After the swap, a routine that yields WaitForEndOfFrame again is parked in this emptied
        // list and waits for the next frame instead of running again in this loop.
        _endOfFrame.Clear();
        foreach (var c in _endOfFrameSpare)
        {
            if (c.IsFinished) continue;
            c.WaitsForEndOfFrame = false;
            Step(c);
            Park(c);
        }
        _endOfFrameSpare.Clear();
    }

    public void Clear()
    {
        foreach (var c in _active) c.Finish();
        foreach (var c in _endOfFrame) c.Finish();
        _active.Clear();
        _endOfFrame.Clear();
    }

    /// <summary>
    /// With no wait object the frame number decides: a routine started in Update of frame 10 that
    /// yields null gets ResumeFrame 11, so frame 10's main pass skips it.
    /// </summary>
    private bool IsReady(Coroutine c) => c.Waiting switch
    {
        null => clock.FrameCount >= c.ResumeFrame,
        WaitForSeconds => clock.Time >= c.ResumeAt - TimeTolerance,
        WaitForSecondsRealtime => clock.UnscaledTime >= c.ResumeAt - TimeTolerance,
        Coroutine other => other.IsFinished,
        CustomYieldInstruction custom => !SafeKeepWaiting(c, custom),
        IAsyncOperation op => op.isDone,
        _ => true,
    };

    private static bool SafeKeepWaiting(Coroutine c, CustomYieldInstruction custom)
    {
        try { return custom.keepWaiting; }
        catch (Exception e)
        {
            Runtime.Report(c.Host, e);
            // Finishing matters because the false below counts as ready: Step then returns at once
            // and RunMainPass sweeps the routine out.
            c.Finish();
            return false;
        }
    }

    private void Step(Coroutine c)
    {
        while (!c.IsFinished)
        {
            if (!c.Host.CanRunRoutines)
            {
                c.Finish();
                return;
            }
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Runtime.Report(c.Host, e);
                // Ends the whole stack: an exception in a nested enumerator does not reach the
                // outer one's catch.
                End(c);
                return;
            }
            // The routine may have stopped itself (or its host) while it ran.
            if (c.IsFinished) return;
            if (!moved)
            {
                // The outer enumerator goes on in the same step, so returning from a nested one
                // costs no extra frame.
                c.Stack.Pop();
                if (c.Stack.Count == 0)
                {
                    End(c);
                    return;
                }
                continue;
            }
            c.Waiting = null;
            switch (top.Current)
            {
                case null:
                    c.ResumeFrame = clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    // Already finished, so the routine runs on without losing a frame.
                    if (other.IsFinished) continue;
                    c.Waiting = other;
                    return;
                case WaitForSeconds w:
                    c.Waiting = w;
                    c.ResumeAt = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.Waiting = w;
                    c.ResumeAt = clock.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c.WaitsForEndOfFrame = true;
                    return;
                case CustomYieldInstruction custom:
                    c.Waiting = custom;
                    return;
                case IAsyncOperation op:
                    if (op.isDone) continue;
                    c.Waiting = op;
                    return;
                default:
                    // Anything else waits one frame, as a plain null would.
                    c.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    private static void End(Coroutine c)
    {
        c.Finish();
        c.Host.Routines?.Remove(c);
    }
}
