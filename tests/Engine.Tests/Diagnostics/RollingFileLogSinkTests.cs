/*
 * Checks the sink that writes log lines to logs/tamborin.log under a given folder and rolls full
 * files to numbered ones. It covers line format, flushing, size limits, appending, many threads
 * and folders that cannot be written. Tests that read the finished files dispose the sink first so
 * that buffered lines are on disk; the flush tests read through ReadShared while it is still open.
 * The text before each message is 31 characters long (24 of time, a space, a level padded to five,
 * a space), which the [31..] slices depend on.
 */
using System.Text.RegularExpressions;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Diagnostics;

public sealed partial class RollingFileLogSinkTests : IDisposable
{
    private static readonly DateTime _time = new(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string ReadShared(string path)
    {
        // The sink may still hold the file, so this open has to tolerate another writer, and a
        // rename or delete during a roll.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Anchored at both ends, so a torn or merged line does not match; its empty group then makes
    /// int.Parse throw and the test fail.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  line (\d+) x+$")]
    private static partial Regex NumberedLine();

    [Theory]
    [InlineData(LogLevel.Info, "2026-03-04T05:06:07.089Z INFO  [Net] hello\n")]
    [InlineData(LogLevel.Warning, "2026-03-04T05:06:07.089Z WARN  [Net] hello\n")]
    [InlineData(LogLevel.Error, "2026-03-04T05:06:07.089Z ERROR [Net] hello\n")]
    public void WritesUtcTimeLevelAndMessageToTheLogsFolder(LogLevel level, string expected)
    {
        using (var sink = new RollingFileLogSink(_folder.Path))
            sink.Write(new LogEntry(level, "[Net] hello", _time));

        Assert.Equal(expected, File.ReadAllText(Path.Combine(_folder.Path, "logs", "tamborin.log")));
    }

    [Fact]
    public void LocalTimesAreWrittenAsUtc()
    {
        // The same instant with Kind set to Local, so the sink has to convert it rather than print
        // the clock value as it stands.
        var local = _time.ToLocalTime();
        using (var sink = new RollingFileLogSink(_folder.Path))
            sink.Write(new LogEntry(LogLevel.Info, "m", local));

        Assert.StartsWith("2026-03-04T05:06:07.089Z", File.ReadAllText(Path.Combine(_folder.Path, "logs", "tamborin.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void AnErrorReachesTheFileAtOnce()
    {
        // An hour's interval rules out the timer, so the error itself must trigger the flush, and
        // must carry the buffered line before it along.
        using var sink = new RollingFileLogSink(_folder.Path, flushInterval: TimeSpan.FromHours(1));
        sink.Write(new LogEntry(LogLevel.Info, "before", _time));
        sink.Write(new LogEntry(LogLevel.Error, "broken", _time));

        var text = ReadShared(sink.FilePath);
        Assert.Contains("INFO  before", text, StringComparison.Ordinal);
        Assert.Contains("ERROR broken", text, StringComparison.Ordinal);
    }

    [Fact]
    public void OtherLinesReachTheFileWithinTheFlushInterval()
    {
        using var sink = new RollingFileLogSink(_folder.Path, flushInterval: TimeSpan.FromMilliseconds(20));
        sink.Write(new LogEntry(LogLevel.Info, "quiet", _time));

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // The file may not exist yet, so that is tested before reading. The long deadline only
        // matters on failure; the loop ends as soon as the text appears.
        while (!(File.Exists(sink.FilePath) && ReadShared(sink.FilePath).Contains("quiet", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        Assert.Contains("quiet", ReadShared(sink.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void RollsPastTheSizeAndKeepsTheNewestFiles()
    {
        const int lines = 100;
        // The kept count covers rolled files only, so two of them plus the live file make three. A
        // line takes 99 or 100 bytes with its newline, so at most ten fit in 1024 and the early
        // lines must be dropped.
        var sink = new RollingFileLogSink(_folder.Path, maxFileBytes: 1024, keptFiles: 2);
        for (var i = 0; i < lines; i++)
            sink.Write(new LogEntry(LogLevel.Info, $"line {i} " + new string('x', 60), _time));
        sink.Dispose();

        // Higher numbers are older, so this order reads from oldest to newest.
        var files = new[] { sink.RolledPath(2), sink.RolledPath(1), sink.FilePath };
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1024));
        Assert.False(File.Exists(sink.RolledPath(3)));
        Assert.Equal(3, Directory.GetFiles(sink.Folder).Length);

        // Oldest to newest, the kept lines run on without a gap and end with the last one written.
        var numbers = files.SelectMany(f => File.ReadAllLines(f))
            .Select(l => int.Parse(NumberedLine().Match(l).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();
        Assert.Equal(lines - 1, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void AnExistingLogIsAppendedToAndCountsTowardsTheSize()
    {
        var logs = Directory.CreateDirectory(Path.Combine(_folder.Path, "logs")).FullName;
        // These 1001 bytes plus a new line of 100 exceed 1024, so the old text must move to
        // tamborin.1.log before the new line is written. A sink that counted from zero would not
        // roll.
        File.WriteAllText(Path.Combine(logs, "tamborin.log"), new string('o', 1000) + "\n");

        using (var sink = new RollingFileLogSink(_folder.Path, maxFileBytes: 1024, keptFiles: 1))
            sink.Write(new LogEntry(LogLevel.Info, "new run " + new string('x', 60), _time));

        Assert.StartsWith("ooo", File.ReadAllText(Path.Combine(logs, "tamborin.1.log")), StringComparison.Ordinal);
        Assert.Contains("new run", File.ReadAllText(Path.Combine(logs, "tamborin.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void LinesFromManyThreadsStayWholeAndNoneIsLost()
    {
        const int threads = 8, perThread = 400;
        // The 3200 lines of at most 90 bytes come to under 300 KB, or about 18 files of 16 KB.
        // That is far below the 100 kept, so a missing line cannot be blamed on pruning.
        var sink = new RollingFileLogSink(_folder.Path, maxFileBytes: 16 * 1024, keptFiles: 100);
        Parallel.For(0, threads, t =>
        {
            // Every fiftieth line is an error, which mixes immediate flushes with buffered writes
            // while the threads compete.
            for (var i = 0; i < perThread; i++)
                sink.Write(new LogEntry(i % 50 == 0 ? LogLevel.Error : LogLevel.Info, $"thread {t} line {i} " + new string('y', 40), DateTime.UtcNow));
        });
        sink.Dispose();

        var all = Directory.GetFiles(sink.Folder).SelectMany(File.ReadAllLines).ToArray();
        Assert.Equal(threads * perThread, all.Length);
        Assert.All(all, l => Assert.Matches(@"^\S+Z (INFO |ERROR) thread \d line \d+ y{40}$", l));
        // Without time and level, each thread and line pair is unique, so a duplicate cannot make
        // up for a lost line in the total.
        Assert.Equal(threads * perThread, all.Select(l => l[31..]).Distinct().Count());
    }

    [Fact]
    public void AnUnwritableFolderNeverThrows()
    {
        // A plain file stands where the folder should be, so no logs folder can be created below
        // it. The test passes if writing, flushing and disposing all return without an exception.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        using var sink = new RollingFileLogSink(blocker);

        sink.Write(new LogEntry(LogLevel.Error, "nowhere to go", _time));
        sink.Write(new LogEntry(LogLevel.Info, "still fine", _time));
        sink.Flush();
    }

    [Fact]
    public void LinesBelowTheMinimumLevelAndAfterDisposeAreDropped()
    {
        var sink = new RollingFileLogSink(_folder.Path) { MinimumLevel = LogLevel.Warning };
        sink.Write(new LogEntry(LogLevel.Info, "chatter", _time));
        sink.Write(new LogEntry(LogLevel.Warning, "kept", _time));
        sink.Dispose();
        // A write after Dispose must be ignored quietly, even for an error, and must not reopen
        // the file.
        sink.Write(new LogEntry(LogLevel.Error, "too late", _time));

        Assert.Equal(["kept"], File.ReadAllLines(sink.FilePath).Select(l => l[31..]));
    }
}
