/*
 * Reads and writes songs as JSON and checks them before the rest of the tool uses them. Both
 * loaders, one for embedded resources and one for a folder, pass each text through Parse and the
 * whole list through Sorted. A bad file or a repeated id therefore stops the load with an
 * InvalidDataException instead of being skipped.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tamborin.Forge.Audio;

namespace Tamborin.Forge.Catalogue;

/// <summary>
/// Score files: one JSON file per song with its catalogue row and what its music is made from
/// (seed, tempo, key, style, length, arrangement). The packaged ones are embedded from Scores/.
/// </summary>
internal static class ScoreFiles
{
    /// <summary>
    /// Shared by Parse and Write, so what is written reads back under the same rules. Properties
    /// are camelCase and enums are stored by name; hand-written files may hold comments and
    /// trailing commas, which Write does not reproduce.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The source is only used to start error messages, so it can be a path or a resource name.
    /// </summary>
    public static SongDefinition Parse(string json, string source)
    {
        SongDefinition? song;
        try
        {
            song = JsonSerializer.Deserialize<SongDefinition>(json, Json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: not a valid score file ({ex.Message}).", ex);
        }
        // The JSON literal null deserializes to null without an exception; blank text fails
        // earlier as a JsonException.
        if (song == null) throw new InvalidDataException($"{source}: empty score file.");
        // The arms are tried from the top and the first match wins, so a file with several
        // problems reports one at a time. The limits are inclusive: 40 and 250 bpm pass, 39 and
        // 251 do not.
        var problem = song switch
        {
            { Id: <= 0 } => "id must be positive",
            { Name.Length: 0 } => "name is empty",
            { Bpm: < 40 or > 250 } => "bpm must be 40..250",
            { LengthSeconds: < 20 } => "lengthSeconds must be at least 20",
            { KeyRoot: < 24 or > 96 } => "keyRoot must be a MIDI note 24..96",
            _ => null,
        };
        if (problem != null) throw new InvalidDataException($"{source}: {problem}.");
        return song;
    }

    public static string Write(SongDefinition song) => JsonSerializer.Serialize(song, Json) + "\n";

    /// <summary>The score files built into the tool, in list order.</summary>
    public static List<SongDefinition> LoadEmbedded()
    {
        var asm = Assembly.GetExecutingAssembly();
        var songs = new List<SongDefinition>();
        // Ordinal order fixes which bad file is reported first, whatever the culture.
        foreach (var name in asm.GetManifestResourceNames().Where(n => n.Contains(".Scores.", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = asm.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            songs.Add(Parse(reader.ReadToEnd(), name));
        }
        return Sorted(songs);
    }

    public static List<SongDefinition> LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"Score folder not found: {folder}");
        var songs = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).Select(f => Parse(File.ReadAllText(f), f)).ToList();
        if (songs.Count == 0) throw new InvalidDataException($"No score files (*.json) in {folder}.");
        return Sorted(songs);
    }

    private static List<SongDefinition> Sorted(List<SongDefinition> songs)
    {
        var dupe = songs.GroupBy(s => s.Id).FirstOrDefault(g => g.Count() > 1);
        if (dupe != null) throw new InvalidDataException($"Song id {dupe.Key} has more than one score file.");
        // Ids are unique by now, so the tie-break on Id settles the order completely and the
        // reading order cannot show through.
        return songs.OrderBy(s => s.ListId).ThenBy(s => s.Id).ToList();
    }
}
