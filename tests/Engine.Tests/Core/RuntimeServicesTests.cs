/*
 * Checks that RuntimeValue and RuntimeServices keep their state per runtime although they are
 * reached through static members. Creating a HeadlessHost makes its runtime current, and stepping
 * a host makes its runtime current again, so the tests switch between runtimes in those two ways.
 * Services are created on first request and disposed with their runtime.
 */
namespace Tamborin.Engine.Tests.Core;

/// <summary>
/// Puts these tests in the same xUnit collection as the steady-frame allocation tests, so the two
/// classes do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class RuntimeServicesTests
{
    private static readonly RuntimeValue<int> _hook = new(7);

    private sealed class Recorder(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }

    /// <summary>
    /// A type apart from Recorder because services are looked up by type: a second request for
    /// First returns the existing one.
    /// </summary>
    private sealed class First(List<string> log) : IDisposable
    {
        public void Dispose() => log.Add("first");
    }

    [Fact]
    public void EachRuntimeStartsFromTheInitialValueAndKeepsWhatItWasGiven()
    {
        using var one = new HeadlessHost();
        _hook.Value = 1;
        // The new runtime becomes current and has no value of its own yet, so the next read gives
        // 7 and not 1.
        using var two = new HeadlessHost();
        Assert.Equal(7, _hook.Value);
        _hook.Value = 2;
        // A frame makes its runtime current again, with its own value.
        one.Step();
        Assert.Equal(1, _hook.Value);
        two.Step();
        Assert.Equal(2, _hook.Value);
    }

    [Fact]
    public void AValueSetInAnotherThreadsRuntimeIsNotSeenHere()
    {
        using var mine = new HeadlessHost();
        _hook.Value = 3;
        int atStart = 0, seenThere = 0;
        var other = new Thread(() =>
        {
            // The thread carries this test's context, so it starts on this runtime until it makes its own.
            atStart = _hook.Value;
            using var theirs = new HeadlessHost();
            _hook.Value = 4;
            seenThere = _hook.Value;
        });
        other.Start();
        other.Join();
        Assert.Equal((3, 4), (atStart, seenThere));
        // The other thread's change of current runtime stays in that thread.
        Assert.Equal(3, _hook.Value);
    }

    [Fact]
    public void ServicesAreMadeOnceAndDisposedWithTheirRuntimeTheLatestFirst()
    {
        var log = new List<string>();
        var host = new HeadlessHost();
        var services = host.Runtime.Services;
        var first = services.GetOrAdd(() => new First(log));
        Assert.Same(first, services.GetOrAdd(() => new First(log)));
        services.GetOrAdd(() => new Recorder(log, "second"));
        Assert.Same(services, RuntimeServices.Current);

        host.Dispose();

        Assert.Equal(["second", "first"], log);
        Assert.False(Runtime.HasCurrent);
    }

    [Fact]
    public void ReadingAValueAndAServiceOnEveryFrameAllocatesNothing()
    {
        using var host = new HeadlessHost();
        // Static lambda and local function capture nothing, so calling them creates no closure.
        static int Read() => _hook.Value + RuntimeServices.Current.GetOrAdd(static () => new List<int>()).Count;
        // The first read makes the value, the service and the cached factory.
        int sum = Read();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sum += Read();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 1 warm-up read and 1000 in the loop, at 7 each, make 7007; the empty list adds 0.
        Assert.Equal(7007, sum);
    }
}
