/*
 * Shows progress from 0 to 1 as whole percents, printing only when the percent changes.
 */
namespace Tamborin.Forge.Cli;

/// <summary>A one-line progress bar on the error stream; plain step lines when output is redirected.</summary>
internal sealed class ConsoleProgress(string label) : IProgress<double>
{
    private const int Width = 30;
    /// <summary>
    /// ContentBuilder reports from parallel workers; the lock keeps the comparison, the output and
    /// the update of the last percent together.
    /// </summary>
    private readonly Lock _lock = new();
    private int _lastPercent = -1;

    public void Report(double value)
    {
        var percent = (int)Math.Round(Math.Clamp(value, 0, 1) * 100);
        lock (_lock)
        {
            if (percent == _lastPercent) return;
            if (Console.IsErrorRedirected)
            {
                // Keep logs short: a line every 25 %.
                if (percent / 25 == _lastPercent / 25 && percent != 100) { _lastPercent = percent; return; }
                Console.Error.WriteLine($"[Forge] {label} {percent}%");
            }
            else
            {
                // Integer division rounds down, so 99 % fills 29 of 30 cells and only 100 % fills
                // the bar.
                var filled = percent * Width / 100;
                Console.Error.Write($"\r[Forge] {label} [{new string('#', filled)}{new string('.', Width - filled)}] {percent,3}%");
                if (percent == 100) Console.Error.WriteLine();
            }
            _lastPercent = percent;
        }
    }
}
