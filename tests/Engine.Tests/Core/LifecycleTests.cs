/*
 * Pins down the order of lifecycle calls on behaviours, when destruction takes effect, and how
 * scene loads and exceptions fit into a frame. Most tests build Probe objects with Make, run
 * frames with _host.Step(), and compare the probe's log with the expected calls. Logs are cleared
 * between phases so that an assertion covers just the latest one. ActionBehaviour objects run a
 * test's own code inside Update, and creation order decides who updates first.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Log is swapped in after AddComponent returns. An active probe has by then written Awake and
    /// OnEnable to its own first list, so the returned log starts empty; with active false, those
    /// calls come later and do reach the returned log.
    /// </summary>
    private static (GameObject go, Probe probe, List<string> log) Make(string tag = "p", bool active = true)
    {
        var log = new List<string>();
        var go = new GameObject(tag);
        go.SetActive(active);
        var probe = go.AddComponent<Probe>();
        probe.Log = log;
        probe.Tag = tag;
        return (go, probe, log);
    }

    [Fact]
    public void AwakeAndOnEnableRunAtAddStartRunsBeforeTheFirstUpdate()
    {
        var go = new GameObject("p");
        // Make is not used here because its log would miss the calls that run inside AddComponent.
        var probe = go.AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], probe.Log);
        probe.Log.Clear();
        _host.Step();
        Assert.Equal(["p.Start", "p.Update", "p.LateUpdate"], probe.Log);
        probe.Log.Clear();
        _host.Step();
        Assert.Equal(["p.Update", "p.LateUpdate"], probe.Log);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var (go, probe, log) = Make();
        _host.Step();
        log.Clear();
        var killer = new GameObject("k").AddComponent<ActionBehaviour>();
        // The action clears itself so that the next frame does not destroy the same object again.
        killer.OnUpdate = () => { EngineObject.Destroy(go); killer.OnUpdate = null; };
        _host.Step();
        // Still updated in the frame of the call (LateUpdate too), gone afterwards.
        Assert.Equal(["p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], log);
        Assert.True(go == null);
        log.Clear();
        _host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void DestroyImmediateActsAtOnce()
    {
        var (go, _, log) = Make();
        EngineObject.DestroyImmediate(go);
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], log);
        Assert.True(go.IsDestroyed);
        Assert.Null(GameObject.Find("p"));
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivationEnablesThem()
    {
        var (parent, _, log) = Make("a");
        var (child, childProbe, _) = Make("b");
        // Both probes write to one list, so the order between parent and child can be checked.
        childProbe.Log = log;
        child.transform.SetParent(parent.transform);
        _host.Step();
        log.Clear();

        parent.SetActive(false);
        Assert.Equal(["a.OnDisable", "b.OnDisable"], log);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        log.Clear();
        _host.Step();
        Assert.Empty(log);

        parent.SetActive(true);
        Assert.Equal(["a.OnEnable", "b.OnEnable"], log);
    }

    [Fact]
    public void AwakeWaitsForTheFirstActivationAndStartForTheFirstEnabledFrame()
    {
        var (go, probe, log) = Make("p", active: false);
        Assert.Empty(log);
        // Disabled before the object is first activated: activation then runs Awake but holds back
        // OnEnable and Start until the component is enabled.
        probe.enabled = false;
        go.SetActive(true);
        Assert.Equal(["p.Awake"], log);
        _host.Step();
        Assert.Equal(["p.Awake"], log);
        probe.enabled = true;
        _host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], log);
    }

    [Fact]
    public void DisablingDuringUpdateStopsLaterUpdatesThisFrame()
    {
        var (_, a, log) = Make("a");
        var stopper = new GameObject("s").AddComponent<ActionBehaviour>();
        // Must be created after the stopper, or b would already have updated when it is disabled.
        var (_, b, _) = Make("b");
        b.Log = log;
        _host.Step();
        log.Clear();
        // a updates before the stopper, b after it: disabling b from the stopper skips b this frame.
        stopper.OnUpdate = () => b.enabled = false;
        _host.Step();
        Assert.Contains("a.Update", log);
        Assert.DoesNotContain("b.Update", log);
        Assert.Contains("b.OnDisable", log);
    }

    [Fact]
    public void SceneLoadDestroysOnlyNonPersistentObjects()
    {
        var (keep, _, keepLog) = Make("keep");
        var (drop, _, dropLog) = Make("drop");
        EngineObject.DontDestroyOnLoad(keep);
        SceneManager.RegisterScene("Next", _ => new GameObject("built"));
        // Loads at once: the assertions below hold without a Step in between.
        SceneManager.LoadScene("Next");
        Assert.True(drop == null);
        Assert.Contains("drop.OnDestroy", dropLog);
        Assert.DoesNotContain("keep.OnDestroy", keepLog);
        Assert.NotNull(GameObject.Find("built"));
        Assert.NotNull(GameObject.Find("keep"));
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        SceneManager.RegisterScene("Game", _ => new GameObject("game-root"));
        var op = SceneManager.LoadSceneAsync("Game");
        // Has to be set before the first Step, or the load could go on to activate the scene.
        op.allowSceneActivation = false;
        _host.Step(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("game-root"));
        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("game-root"));
    }

    [Fact]
    public void LoadingAnUnknownSceneFailsClearly()
    {
        // The call itself throws, so the bad name shows up here and not in a later frame.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nope"));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void ExceptionsInGameCodeAreLoggedAndRethrownAfterTheFrame()
    {
        var sink = new MemoryLogSink();
        Debug.AddLocalSink(sink);
        try
        {
            var thrower = new GameObject("t").AddComponent<ActionBehaviour>();
            // Created after the thrower, so its Update comes later in the frame; finding it in the
            // log proves the exception did not cut the frame short.
            var (_, _, log) = Make("after");
            thrower.OnUpdate = () => throw new InvalidOperationException("boom");
            Assert.Throws<InvalidOperationException>(() => _host.Step());
            Assert.Contains("after.Update", log);
            Assert.True(sink.Contains("boom", LogLevel.Error));
        }
        finally
        {
            // Taken off even when an assertion fails, so the sink does not go on collecting after
            // this test.
            Debug.RemoveLocalSink(sink);
        }
    }
}
