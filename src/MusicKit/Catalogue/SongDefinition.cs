using System.Text.Json.Serialization;
using Tamborin.MusicKit.Audio;

namespace Tamborin.MusicKit.Catalogue;

/// <summary>One song of the catalogue: its table row plus the seed and style its music is made from.</summary>
public sealed record SongDefinition
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required string Artist { get; init; }
    public int ListId { get; init; }
    public MusicStyle Style { get; init; }
    public int Bpm { get; init; } = 120;
    /// <summary>MIDI note of the key's tonic (e.g. 57 = A3).</summary>
    public int KeyRoot { get; init; } = 57;
    public bool Minor { get; init; }
    public int LengthSeconds { get; init; } = 80;
    public SongDifficulty Difficulty { get; init; }
    /// <summary>True when the music and chart ship with the game; false when the content server holds them.</summary>
    public bool Packaged { get; init; } = true;
    public UnlockMode Unlock { get; init; }
    public int UnlockNum { get; init; }
    /// <summary>1 hot, 2 new, 0 none.</summary>
    public int Tag { get; init; }
    public IReadOnlyList<int> Genres { get; init; } = [];
    public bool Hidden { get; init; }
    public int Seed { get; init; }
    /// <summary>Sections in order; when absent the generator lays out intro, verses, choruses, bridge and outro to fit the length.</summary>
    public IReadOnlyList<SectionPlan>? Arrangement { get; init; }

    [JsonIgnore]
    public string Cover => $"cover_{Id}";
    [JsonIgnore]
    public string RoadId => $"track{Id}";
    [JsonIgnore]
    public string Preview => $"audition_{Id}";
}
