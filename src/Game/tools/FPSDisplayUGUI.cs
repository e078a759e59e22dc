/*
 * Counts real time down in Update while summing one rate per frame, then shows their average and
 * starts over.
 */
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>A frame-rate label: the mean of (time scale ÷ real frame time) over each half second.</summary>
public sealed class FPSDisplayUGUI : Behaviour
{
    public float updateInterval = 0.5f;
    public Text? fpsText;
    public float timeLeft;
    public int frames;
    public float accum;

    protected override void Awake()
    {
        fpsText ??= GetComponent<Text>();
        timeLeft = updateInterval;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        // A zero-length frame would divide by zero below, so it adds no sample.
        if (dt <= 0f) return;
        timeLeft -= dt;
        // A 0.02 s frame adds 50 at time scale 1 and nothing at 0.
        accum += Time.timeScale / dt;
        frames++;
        if (timeLeft > 0f) return;
        if (fpsText is not null) fpsText.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} FPS", accum / frames);
        timeLeft = updateInterval;
        frames = 0;
        accum = 0f;
    }
}
