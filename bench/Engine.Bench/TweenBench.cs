using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tamborin.Engine;

namespace Tamborin.Engine.Bench;

/// <summary>One frame of the tween manager: 300 running value tweens, and a mix with sequences.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private TweenManager _tweeners = null!;
    private TweenManager _mixed = null!;
    private readonly float[] _floats = new float[300];
    private readonly Vector3[] _vectors = new Vector3[300];
    private readonly Color[] _colors = new Color[300];

    [GlobalSetup]
    public void Setup()
    {
        _tweeners = new TweenManager();
        _tweeners.SetTweensCapacity(1000, 50);
        for (int i = 0; i < 300; i++)
        {
            int k = i;
            // Forever-looping so every measured frame has 300 live tweens.
            switch (i % 3)
            {
                case 0:
                    _tweeners.To(() => _floats[k], v => _floats[k] = v, 10f, 1f + k * 0.01f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 1:
                    _tweeners.To(() => _vectors[k], v => _vectors[k] = v, new Vector3(1f, 2f, 3f), 2f).SetLoops(-1).SetEase(Ease.OutBack);
                    break;
                default:
                    _tweeners.To(() => _colors[k], v => _colors[k] = v, Color.red, 0.5f).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }

        _mixed = new TweenManager();
        _mixed.SetTweensCapacity(1000, 50);
        for (int i = 0; i < 200; i++)
        {
            int k = i;
            _mixed.To(() => _floats[k], v => _floats[k] = v, 10f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 25; i++)
        {
            int k = 200 + i * 4;
            _mixed.Sequence()
                .Append(_mixed.To(() => _vectors[k], v => _vectors[k] = v, Vector3.One, 0.5f))
                .Join(_mixed.To(() => _colors[k], v => _colors[k] = v, Color.white, 0.5f))
                .AppendInterval(0.2f)
                .Append(_mixed.To(() => _floats[k], v => _floats[k] = v, 0f, 0.3f))
                .AppendCallback(() => _floats[k + 1] += 1f)
                .SetLoops(-1);
        }
        // Warm up: start everything so the measured frames are steady-state.
        _tweeners.Update(0.016f, 0.016f);
        _mixed.Update(0.016f, 0.016f);
    }

    /// <summary>300 running value tweens (float, Vector3, Color) advanced one frame.</summary>
    [Benchmark(Baseline = true)]
    public void Frame300Tweeners() => _tweeners.Update(1f / 60f, 1f / 60f);

    /// <summary>200 value tweens and 25 four-item looping sequences advanced one frame.</summary>
    [Benchmark]
    public void FrameTweenersAndSequences() => _mixed.Update(1f / 60f, 1f / 60f);
}
