/*
 * Entry point: finds the verb, answers help requests, parses the remaining arguments and runs the
 * matching command. Commands signal failure by throwing, and Main turns that into one line on the
 * error stream and an exit code. Code 0 is success or requested help, 2 a reported error, and 1 an
 * internal error or a call without arguments.
 */
using Tamborin.Forge.Audio;
using Tamborin.Forge.Cli;

namespace Tamborin.Forge;

/// <summary>Forge: the content tool. Commands: build, analyze, import, render, manifest.</summary>
internal static class Program
{
    /// <summary>
    /// Feeds both the help text and the verb lookup. A new command needs a row here and an arm in
    /// Main's switch; with the row alone it would fall through to render.
    /// </summary>
    private static readonly (string Verb, string Usage, string About)[] _verbs =
    [
        ("build", "build   [--out assets] [--content content] [--scores DIR]", "regenerate all packaged and served content"),
        ("analyze", "analyze FILE [--json]", "print tempo, beats, onsets and sections"),
        ("import", "import  FILE [--name N] [--artist A] [--difficulty Easy|Normal|Hard] [--data-dir data]", "add your own Ogg, MP3, WAV or FLAC file as a song"),
        ("render", "render  SONGID OUT.wav [--seconds N] [--length N]", "write a catalogue song as WAV"),
        ("manifest", "manifest [--content content]", "list the served files' lengths and hashes"),
    ];

    /// <summary>
    /// Options that take no value. A switch missing from this set would swallow the argument after
    /// it, and the set ignores case to match CommandLine's lookup.
    /// </summary>
    private static readonly HashSet<string> _flags = new(StringComparer.OrdinalIgnoreCase) { "json", "help" };

    private static string Usage => "Usage: Tamborin.Forge <command>\n" +
        string.Join("\n", _verbs.Select(v => $"  {v.Usage}\n      {v.About}"));

    public static int Main(string[] args)
    {
        EngineDecoding.Install();
        if (args.Length == 0 || IsHelp(args[0]))
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 1 : 0;
        }
        var verb = _verbs.FirstOrDefault(v => string.Equals(v.Verb, args[0], StringComparison.OrdinalIgnoreCase));
        // The rows are value tuples, so a failed search returns a default tuple with a null Verb,
        // not null itself.
        if (verb.Verb is null) return Fail($"Unknown command \"{args[0]}\".\n{Usage}");
        // Checked before parsing, so help works even when required arguments are missing.
        if (args.Skip(1).Any(IsHelp))
        {
            Console.WriteLine($"Usage: Tamborin.Forge {verb.Usage}\n  {verb.About}");
            return 0;
        }
        try
        {
            // Built inside the try so that an option without its value is reported like other bad
            // input.
            var cl = new CommandLine(args[1..], _flags);
            // Switches on the table's spelling, not the user's, so "BUILD" still reaches the
            // lower-case arm.
            return verb.Verb switch
            {
                "build" => BuildCommand.Run(cl, Console.Out),
                "analyze" => AnalyzeCommand.Run(cl, Console.Out),
                "import" => ImportCommand.Run(cl, Console.Out),
                "manifest" => ManifestCommand.Run(cl, Console.Out),
                _ => RenderCommand.Run(cl, Console.Out),
            };
        }
        catch (UnsupportedAudioException ex) { return Fail(ex.Message); }
        catch (Exception ex) when (ex is ArgumentException or FileNotFoundException or InvalidDataException or IOException or InvalidOperationException or FormatException or OverflowException)
        {
            // These types cover bad input and file trouble, including a missing folder, since
            // DirectoryNotFoundException is an IOException.
            return Fail(ex.Message);
        }
        catch (Exception ex)
        {
            // A fault of our own: still one line for the player, with enough to report it.
            Console.Error.WriteLine($"[Forge] internal error ({ex.GetType().Name}): {ex.Message}");
            return 1;
        }
    }

    private static bool IsHelp(string arg) => arg is "-h" or "--help" or "help";

    private static int Fail(string message)
    {
        Console.Error.WriteLine("[Forge] error: " + message);
        return 2;
    }
}
