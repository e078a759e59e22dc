/*
 * Update adds a small z rotation to each item's target while isPlaying holds, so a pause keeps the
 * angles reached and resuming continues from them.
 */
using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>Spinning decorations: each item turns about its z axis at its own speed.</summary>
public sealed class UIAutoRotate : Behaviour
{
    public enum RotateDirection
    {
        Clockwise = 0,
        CounterClockwise = 1,
    }

    public sealed class RotateItem
    {
        public RectTransform? target;
        public float speedMagnitude = 90f;
        public RotateDirection direction = RotateDirection.Clockwise;
        public bool useUnscaledTime = true;
        public Space space = Space.Self;
    }

    public RotateItem[] items = [];
    public bool playOnStart = true;
    public bool isPlaying = true;

    protected override void OnEnable()
    {
        // Runs on each enable, so with playOnStart set, a pause made through SetPlaying does not
        // outlast disabling and re-enabling.
        if (playOnStart) isPlaying = true;
    }

    public void SetPlaying(bool playing) => isPlaying = playing;

    protected override void Update()
    {
        if (!isPlaying) return;
        foreach (var item in items)
        {
            if (item?.target is null) continue;
            float dt = item.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            // Clockwise is the negative turn: a magnitude of 90 over a dt of 0.5 gives -45.
            float sign = item.direction == RotateDirection.Clockwise ? -1f : 1f;
            item.target.Rotate(new System.Numerics.Vector3(0f, 0f, sign * item.speedMagnitude * dt), item.space);
        }
    }
}
