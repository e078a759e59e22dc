/*
 * Runs outside audio programs for the bench: aubio to compare against, lame and flac to make input
 * files. Aubio and Encoders both go through Tools, which searches PATH and runs a program to its
 * end. Callers ask Aubio.Available before using aubio, while the encoders check for themselves and
 * return false when their program isn't found, so that format can be left out.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tamborin.Forge.Bench;

/// <summary>aubio's command-line tools, run as the baseline.</summary>
internal static class Aubio
{
    public static bool Available() => Tools.OnPath("aubio");

    /// <summary>Runs "aubio VERB FILE" and returns what it printed.</summary>
    public static string Run(string verb, string path) => Tools.Run("aubio", $"{verb} \"{path}\"");

    /// <summary>The beat times "aubio beat" prints, one a line.</summary>
    public static List<double> Beats(string path) =>
        Run("beat", path).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => double.TryParse(l.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var t) ? t : double.NaN)
            .Where(t => !double.IsNaN(t)).ToList();
}

/// <summary>Encoders the bench may use to make its MP3 and FLAC files.</summary>
internal static class Encoders
{
    /// <summary>
    /// False means that lame wasn't found or left no file; a failing exit code throws from
    /// Tools.Run instead.
    /// </summary>
    public static bool Mp3(string wav, string mp3)
    {
        if (!Tools.OnPath("lame")) return false;
        Tools.Run("lame", $"--quiet -b 192 \"{wav}\" \"{mp3}\"");
        return File.Exists(mp3);
    }

    public static bool Flac(string wav, string flac)
    {
        if (!Tools.OnPath("flac")) return false;
        Tools.Run("flac", $"--silent --force \"{wav}\" -o \"{flac}\"");
        return File.Exists(flac);
    }
}

internal static class Tools
{
    /// <summary>
    /// Looks for a file of exactly this name; no extension is added.
    /// </summary>
    public static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));

    public static string Run(string file, string arguments)
    {
        var info = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start");
        // Standard error is drained while standard output is read below. Reading them one after
        // the other could hang, with the child blocked on a full error pipe and this process
        // waiting for its output to end.
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
#pragma warning disable RS0030 // a child process's output, read once the process has ended
        _ = stderr.Result;
#pragma warning restore RS0030
        // The error text is not kept, so the message has just the command and its exit code.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {arguments} exited with {p.ExitCode}");
        return output;
    }
}
