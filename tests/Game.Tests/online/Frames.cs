using System.Diagnostics;

namespace Tamborin.Game.Tests.Online;

/// <summary>Steps a test world's frames while background transfers finish in real time.</summary>
internal static class Frames
{
    /// <summary>Steps frames, pausing briefly between them, until the condition holds or the real-time limit passes.</summary>
    public static bool StepUntil(this TestWorld world, Func<bool> condition, double realSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            world.Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }
}
