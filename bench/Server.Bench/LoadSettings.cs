using System.Globalization;

namespace Tamborin.Server.Bench;

/// <summary>Command-line settings of the load run; every run is bounded in time and in request count.</summary>
public sealed record LoadSettings(int Players, int Seconds, int Readers, int Writers, int MaxRequests)
{
    public static LoadSettings Parse(string[] args)
    {
        int Read(string name, int fallback)
        {
            var i = Array.IndexOf(args, "--" + name);
            return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
        }
        return new LoadSettings(Read("players", 100_000), Math.Clamp(Read("seconds", 10), 1, 120),
            Read("readers", 8), Read("writers", 2), Math.Clamp(Read("max-requests", 1_000_000), 1, 5_000_000));
    }
}
