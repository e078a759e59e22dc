/*
 * Checks how dropped files reach game code, through the Application.filesDropped event and the
 * per-frame Input.drops list. Drops are queued on an input object and delivered by the next Step.
 */
namespace Tamborin.Engine.Tests.Core;

public sealed class DropTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachDropIsRaisedOnceWithItsPathsInOrderBeforeUpdate()
    {
        var seen = new List<(IReadOnlyList<string> Paths, int Frame)>();
        Application.filesDropped += paths => seen.Add((paths, Time.frameCount));
        var updates = new List<int>();
        new GameObject("probe").AddComponent<ActionBehaviour>().OnUpdate = () =>
        {
            // Update sees the same frame's drops the event reported.
            if (Input.drops.Count > 0) updates.Add(Input.drops.Count);
        };
        _host.Step();

        _host.Input.DropFiles("/music/b.ogg", "/music/a.mp3");
        _host.Input.DropFiles("/replays/run.json");
        _host.Step();
        // The extra step shows that drops last one frame: nothing is raised again and the list is
        // empty.
        _host.Step();

        Assert.Equal(2, seen.Count);
        Assert.Equal(["/music/b.ogg", "/music/a.mp3"], seen[0].Paths);
        Assert.Equal(["/replays/run.json"], seen[1].Paths);
        Assert.Equal(seen[0].Frame, seen[1].Frame);
        Assert.Equal([2], updates);
        Assert.Empty(Input.drops);
    }

    [Fact]
    public void InjectedDropsArriveInAnyBackendAndAFailingHandlerDoesNotStopTheOthers()
    {
        // With rethrowing off, the handler's exception does not come out of Step and end the test.
        _host.Runtime.RethrowExceptions = false;
        var seen = new List<IReadOnlyList<string>>();
        // The failing handler is added first, since a plain delegate call would stop there and
        // skip the next one.
        Application.filesDropped += _ => throw new InvalidOperationException("handler fault");
        Application.filesDropped += seen.Add;
        _host.Runtime.InjectedInput.DropFiles("/music/c.wav");
        // A drop without paths raises no event, so only the injected one is seen.
        _host.Input.DropFiles();
        _host.Step();
        Assert.Equal([["/music/c.wav"]], seen);
    }
}
