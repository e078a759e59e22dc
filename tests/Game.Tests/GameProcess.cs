using System.Diagnostics;

namespace Tamborin.Game.Tests;

/// <summary>The built game started as its own process, as a player or CI starts it (silent audio).</summary>
internal static class GameProcess
{
    /// <summary>A start of the game with <paramref name="args"/>; the caller reads or waits on its output.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tamborin.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["TAMBORIN_AUDIO"] = "off";
        return start;
    }

    /// <summary>Runs the game to its end (at most <paramref name="limit"/>); its exit code and everything it printed.</summary>
    public static (int code, string output) Run(IEnumerable<string> args, TimeSpan limit)
    {
        using var game = Process.Start(StartInfo(args))!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(limit))
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
#pragma warning disable RS0030 // a child process's output, read once the process has ended
            return (-1, "no end within " + limit + "\n" + output.Result + errors.Result);
#pragma warning restore RS0030
        }
#pragma warning disable RS0030 // a child process's output, read once the process has ended
        return (game.ExitCode, output.Result + errors.Result);
#pragma warning restore RS0030
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromSdk) ? "dotnet" : fromSdk;
    }
}
