/*
 * Checks the command line of an import, packs it into an ImportRequest and leaves the work to
 * SongImporter. Progress and status go to the error stream; warnings and the closing line go to
 * the given writer.
 */
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Cli;

/// <summary>"import FILE [--name N] [--artist A] [--difficulty D] [--data-dir DIR]".</summary>
internal static class ImportCommand
{
    public static int Run(CommandLine cl, TextWriter output)
    {
        if (cl.Positional.Count < 1) throw new ArgumentException("Usage: import FILE [--name N] [--artist A] [--difficulty Easy|Normal|Hard] [--data-dir DIR]");
        var diffText = cl.Get("difficulty", "Normal");
        // TryParse also accepts numbers, even ones that name no member, such as 99; IsDefined
        // turns those away.
        if (!Enum.TryParse<SongDifficulty>(diffText, ignoreCase: true, out var difficulty) || !Enum.IsDefined(difficulty))
            throw new ArgumentException($"Unknown difficulty \"{diffText}\" (use Easy, Normal or Hard).");
        // Name and artist stay null when not given, while difficulty and data folder have
        // defaults.
        var request = new ImportRequest(cl.Positional[0], cl.Get("name"), cl.Get("artist"), difficulty, cl.Get("data-dir", "data"));
        var (song, warnings) = SongImporter.Import(request, new ConsoleProgress("analysis"), new ConsoleProgress("encoding"),
            status => Console.Error.WriteLine("[Forge] " + status));
        foreach (var warning in warnings) output.WriteLine($"[Forge] warning: {Path.GetFileName(request.File)}: {warning}");
        output.WriteLine($"[Forge] imported \"{song.Name}\" by {song.Artist} as song {song.Id} ({song.Bpm} BPM, {song.Difficulty}) into {request.DataDir}");
        return 0;
    }
}
