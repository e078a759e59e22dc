/*
 * Times one step of a headless host whose scene is filled once in Setup and then kept running. The
 * tweens loop without end and the coroutines never return, so the load doesn't run down however
 * many frames are measured. Each OneFrame call advances the same host, so angles, tweens and waits
 * carry over from one call to the next until Cleanup disposes it.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tamborin.Engine;

namespace Tamborin.Engine.Bench;

/// <summary>One frame of a busy scene: 2,000 updating behaviours, 300 running tweens and 50 routines.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Behaviour
    {
        private float _angle;
        protected override void Update()
        {
            _angle += Time.deltaTime * 90f;
            transform.localPosition = new Vector3(MathF.Sin(_angle), 0f, 0f);
        }
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        public IEnumerator Run()
        {
            // One wait object serves all rounds, so the loop adds no new one to the allocations
            // being measured.
            var wait = new WaitForSeconds(0.05f);
            while (true)
            {
                yield return null;
                Ticks++;
                // Each round waits twice, a frame and then 0.05 s, with one tick counted in
                // between.
                yield return wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { RethrowExceptions = false });
        var root = new GameObject("root").transform;
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("spinner" + i);
            go.transform.SetParent(root, false);
            go.AddComponent<Spinner>();
        }
        for (int i = 0; i < 300; i++)
        {
            var t = new GameObject("tweened" + i).transform;
            t.DOLocalMove(new Vector3(i, 1f, 2f), 5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        for (int i = 0; i < 50; i++)
        {
            var ticker = new GameObject("ticker" + i).AddComponent<Ticker>();
            ticker.StartCoroutine(ticker.Run());
        }
        // Two steps here keep the scene's first frames out of the measurements.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();
}
