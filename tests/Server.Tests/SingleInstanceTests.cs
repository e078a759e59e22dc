/*
 * Checks that a data folder serves one server at a time, across process boundaries, and that the
 * hold ends when its process dies. The roles are swapped halfway: first a child process holds the
 * folder and the server in this process is refused, then the child is killed, this process takes
 * the folder and a second child has to give up.
 */
using System.Diagnostics;

namespace Tamborin.Server.Tests;

public class SingleInstanceTests
{
    [Fact]
    public async Task OneServerPerDataFolderAcrossProcessesAndTheLockGoesWithTheProcess()
    {
        var root = Path.Combine(Path.GetTempPath(), "tamborin-lock-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        var options = new ServerOptions { DataFolder = data, AppSecret = TestServer.Secret, TimeZone = "UTC", RateLimitPermits = 0 };
        try
        {
            // A standalone server in another process holds the folder: this process's server refuses to start.
            using (var other = StartStandalone(root, data))
            {
                // Without this wait the server in this process could reach the folder first, and
                // the child would be the one refused.
                await WaitForLineAsync(other, "database ready");
                var refused = await Assert.ThrowsAsync<DataFolderInUseException>(() => ServerHost.StartAsync(options));
                Assert.Contains(data, refused.Message, StringComparison.Ordinal);
                // Killed outright, it leaves no stale lock behind.
                other.Kill(entireProcessTree: true);
                // Kill only asks for the end; the folder is free for the next start once the
                // process is really gone.
                await other.WaitForExitAsync();
            }

            await using var server = await ServerHost.StartAsync(options);
            using var second = StartStandalone(root, data);
            // Reading starts before the wait for exit, because a child that fills the error pipe
            // with nobody reading it would block and never exit.
            var errors = second.StandardError.ReadToEndAsync();
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(60)), "the second server kept running");
            Assert.Equal(1, second.ExitCode);
            var message = await errors;
            Assert.Contains("another server is already using the data folder", message, StringComparison.Ordinal);
            // This is how a .NET stack trace line begins: the user should get a plain message, not
            // an exception dump.
            Assert.DoesNotContain("   at ", message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static Process StartStandalone(string workingFolder, string data)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on, so the child uses
        // the same one; the fallback is found through PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the children cannot fail over a port in use.
        foreach (var argument in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Tamborin.Server.dll"), "--urls", "http://127.0.0.1:0",
                     "--Server:DataFolder=" + data, "--Server:AppSecret=" + TestServer.Secret, "--Server:TimeZone=UTC",
                 })
            info.ArgumentList.Add(argument);
        return Process.Start(info)!;
    }

    private static async Task WaitForLineAsync(Process process, string text)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // A null line means that the output has closed, so a child that dies early fails the test
        // at once; one that stays silent runs into the 60-second cancellation.
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.Contains(text, StringComparison.Ordinal))
                return;
        }
        Assert.Fail($"the standalone server ended before it said \"{text}\"");
    }
}
