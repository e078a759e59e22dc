using System.Diagnostics;
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.Game.Bench;

/// <summary>
/// The game's memory around an in-game import, headless: the process's resident size before, at its highest while
/// the files are imported (sampled every 20 ms), and once the queue is empty, with the managed heap beside it and
/// the wall time per file. One process per call, so the figures are this import's alone.
/// </summary>
public static class ImportMemoryBench
{
    public static int Run(IReadOnlyList<string> files)
    {
        if (files.Count == 0)
        {
            Console.Error.WriteLine("import FILE [FILE...]: give the audio files to import");
            return 2;
        }
        var data = Path.Combine(Path.GetTempPath(), "tamborin-import-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { AssetRoot = ResourceRegistry.FindAssetRoot(), DataPath = data });
            var imports = MusicImports.Ensure();
            host.Step(10);
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            long before = Resident();
            long peak = before;
            using var sampler = new Timer(_ => Interlocked.Exchange(ref peak, Math.Max(Interlocked.Read(ref peak), Resident())), null, 0, 20);
            var watch = Stopwatch.StartNew();
            foreach (var file in files) imports.Enqueue(file);
            host.Step();
            while (imports.Busy)
            {
                host.Step();
                Thread.Sleep(5);
            }
            host.Step(2);
            watch.Stop();
            long after = Resident();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} file(s), {1:F1} s each: resident {2} MB before, {3} MB at the highest, {4} MB after (managed heap {5} MB)",
                files.Count, watch.Elapsed.TotalSeconds / files.Count, before >> 20, Interlocked.Read(ref peak) >> 20, after >> 20,
                GC.GetTotalMemory(false) >> 20));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static long Resident()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
