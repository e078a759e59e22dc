/*
 * Turns the argument list into one object whose setters are private, so only Parse fills it. Parse
 * walks the arguments once from left to right; its local helpers take an option's value from the
 * next argument and move the shared index past it. Rules that involve two options are checked
 * after the walk, so the order in which options are typed does not matter to them. The practice
 * numbers are gathered on the way and handed to ParsePractice at the end. The first problem found
 * ends parsing with an exception, and no partly filled object is returned.
 */
using System.Globalization;

namespace Tamborin;

/// <summary>What the command line asked of this launch.</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public bool Realtime { get; private set; }
    /// <summary>
    /// Null means --song was not given, which differs from song 0, a value the parser accepts.
    /// </summary>
    public int? SongId { get; private set; }
    public bool Autoplay { get; private set; }
    public float? QuitAfterSeconds { get; private set; }
    public bool ExitAfterResult { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public float? ScreenshotAtSeconds { get; private set; }
    public int? PlayerRuns { get; private set; }
    public string? ServerUrl { get; private set; }
    public bool Offline { get; private set; }
    public string? ReportFile { get; private set; }
    public string? ReplayFile { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>With --song: the run is practice (start, speed, loop); null for a run that counts.</summary>
    public PracticeOptions? Practice { get; private set; }
    /// <summary>Files dropped on the window once the song list shows, as a file manager would (for checks and demos).</summary>
    public IReadOnlyList<string> DropFiles => _dropFiles;

    /// <summary>
    /// The one option that accumulates: each --drop appends, so the files keep their command-line
    /// order.
    /// </summary>
    private readonly List<string> _dropFiles = new();

    /// <summary>
    /// Written by hand, apart from the switch in Parse: an option added, renamed or given another
    /// range there must be changed here too.
    /// </summary>
    public const string Usage =
        "Usage: Tamborin [options]\n" +
        "  --data-dir DIR            persistent data folder\n" +
        "  --headless                no window, no sound; fixed 1/60 s steps\n" +
        "  --realtime                with --headless: pace the steps in real time\n" +
        "  --song ID                 start straight into a run of the song\n" +
        "  --autoplay                a bot plays through the player's input path (in a window\n" +
        "                            without --exit-after-result: the demo, song after song)\n" +
        "  --quit-after SECONDS      quit after this much game time\n" +
        "  --exit-after-result       quit once the result screen opens\n" +
        "  --screenshot FILE         write a PNG screenshot ...\n" +
        "  --screenshot-at SECONDS   ... at this game time\n" +
        "  --player-runs N           seed the play count (a returning player)\n" +
        "  --server URL              game server address\n" +
        "  --offline                 nothing leaves this machine\n" +
        "  --report FILE             write a JSON report when the program ends\n" +
        "  --replay FILE             play a recorded run (with --headless: re-simulate it and\n" +
        "                            check its score; exit code 4 when it differs)\n" +
        "  --drop FILE               drop FILE on the window once the song list shows (repeatable)\n" +
        "  --practice-from SHARE     with --song: practice from this share of the song (0-0.95);\n" +
        "                            nothing the run does is saved\n" +
        "  --practice-speed RATE     practice speed (0.25-1, default 1)\n" +
        "  --practice-loop-to SHARE  repeat the passage from the start to this share of the song\n" +
        "                            (until --quit-after or the player leaves)\n";

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a readable text on bad input.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Held outside the result because they only make sense together; null marks an option that
        // was not given, which the defaults further down rely on.
        float? practiceFrom = null, practiceSpeed = null, practiceLoopTo = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Advances the loop's own index. With "--song 1001 --headless", i is 0 at "--song";
            // the call moves it to 1 and returns "1001", and the loop's own step then lands on
            // "--headless". Call it just once per option, or the next argument is swallowed.
            string Value()
            {
                // An argument starting with two dashes counts as the next option, not as a value.
                // A single dash passes, so "-5" gets through here and is left to the numeric
                // checks.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            float Seconds()
            {
                var v = Value();
                // The finite test is needed besides the sign test: NaN is not below zero, so "NaN"
                // would slip through. The invariant culture makes "1.5" read the same on every
                // machine.
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || !float.IsFinite(s))
                    throw new FormatException($"{arg} expects a non-negative number of seconds, got \"{v}\"");
                return s;
            }
            float Share()
            {
                var v = Value();
                // Only finiteness is checked here; the ranges are left to PracticeOptions.Problem
                // once all three numbers are known.
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    throw new FormatException($"{arg} expects a number, got \"{v}\"");
                return f;
            }
            int Integer(int min)
            {
                var v = Value();
                // TryParse also fails on fractions and on numbers too large for an int, so these
                // get the same message as a value below the minimum.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new FormatException($"{arg} expects a whole number of at least {min}, got \"{v}\"");
                return n;
            }
            switch (arg)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--realtime": o.Realtime = true; break;
                case "--song": o.SongId = Integer(0); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--quit-after": o.QuitAfterSeconds = Seconds(); break;
                case "--exit-after-result": o.ExitAfterResult = true; break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--screenshot-at": o.ScreenshotAtSeconds = Seconds(); break;
                case "--player-runs": o.PlayerRuns = Integer(0); break;
                case "--server":
                    var url = Value();
                    // The scheme test matters because other absolute URIs, such as file or ftp
                    // ones, also pass TryCreate. The text is stored as typed, not in the Uri's
                    // normalised form.
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                        throw new FormatException($"--server expects an http or https address, got \"{url}\"");
                    o.ServerUrl = url;
                    break;
                case "--offline": o.Offline = true; break;
                case "--report": o.ReportFile = Value(); break;
                case "--replay": o.ReplayFile = Value(); break;
                case "--drop": o._dropFiles.Add(Value()); break;
                // Parsing goes on after this, so a bad argument elsewhere still throws even when
                // help was asked for.
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--practice-from": practiceFrom = Share(); break;
                case "--practice-speed": practiceSpeed = Share(); break;
                case "--practice-loop-to": practiceLoopTo = Share(); break;
                // Deployment settings (--Section:Key=value or --Section:Key value) belong to the settings loader.
                case var setting when setting.StartsWith("--", StringComparison.Ordinal) && setting.Contains(':', StringComparison.Ordinal):
                    // Skips the separate value so that it does not reach the default case as an
                    // unknown option. "--A:B=5" is one argument and skips nothing; "--A:B 5" skips
                    // the "5"; "--A:B --offline" skips nothing, so --offline still counts.
                    if (!setting.Contains('=', StringComparison.Ordinal) && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) i++;
                    break;
                // Stray words without dashes end here too, since no option takes more than one
                // value.
                default: throw new FormatException($"unknown option \"{arg}\"");
            }
        }
        if (o.Realtime && !o.Headless) throw new FormatException("--realtime only applies with --headless");
        if (o.ReplayFile is not null && (o.SongId is not null || o.Autoplay))
            throw new FormatException("--replay plays a recorded run: it goes with neither --song nor --autoplay");
        if (o.ScreenshotAtSeconds is not null && o.ScreenshotFile is null)
            throw new FormatException("--screenshot-at needs --screenshot FILE");
        // Any one of the three makes the run practice, and the others take defaults:
        // "--practice-speed 0.5" alone gives start 0, speed 0.5 and no loop.
        if (practiceFrom is not null || practiceSpeed is not null || practiceLoopTo is not null)
            o.Practice = ParsePractice(o, practiceFrom ?? 0f, practiceSpeed ?? 1f, practiceLoopTo);
        return o;
    }

    private static PracticeOptions ParsePractice(LaunchOptions o, float from, float speed, float? loopTo)
    {
        if (o.SongId is null) throw new FormatException("--practice-from, --practice-speed and --practice-loop-to need --song ID");
        // A non-null result is the text of the problem and becomes the exception's message; null
        // lets the options be built.
        if (PracticeOptions.Problem(from, speed, loopTo) is { } problem) throw new FormatException(problem);
        return new PracticeOptions(from, speed, loopTo);
    }
}
