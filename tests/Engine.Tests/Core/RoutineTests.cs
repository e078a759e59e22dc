/*
 * Tests coroutines and delayed invokes on a headless host whose frames last 0.1 s, so waits can be
 * counted in steps. _runner.Run starts a routine, which runs to its first yield inside the call;
 * _host.Step() then resumes those whose wait is over. Routines write to _log, often with the frame
 * number, and tests compare the order. The routines belong to _runner, so disabling, deactivating
 * or destroying it affects them.
 */
using System.Collections;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FixedStep = 0.1f });
    /// <summary>
    /// Field initialisers run from top to bottom, so this must stay below _host: the object is
    /// created in that host's scene.
    /// </summary>
    private readonly ActionBehaviour _runner = new GameObject("runner").AddComponent<ActionBehaviour>();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Yields the given values in turn and logs the frame number at the start and after each
    /// resume.
    /// </summary>
    private IEnumerator Steps(params object?[] yields)
    {
        _log.Add("start@" + Time.frameCount);
        foreach (var y in yields)
        {
            yield return y;
            _log.Add("after@" + Time.frameCount);
        }
    }

    [Fact]
    public void RunsToTheFirstYieldAtOnceAndResumesEachFrameOnNull()
    {
        _runner.Run(Steps(null, null));
        Assert.Equal(["start@0"], _log);
        _host.Step();
        Assert.Equal(["start@0", "after@1"], _log);
        _host.Step();
        Assert.Equal(["start@0", "after@1", "after@2"], _log);
    }

    [Fact]
    public void ScaledWaitsFreezeAtTimeScaleZeroWhileRealtimeWaitsRunOn()
    {
        bool scaledDone = false, realDone = false;
        _runner.Run(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        _runner.Run(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        Time.timeScale = 0f;
        // Ten frames are 1.0 s of real time but 0 s of scaled time, so just the realtime wait
        // ends.
        _host.Step(10);
        Assert.True(realDone);
        Assert.False(scaledDone);
        Time.timeScale = 1f;
        // Scaled time starts from 0 here: four frames give 0.4 s, short of 0.5. The two further
        // frames reach 0.6, which leaves room for float rounding.
        _host.Step(4);
        Assert.False(scaledDone);
        _host.Step(2);
        Assert.True(scaledDone);
    }

    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void CachedWaitsCanBeReused()
    {
        // One wait object is yielded again and again, so its countdown has to start afresh at each
        // yield.
        var wait = new WaitForSeconds(0.3f);
        int ticks = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                ticks++;
            }
        }
        _runner.Run(Loop());
        _host.Step(10); // 1.0 s
        // Waits end at about 0.3, 0.6 and 0.9 s, which makes three ticks in 1.0 s.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void NestedRoutinesAndWaitingOnAnotherRoutine()
    {
        IEnumerator Inner()
        {
            _log.Add("inner");
            yield return null;
            _log.Add("inner-done");
        }
        IEnumerator Outer()
        {
            // A yielded IEnumerator runs as a nested routine, and its first part runs at once,
            // while Run below starts a separate routine and yields its handle.
            yield return Inner();
            _log.Add("outer-after-inner");
            var other = _runner.Run(Steps(null, null));
            yield return other;
            _log.Add("outer-after-other");
        }
        _runner.Run(Outer());
        Assert.Equal(["inner"], _log);
        _host.Step(4);
        // In frame 1 the inner routine ends, the outer one goes on and the other starts, hence
        // start@1; the outer one waits until the other has logged after@3.
        Assert.Equal(["inner", "inner-done", "outer-after-inner", "start@1", "after@2", "after@3", "outer-after-other"], _log);
    }

    [Fact]
    public void WaitUntilWaitWhileAndEndOfFrame()
    {
        bool flag = false;
        IEnumerator R()
        {
            yield return new WaitUntil(() => flag);
            _log.Add("until");
            yield return new WaitWhile(() => flag);
            _log.Add("while");
            yield return new WaitForEndOfFrame();
            _log.Add("eof");
        }
        var late = new GameObject("late").AddComponent<LateLogger>();
        late.Log = _log;
        _runner.Run(R());
        _host.Step(3);
        Assert.DoesNotContain("until", _log);
        flag = true;
        _host.Step();
        Assert.Contains("until", _log);
        flag = false;
        // Drops the "late" entries of the earlier frames, so the list below shows one frame alone.
        _log.Clear();
        _host.Step();
        // Resumes in the routine pass, then waits for the end of the frame: after LateUpdate.
        Assert.Equal(["while", "late", "eof"], _log);
    }

    [Fact]
    public void WaitingOnAnAsyncOperationResumesWhenItIsDone()
    {
        SceneManager.RegisterScene("S", _ => { });
        // The scene load would otherwise destroy the runner, and its routine with it, before the
        // wait could end.
        EngineObject.DontDestroyOnLoad(_runner);
        var op = SceneManager.LoadSceneAsync("S");
        op.allowSceneActivation = false;
        bool resumed = false;
        _runner.Run(Wait(op, () => resumed = true));
        _host.Step(5);
        Assert.False(resumed);
        op.allowSceneActivation = true;
        _host.Step(2);
        Assert.True(resumed);
    }

    [Fact]
    public void DisablingOrDeactivatingTheHostStopsItsRoutines()
    {
        int count = 0;
        IEnumerator Forever()
        {
            while (true) { count++; yield return null; }
        }
        _runner.Run(Forever());
        _host.Step(2);
        // Off and on again with no frame in between: disabling ends the routine for good, and
        // enabling does not bring it back.
        _runner.enabled = false;
        _runner.enabled = true;
        int before = count;
        _host.Step(3);
        Assert.Equal(before, count);

        _runner.Run(Forever());
        _host.Step();
        _runner.gameObject.SetActive(false);
        _runner.gameObject.SetActive(true);
        before = count;
        _host.Step(3);
        Assert.Equal(before, count);
    }

    [Fact]
    public void InvokeFiresOnceAfterItsDelayAndCanBeCancelled()
    {
        int fired = 0;
        _runner.Invoke(() => fired++, 0.25f);
        Assert.True(_runner.IsInvoking());
        // Two frames make 0.2 s, short of 0.25; the third reaches 0.3 and fires.
        _host.Step(2);
        Assert.Equal(0, fired);
        _host.Step(1);
        Assert.Equal(1, fired);
        _host.Step(10);
        Assert.Equal(1, fired);
        Assert.False(_runner.IsInvoking());

        _runner.Invoke(() => fired++, 0.2f);
        _runner.CancelInvoke();
        _host.Step(5);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void ARoutineMayStopItselfOrDisableItsHost()
    {
        Coroutine? self = null;
        IEnumerator StopsItself()
        {
            // Needed so that Run can return and self be assigned; without this yield the body
            // would reach StopCoroutine while self is still null.
            yield return null;
            _runner.StopCoroutine(self);
            _log.Add("after-stop");
        }
        IEnumerator DisablesHost()
        {
            yield return null;
            _runner.enabled = false;
            // Still logged, since stopping does not break off the step that is running; it takes
            // effect at the next yield.
            _log.Add("after-disable");
            yield return null;
            _log.Add("never");
        }
        self = _runner.Run(StopsItself());
        _runner.Run(DisablesHost());
        _host.Step(3);
        Assert.Equal(["after-stop", "after-disable"], _log);
        Assert.True(self.IsFinished);
    }

    private sealed class StartsInAwake : Behaviour
    {
        public int Steps;
        /// <summary>
        /// Runs inside AddComponent, so Steps is already 1 when that returns; two frames then make
        /// it 3.
        /// </summary>
        protected override void Awake() => StartCoroutine(Count());
        private IEnumerator Count()
        {
            while (true) { Steps++; yield return null; }
        }
    }

    [Fact]
    public void RoutinesMayStartInAwake()
    {
        var b = new GameObject("a").AddComponent<StartsInAwake>();
        Assert.Equal(1, b.Steps);
        _host.Step(2);
        Assert.Equal(3, b.Steps);
        b.gameObject.SetActive(false);
        _host.Step(2);
        Assert.Equal(3, b.Steps);
    }

    [Fact]
    public void StartingOnAnInactiveHostDoesNothing()
    {
        _runner.gameObject.SetActive(false);
        // The caller still gets a handle, already finished, and the body has not run even to its
        // first yield.
        var c = _runner.Run(Steps([null]));
        Assert.True(c.IsFinished);
        Assert.Empty(_log);
    }

    private sealed class LateLogger : Behaviour
    {
        public List<string> Log { get; set; } = new();
        protected override void LateUpdate() => Log.Add("late");
    }
}
