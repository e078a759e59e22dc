/*
 * Pins down the lifetime of two singleton bases: Singleton for plain classes and MonoSingleton for
 * components. Both create the instance on first use of Instance and tie it to the current runtime,
 * so disposing or restarting a host ends it. Counter and Keeper are small subclasses that record
 * their hook calls for the tests to read.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Foundation;

public sealed class Counter : Singleton<Counter>
{
    /// <summary>
    /// Static, so it keeps growing across runtimes and tests. Compare it with a value taken just
    /// before, not with a fixed number.
    /// </summary>
    public static int Releases;
    public Counter? SeenDuringInitialize;

    /// <summary>
    /// Reads Instance while the instance is still being set up. If it were stored only after this
    /// hook, the read would start building another one.
    /// </summary>
    protected override void Initialize() => SeenDuringInitialize = Instance;

    protected override void OnRelease() => Releases++;
}

public sealed class Keeper : MonoSingleton<Keeper>
{
    public int Initialized;

    protected override void Initialize() => Initialized++;
}

public class SingletonTests
{
    [Fact]
    public void OneInstanceUntilReleased()
    {
        using var host = new HeadlessHost();
        var first = Counter.Instance;
        Assert.Same(first, Counter.Instance);
        // Initialize already sees the stored instance instead of building a second one.
        Assert.Same(first, first.SeenDuringInitialize);
        var before = Counter.Releases;
        Counter.Release();
        Assert.Equal(before + 1, Counter.Releases);
        Assert.NotSame(first, Counter.Instance);
    }

    [Fact]
    public void EachRuntimeHasItsOwnInstanceAndReleasesItWhenItShutsDown()
    {
        // Disposed by hand below, because the test has to look at the release count right after
        // this host shuts down.
        var one = new HeadlessHost();
        var mine = Counter.Instance;
        using (var two = new HeadlessHost())
        {
            // HasInstance only asks and creates nothing, so it can show that the new runtime
            // starts without an instance.
            Assert.False(Counter.HasInstance);
            var theirs = Counter.Instance;
            Assert.NotSame(mine, theirs);
            // A frame of the first runtime makes it current again, with its own instance.
            one.Step();
            Assert.Same(mine, Counter.Instance);
            two.Step();
            Assert.Same(theirs, Counter.Instance);
        }
        // Taken after the second host is gone, so its release is already counted and the next
        // increase belongs to the first host's instance.
        var before = Counter.Releases;
        one.Dispose();
        Assert.Equal(before + 1, Counter.Releases);
        using var three = new HeadlessHost();
        Assert.False(Counter.HasInstance);
    }

    [Fact]
    public void ADirectSecondConstructionLogsAnError()
    {
        using var world = new TestWorld();
        _ = Counter.Instance;
        // The constructor is reachable, so a second object can be made. It is reported as an error
        // in the log and not by an exception.
        _ = new Counter();
        Assert.True(world.Log.Contains("单例重复实例化：Counter", LogLevel.Error));
    }

    [Fact]
    public void MonoSingletonIsCreatedOnceAndSurvivesSceneLoads()
    {
        using var world = new TestWorld();
        var keeper = Keeper.Instance!;
        Assert.Equal("[MonoSingleton] Keeper", keeper.gameObject.name);
        Assert.True(world.Log.Contains("[MonoSingleton] 创建 Keeper 的新实例"));
        Assert.Equal(1, keeper.Initialized);
        Assert.Same(keeper, Keeper.Instance);
        SceneManager.RegisterScene("Other", _ => { });
        SceneManager.LoadScene("Other");
        // The step lets the requested scene load take place before the instance is checked again.
        world.Host.Step();
        Assert.Same(keeper, Keeper.Instance);
    }

    [Fact]
    public void ASecondComponentDestroysItselfAndLeavesTheFirst()
    {
        using var world = new TestWorld();
        var first = Keeper.Instance!;
        var other = new GameObject("dup");
        other.AddComponent<Keeper>();
        // The duplicate is found during AddComponent, without a frame, and its whole GameObject is
        // destroyed. Don't put such a component on an object that has to stay.
        Assert.True(other.IsDestroyed);
        Assert.Same(first, Keeper.Instance);
        Assert.True(world.Log.Contains("[MonoSingleton] 检测到重复实例 Keeper，正在销毁...", LogLevel.Warning));
    }

    [Fact]
    public void ADestroyedInstanceIsReplacedAndQuittingGivesNothing()
    {
        using var world = new TestWorld();
        var first = Keeper.Instance!;
        EngineObject.DestroyImmediate(first.gameObject);
        var second = Keeper.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);

        // Starts out non-null, so a null afterwards can come only from the handler that runs
        // during the restart.
        Keeper? duringQuit = second;
        world.Host.Runtime.Quitting += () => duringQuit = Keeper.Instance;
        world.Restart();
        Assert.Null(duringQuit);
        Assert.True(world.Log.Contains("[MonoSingleton] 应用正在退出，拒绝创建 Keeper 的新实例", LogLevel.Warning));
        // The next runtime starts clean.
        Assert.NotNull(Keeper.Instance);
    }

    [Fact]
    public void Helpers()
    {
        Assert.Equal("UIPrefab/ResultUI", Consts.UIName.ResultUI.ToPath());
        Assert.Equal(12L, "12".ToLong());
        // Text that is not a whole number gives 0, as null does, so callers can't tell a failed
        // conversion from a real zero.
        Assert.Equal(0L, "1.5".ToLong());
        Assert.Equal(0L, ((string?)null).ToLong());
    }
}
