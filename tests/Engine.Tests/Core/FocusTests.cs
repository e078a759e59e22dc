/*
 * Checks that Application.focusChanged reports real changes of focus only, and reports them inside
 * SetFocus without waiting for a step.
 */
namespace Tamborin.Engine.Tests.Core;

public sealed class FocusTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FocusChangesAreRaisedOnceEachAndAHeadlessRunRaisesNone()
    {
        var seen = new List<bool>();
        Application.focusChanged += seen.Add;
        _host.Step(10);
        Assert.Empty(seen);
        Assert.True(Application.isFocused);

        _host.Runtime.SetFocus(false);
        // Repeating the same state raises nothing, so three calls give two events.
        _host.Runtime.SetFocus(false);
        _host.Runtime.SetFocus(true);
        Assert.Equal([false, true], seen);

        // Delegates for the same method and target are equal, so this removes the earlier
        // subscription. The focus state still changes without a listener.
        Application.focusChanged -= seen.Add;
        _host.Runtime.SetFocus(false);
        Assert.Equal([false, true], seen);
        Assert.False(Application.isFocused);
    }

    [Fact]
    public void AFailingListenerDoesNotStopTheOthers()
    {
        _host.Runtime.RethrowExceptions = false;
        var seen = new List<bool>();
        // The faulty listener comes first, so the second is reached only if exceptions are
        // contained per listener.
        Application.focusChanged += _ => throw new InvalidOperationException("listener fault");
        Application.focusChanged += seen.Add;
        _host.Runtime.SetFocus(false);
        Assert.Equal([false], seen);
    }
}
