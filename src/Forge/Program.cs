using Tamborin.Forge.Audio;
using Tamborin.Forge.Cli;

namespace Tamborin.Forge;

/// <summary>Forge: the content tool. Commands: build, analyze, import, render, manifest.</summary>
internal static class Program
{
    private const string Usage =
        "Usage: Tamborin.Forge <command>\n" +
        "  build   [--out assets] [--content content] [--scores DIR]\n" +
        "                                                  regenerate all packaged and served content\n" +
        "  analyze FILE [--json]                           print tempo, beats, onsets and sections\n" +
        "  import  FILE [--name N] [--artist A] [--difficulty Easy|Normal|Hard] [--data-dir data]\n" +
        "                                                  add your own Ogg, MP3, WAV or FLAC file as a song\n" +
        "  render  SONGID OUT.wav [--seconds N] [--length N] write a catalogue song as WAV\n" +
        "  manifest [--content content]                    list the served files' lengths and hashes";

    private static readonly HashSet<string> _flags = new(StringComparer.OrdinalIgnoreCase) { "json" };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 1 : 0;
        }
        try
        {
            var cl = new CommandLine(args[1..], _flags);
            return args[0].ToLowerInvariant() switch
            {
                "build" => BuildCommand.Run(cl, Console.Out),
                "analyze" => AnalyzeCommand.Run(cl, Console.Out),
                "import" => ImportCommand.Run(cl, Console.Out),
                "render" => RenderCommand.Run(cl, Console.Out),
                "manifest" => ManifestCommand.Run(cl, Console.Out),
                _ => Fail($"Unknown command \"{args[0]}\".\n{Usage}"),
            };
        }
        catch (UnsupportedAudioException ex) { return Fail(ex.Message); }
        catch (Exception ex) when (ex is ArgumentException or FileNotFoundException or InvalidDataException or IOException or InvalidOperationException)
        {
            return Fail(ex.Message);
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("[Forge] error: " + message);
        return 2;
    }
}
