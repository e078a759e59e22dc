using System.Collections.Concurrent;

namespace Tamborin.Game.Tests.Online;

public class DownloadFaultTests
{
    private const int Seed = 20261229;
    private const int FileCount = 50;
    private const int MaxAttempts = 50;

    [Fact]
    public void FilesFetchedOverAConnectionThatKeepsBreakingEndWholeAndNeverLandShort()
    {
        using var world = new TestWorld();
        using var server = new LoopbackFileServer();
        var sizes = new Random(Seed);
        var sources = new Dictionary<string, byte[]>();
        for (int i = 0; i < FileCount; i++)
        {
            var bytes = new byte[sizes.Next(1, 300_000)];
            sizes.NextBytes(bytes);
            var path = $"/mp3/{3000 + i}.mp3";
            sources[path] = bytes;
            server.Files[path] = bytes;
        }

        // Half of all requests (HEAD and GET) are cut at a random byte of the answer, headers included.
        // The decision depends on the path and how often it was asked, so a run repeats whatever the timing.
        var asked = new ConcurrentDictionary<string, int>();
        server.CutAfter = (request, length) =>
        {
            int n = asked.AddOrUpdate(request.Method + request.Path, 1, (_, c) => c + 1);
            var rng = new Random(HashCode.Combine(Seed, StableHash(request.Method + request.Path), n));
            return rng.Next(2) == 0 ? rng.Next(length) : null;
        };

        var manager = DownloadManager.Instance!;
        string Local(string path) => Path.Combine(world.Data, "mp3", Path.GetFileName(path));
        var pending = new HashSet<string>(sources.Keys);
        int attempts = 0;
        while (pending.Count > 0 && attempts < MaxAttempts)
        {
            attempts++;
            int ended = 0;
            foreach (var path in pending)
                manager.StartDownload(server.Url(path), Local(path), null, () => ended++, _ => ended++);
            int started = pending.Count;
            Assert.True(world.StepUntil(() => ended == started, 120), $"attempt {attempts} did not end");

            foreach (var (path, source) in sources)
            {
                var local = Local(path);
                if (!File.Exists(local)) continue;
                // Whatever reached the final path must be the whole file, on every attempt.
                Assert.Equal(source.Length, new FileInfo(local).Length);
                pending.Remove(path);
            }
        }

        Assert.Empty(pending);
        foreach (var (path, source) in sources)
        {
            Assert.Equal(source, File.ReadAllBytes(Local(path)));
            Assert.False(File.Exists(Local(path) + DownloadManager.TempSuffix));
        }
        // The connection really did break, and resumes really happened.
        Assert.Contains(server.Requests, r => r.Header("Range") is not null);
    }

    private static int StableHash(string text)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in text) h = h * 31 + c;
            return h;
        }
    }
}
