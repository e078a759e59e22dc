namespace Tamborin.Engine;

/// <summary>
/// Picks the 3D view's resolution scale from measured frame times. High and Low are fixed; Auto starts at full
/// resolution and stays there while frames fit the budget. Only a sustained run of late frames lowers it one
/// step, and a longer run of quick ones raises it again, so a single slow frame or a scale on the edge does
/// not make the picture flicker between sizes.
/// </summary>
internal sealed class RenderScaleGovernor
{
    public const float MinScale = 0.5f;
    public const float StepSize = 0.125f;
    /// <summary>Late frames in a row before stepping down (about half a second at 60 fps).</summary>
    public const int SlowFramesToStepDown = 30;
    /// <summary>Quick frames in a row before stepping up (about three seconds at 60 fps).</summary>
    public const int FastFramesToStepUp = 180;
    /// <summary>A frame is late above this share of the budget…</summary>
    public const double SlowShare = 1.1;
    /// <summary>…and quick below this one (room left for the extra pixels of the next step).</summary>
    public const double FastShare = 0.7;

    private int _slow;
    private int _fast;

    /// <summary>The scale to draw the next frame at, in [<see cref="MinScale"/>, 1].</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Takes one frame's measured length against the frame budget and returns the scale to use next.</summary>
    public float Update(RenderQuality quality, double frameSeconds, double budgetSeconds)
    {
        switch (quality)
        {
            case RenderQuality.High:
                Reset(1f);
                return Scale;
            case RenderQuality.Low:
                Reset(MinScale);
                return Scale;
        }
        if (budgetSeconds <= 0 || double.IsNaN(frameSeconds)) return Scale;
        if (frameSeconds > budgetSeconds * SlowShare)
        {
            _fast = 0;
            if (++_slow >= SlowFramesToStepDown && Scale > MinScale)
            {
                Scale = Math.Max(MinScale, Scale - StepSize);
                _slow = 0;
            }
        }
        else if (frameSeconds < budgetSeconds * FastShare)
        {
            _slow = 0;
            if (++_fast >= FastFramesToStepUp && Scale < 1f)
            {
                Scale = Math.Min(1f, Scale + StepSize);
                _fast = 0;
            }
        }
        else
        {
            _slow = 0;
            _fast = 0;
        }
        return Scale;
    }

    private void Reset(float scale)
    {
        Scale = scale;
        _slow = 0;
        _fast = 0;
    }
}
