using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// A song laid out for choosing where practice starts: its length and its sections. A section begins at the
/// song's start, at every teleport door of the chart and wherever the road script changes the scenery; starts
/// closer than <see cref="ShortestSection"/> seconds to the one before are merged into it.
/// </summary>
public sealed class PracticeTimeline
{
    public const double ShortestSection = 4.0;
    /// <summary>Without the music at hand the song is taken to end this long after its last note or road step.</summary>
    public const double EstimatedTail = 1.5;

    public double Length { get; }
    public IReadOnlyList<PracticeSection> Sections { get; }

    public PracticeTimeline(double length, IReadOnlyList<PracticeSection> sections)
    {
        Length = Math.Max(length, 0.001);
        Sections = sections;
    }

    /// <summary>The section that holds <paramref name="share"/> of the song (the last one past the end).</summary>
    public int SectionAt(double share)
    {
        double t = share * Length;
        for (int i = Sections.Count - 1; i > 0; i--)
            if (t >= Sections[i].Start - 1e-6) return i;
        return 0;
    }

    /// <summary>Where section <paramref name="index"/> starts, as a share of the song.</summary>
    public float StartShare(int index) => (float)(Sections[Math.Clamp(index, 0, Sections.Count - 1)].Start / Length);

    /// <summary>Where section <paramref name="index"/> ends, as a share of the song.</summary>
    public float EndShare(int index) => (float)(Sections[Math.Clamp(index, 0, Sections.Count - 1)].End / Length);

    /// <summary>Song time as the timeline shows it ("1:05").</summary>
    public static string Clock(double seconds)
    {
        // A hair under a whole second (a share times the length) still shows that second.
        int whole = (int)Math.Max(0, Math.Floor(seconds + 0.001));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The timeline of a chart and road script for a song of <paramref name="length"/> seconds (null: estimated from them).</summary>
    public static PracticeTimeline Build(IReadOnlyList<NoteData> notes, IReadOnlyList<CreateRoadData> road, double? length)
    {
        double last = Math.Max(notes.Count == 0 ? 0 : notes.Max(n => n.time), road.Count == 0 ? 0 : road.Max(r => r.time));
        double songLength = length is double known && known > 0 ? known : last + EstimatedTail;

        var starts = new SortedDictionary<double, bool>();
        foreach (var note in notes)
            if (note.type == BlockType.ChuanSongMen && note.time > 0 && note.time < songLength) starts[note.time] = true;
        RoadResType? previous = null;
        foreach (var row in road.OrderBy(r => r.time))
        {
            if (previous is not null && row.resType != previous && row.time > 0 && row.time < songLength) starts.TryAdd(row.time, false);
            previous = row.resType;
        }

        var kept = new List<double> { 0.0 };
        foreach (var start in starts.Keys)
            if (start - kept[^1] >= ShortestSection && songLength - start >= ShortestSection) kept.Add(start);

        var sections = new List<PracticeSection>(kept.Count);
        for (int i = 0; i < kept.Count; i++)
        {
            double end = i + 1 < kept.Count ? kept[i + 1] : songLength;
            var scenery = SceneryAt(road, kept[i]);
            string name = i == 0 && kept.Count > 1 ? "Intro" : SceneryName(scenery);
            sections.Add(new PracticeSection(kept[i], end, (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + name, scenery));
        }
        return new PracticeTimeline(songLength, sections);
    }

    /// <summary>
    /// The timeline of a catalogue song: its chart and road script as a run reads them, and its length from the
    /// music playing now when that is this song's, else from its packaged music, else estimated. Null when the
    /// song's chart is not on this machine yet (a song that is downloaded when first played).
    /// </summary>
    public static PracticeTimeline? For(SongData song)
    {
        ArgumentNullException.ThrowIfNull(song);
        var charts = NoteDataEntity.Instance;
        var notes = charts.TryGetNoteData(song.Id, out var cached) ? cached : charts.ParseCsv(song.Id);
        if (notes.Count == 0) return null;
        var road = CreateRoadEntity.Instance.GetNoteData(song.RoadId);
        return Build(notes, road, MusicLength(song));
    }

    private static double? MusicLength(SongData song)
    {
        var bgm = AudioManager.Existing?.bgmSource?.clip;
        if (bgm is not null && GameDataManager.Instance.songData?.Id == song.Id && bgm.length > 0) return bgm.length;
        if (!song.IsLocal || !Runtime.HasCurrent) return null;
        var packaged = Runtime.Current.Resources.TryLoad<AudioClip>(AudioManager.AudioFolder + song.Id.ToString(CultureInfo.InvariantCulture));
        return packaged is { length: > 0 } clip ? clip.length : null;
    }

    private static RoadResType SceneryAt(IReadOnlyList<CreateRoadData> road, double time)
    {
        var scenery = RoadResType.Normal;
        foreach (var row in road.OrderBy(r => r.time))
        {
            if (row.time > time + 1e-6) break;
            scenery = row.resType;
        }
        return scenery;
    }

    /// <summary>What the road looks like in a section, in the player's words.</summary>
    public static string SceneryName(RoadResType scenery) => scenery switch
    {
        RoadResType.Ta => "Towers",
        RoadResType.Quan => "Rings",
        RoadResType.Mountain => "Mountains",
        _ => "Open road",
    };
}
