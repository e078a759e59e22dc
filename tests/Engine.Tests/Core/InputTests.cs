/*
 * Drives scripted input through a headless host and reads it back through the static Input class.
 * The tests queue events on _host.Input, run a frame with _host.Step(), then assert, because a
 * frame is what applies the queue and moves on states such as key down or touch began. xUnit
 * builds a new instance for each test, so each one starts with its own host.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ATapWithinOneFrameIsSeenAsDownThenUp()
    {
        // Press and release are queued together, yet the release takes effect a frame later;
        // applied in one frame, it would undo the press before game code could see the key held.
        _host.Input.Tap(KeyCode.Space);
        _host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        _host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        _host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void ThePointerStandsInForTheFirstFinger()
    {
        _host.Input.PointerDown(new Vector2(100, 200));
        _host.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        _host.Input.PointerMove(new Vector2(130, 200));
        _host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        // The delta is the move since the previous frame: 130 - 100 = 30 on x.
        Assert.Equal(new Vector2(30, 0), Input.GetTouch(0).deltaPosition);
        _host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        _host.Input.PointerUp(new Vector2(130, 200));
        _host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        // The ended touch still counts for the frame that reports it and is gone one frame later.
        _host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void TypedTextAndSteeringAxis()
    {
        _host.Input.Type("名字a");
        _host.Input.KeyDown(KeyCode.LeftArrow);
        _host.Step();
        Assert.Equal("名字a", Input.inputString);
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        // Typed text lasts one frame; with nothing new typed the string is empty, not null.
        _host.Step();
        Assert.Equal(string.Empty, Input.inputString);
        _host.Input.KeyUp(KeyCode.LeftArrow);
        // The arrow goes up in the same frame, since a held steering key would win over the stick.
        _host.Input.SetAxis(0.4f);
        _host.Step();
        Assert.Equal(0.4f, Input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// The two rows expecting 0 press default steering keys, which SetHorizontalKeys has replaced.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.LeftArrow, 0f)]
    [InlineData(KeyCode.J, -1f)]
    [InlineData(KeyCode.JoystickButton4, -1f)]
    [InlineData(KeyCode.L, 1f)]
    [InlineData(KeyCode.JoystickDpadRight, 0f)]
    public void TheSteeringKeysCanBeChosenAndTheStickStillSteers(KeyCode held, float axis)
    {
        Input.SetHorizontalKeys([KeyCode.J, KeyCode.JoystickButton4], [KeyCode.L]);
        _host.Input.KeyDown(held);
        _host.Step();
        Assert.Equal(axis, Input.GetAxis("Horizontal"));
        _host.Input.KeyUp(held);
        _host.Input.SetAxis(-0.5f);
        _host.Step();
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void ByDefaultTheArrowsADAndTheDpadSteer()
    {
        foreach (var (key, axis) in new[] { (KeyCode.A, -1f), (KeyCode.JoystickDpadLeft, -1f), (KeyCode.RightArrow, 1f), (KeyCode.D, 1f), (KeyCode.JoystickDpadRight, 1f) })
        {
            _host.Input.KeyDown(key);
            _host.Step();
            Assert.Equal(axis, Input.GetAxis("Horizontal"));
            _host.Input.KeyUp(key);
            _host.Step();
            Assert.Equal(0f, Input.GetAxis("Horizontal"));
        }
    }
}
