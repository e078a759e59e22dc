/*
 * Runs a child process against one store file, kills it and reopens the file, a hundred times
 * over. The child prints "ready" with the generation it resumed from and then "ack" with a number
 * for each finished save; the test keeps the highest number seen. CheckStore then requires the
 * stored values to be at least that new. The path stays the same throughout, so each child
 * continues from what the previous kill left behind.
 */
using System.Diagnostics;
using System.Globalization;
using Tamborin.Engine;
using Tamborin.StoreCrashChild;
using Xunit.Abstractions;

namespace Tamborin.Engine.Tests.Storage;

/// <summary>
/// Kills a process that is saving in a tight loop, at random moments, and checks after every kill
/// that the store opens and holds at least what the last acknowledged save wrote.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    private const int Kills = 100;
    /// <summary>
    /// Limits each wait for a line or for the exit, so a child that hangs fails the test instead of
    /// blocking it.
    /// </summary>
    private static readonly TimeSpan _lineTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly ITestOutputHelper _output;

    public StoreKillTests(ITestOutputHelper output)
    {
        _output = output;
        Debug.AddLocalSink(_log);
    }

    public void Dispose()
    {
        Debug.RemoveLocalSink(_log);
        _folder.Dispose();
    }

    [Fact]
    public async Task AKilledWriterNeverLosesAnAcknowledgedSave()
    {
        var path = _folder.File(KeyValueStore.DefaultFileName);
        // The seed fixes the sequence of random numbers, but where a kill lands still depends on
        // process timing.
        var random = new Random(20261229);
        var acknowledged = 0;
        var clock = Stopwatch.StartNew();

        for (var kill = 0; kill < Kills; kill++)
        {
            using var child = StartChild(path);
            var ready = await ReadLine(child);
            Assert.StartsWith("ready ", ready, StringComparison.Ordinal);
            // May be ahead of the acknowledged number, since a child can die after a save is
            // complete but before its ack is out. It must never be behind.
            Assert.True(int.Parse(ready["ready ".Length..], CultureInfo.InvariantCulture) >= acknowledged, $"kill {kill}: child resumed from {ready}, behind {acknowledged}");

            // Let a random number of saves complete, then kill at a random point inside the next ones.
            var wanted = random.Next(0, 20);
            // The bound is exclusive, so 0 to 19 acks are read; with 0 the kill may come before
            // any save has finished.
            for (var seen = 0; seen < wanted; seen++)
                acknowledged = Math.Max(acknowledged, ParseAck(await ReadLine(child), kill));
            Thread.SpinWait(random.Next(0, 200_000));
            child.Kill();
            // The exit must be complete before the rest of the output is read and the store
            // opened, so nothing is still writing.
            await child.WaitForExitAsync().WaitAsync(_lineTimeout);

            // Saves the child acknowledged before dying count too, even if we had not read them yet.
            foreach (var line in (await child.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                acknowledged = Math.Max(acknowledged, ParseAck(line, kill));

            CheckStore(path, acknowledged, kill);
        }

        var fallbacks = _log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(_folder.Path, StringComparison.Ordinal));
        // Removing the folder path makes equal messages from different kills fall into one group.
        // These counts are only printed, not asserted.
        foreach (var group in _log.Entries.Where(e => e.Message.Contains(_folder.Path, StringComparison.Ordinal)).GroupBy(e => e.Message.Replace(_folder.Path, "", StringComparison.Ordinal)))
            _output.WriteLine($"{group.Count()} x {group.Key}");
        _output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s, last acknowledged generation {acknowledged}, {fallbacks} loads fell back to another copy");
    }

    private static void CheckStore(string path, int acknowledged, int kill)
    {
        using var store = new KeyValueStore(path);
        // Nothing has been promised yet, so the keys may be absent; that the store opens is the
        // whole check.
        if (acknowledged == 0) return;
        for (var j = 0; j < CrashChildKeys.Count; j++)
        {
            // The default -1 is below any acknowledged number, so a missing key fails the
            // comparison.
            var count = store.GetInt(CrashChildKeys.IntKey(j), -1);
            Assert.True(count >= acknowledged, $"kill {kill}: {CrashChildKeys.IntKey(j)} = {count}, acknowledged {acknowledged}");

            var text = store.GetString(CrashChildKeys.StringKey(j), "absent");
            var generation = CrashChildKeys.GenerationOf(text);
            Assert.True(generation >= acknowledged, $"kill {kill}: string {j} from generation {generation}, acknowledged {acknowledged}");
            // Rebuilds the full text for the generation found in it, so a cut or mixed string
            // fails even if its number is recent enough.
            Assert.Equal(CrashChildKeys.Text(j, generation), text);
        }
        var ratio = store.GetFloat(CrashChildKeys.FloatKey, -1f);
        // The value is a generation plus one half: with 12 acknowledged, 12.5 or 13.5 passes,
        // while 11.5 and 13.0 fail. Halves are exact in a float, so == is fine here.
        Assert.True(ratio >= acknowledged + 0.5f && ratio % 1f == 0.5f, $"kill {kill}: ratio {ratio}, acknowledged {acknowledged}");
    }

    private static int ParseAck(string line, int kill)
    {
        Assert.True(line.StartsWith("ack ", StringComparison.Ordinal), $"kill {kill}: unexpected child output '{line}'");
        // Splitting on '\n' can leave a '\r' at the end, which int.Parse accepts as trailing white
        // space.
        return int.Parse(line["ack ".Length..], CultureInfo.InvariantCulture);
    }

    private static async Task<string> ReadLine(Process child)
    {
        var line = await child.StandardOutput.ReadLineAsync().WaitAsync(_lineTimeout);
        // Null means the child closed its output, so its error stream is read to explain why. An
        // exit code of -1 stands for a process that has not finished exiting.
        if (line is null)
        {
            var error = await child.StandardError.ReadToEndAsync();
            Assert.Fail($"the child stopped early (exit {(child.HasExited ? child.ExitCode : -1)}): {error}");
        }
        return line!;
    }

    private static Process StartChild(string storePath)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Arguments go in one by one, so a store path with spaces needs no quoting.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tamborin.StoreCrashChild.dll"));
        start.ArgumentList.Add(storePath);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the crash child");
    }

    /// <summary>
    /// Prefers the dotnet running this test, then the one named by DOTNET_HOST_PATH, and last
    /// whichever the system finds by name. The first is skipped when the tests run in a host with
    /// another file name.
    /// </summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromSdk) ? "dotnet" : fromSdk;
    }
}
