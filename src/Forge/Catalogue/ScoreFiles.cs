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
    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static SongSpec Parse(string json, string source)
    {
        SongSpec? spec;
        try
        {
            spec = JsonSerializer.Deserialize<SongSpec>(json, Json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: not a valid score file ({ex.Message}).", ex);
        }
        if (spec == null) throw new InvalidDataException($"{source}: empty score file.");
        var problem = spec switch
        {
            { Id: <= 0 } => "id must be positive",
            { Name.Length: 0 } => "name is empty",
            { Bpm: < 40 or > 250 } => "bpm must be 40..250",
            { LengthSeconds: < 20 } => "lengthSeconds must be at least 20",
            { KeyRoot: < 24 or > 96 } => "keyRoot must be a MIDI note 24..96",
            _ => null,
        };
        if (problem != null) throw new InvalidDataException($"{source}: {problem}.");
        return spec;
    }

    public static string Write(SongSpec spec) => JsonSerializer.Serialize(spec, Json) + "\n";

    /// <summary>The score files built into the tool, in list order.</summary>
    public static List<SongSpec> LoadEmbedded()
    {
        var asm = Assembly.GetExecutingAssembly();
        var specs = new List<SongSpec>();
        foreach (var name in asm.GetManifestResourceNames().Where(n => n.Contains(".Scores.", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = asm.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            specs.Add(Parse(reader.ReadToEnd(), name));
        }
        return Sorted(specs);
    }

    public static List<SongSpec> LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"Score folder not found: {folder}");
        var specs = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).Select(f => Parse(File.ReadAllText(f), f)).ToList();
        if (specs.Count == 0) throw new InvalidDataException($"No score files (*.json) in {folder}.");
        return Sorted(specs);
    }

    private static List<SongSpec> Sorted(List<SongSpec> specs)
    {
        var dupe = specs.GroupBy(s => s.Id).FirstOrDefault(g => g.Count() > 1);
        if (dupe != null) throw new InvalidDataException($"Song id {dupe.Key} has more than one score file.");
        return specs.OrderBy(s => s.ListId).ThenBy(s => s.Id).ToList();
    }
}
