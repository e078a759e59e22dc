/*
 * Checks how PracticeTimeline cuts a song into sections from its notes and road script. Build
 * merges doors and scenery changes into one ordered list of starts, SectionAt maps a share of the
 * length back to a section index, and Clock formats a time for display. The tests share one chart
 * and script, and need no running game.
 */
namespace Tamborin.Game.Tests.Play;

public sealed class PracticeTimelineTests
{
    private static NoteData Note(float time, BlockType type) => new() { time = time, type = type };

    private static CreateRoadData Road(int time, RoadResType scenery) => new() { time = time, resType = scenery };

    // Doors at 8, 38 and 68 s (and one 2 s after the last, too close to make a section of its own); the
    // scenery turns to rings at 8, mountains at 53 and back to the open road at 68.
    private static readonly NoteData[] _notes =
    [
        Note(2f, BlockType.Normal), Note(8f, BlockType.ChuanSongMen), Note(20f, BlockType.ZhangAi), Note(38f, BlockType.ChuanSongMen),
        Note(68f, BlockType.ChuanSongMen), Note(70f, BlockType.ChuanSongMen), Note(76.4f, BlockType.Normal),
    ];

    private static readonly CreateRoadData[] _script =
    [
        Road(0, RoadResType.Normal), Road(3, RoadResType.Normal), Road(8, RoadResType.Quan), Road(30, RoadResType.Quan),
        Road(53, RoadResType.Mountain), Road(68, RoadResType.Normal), Road(77, RoadResType.Normal),
    ];

    [Fact]
    public void Sections_begin_at_the_start_at_every_door_and_at_every_change_of_scenery()
    {
        var line = PracticeTimeline.Build(_notes, _script, 78.0);
        Assert.Equal(78.0, line.Length);
        // The door and the scenery change at 8 s make a single start, the repeated rings step at
        // 30 s makes none, and the door at 70 s is absorbed by the section from 68 s.
        Assert.Equal([0.0, 8.0, 38.0, 53.0, 68.0], line.Sections.Select(s => s.Start));
        Assert.Equal([8.0, 38.0, 53.0, 68.0, 78.0], line.Sections.Select(s => s.End));
        Assert.Equal(["1. Intro", "2. Rings", "3. Rings", "4. Mountains", "5. Open road"], line.Sections.Select(s => s.Name));
        Assert.Equal(RoadResType.Mountain, line.Sections[3].Scenery);
    }

    /// <summary>
    /// The share is multiplied by the 78 s length: 0.5 is 39 s, just past the door at 38. A share
    /// of 1.0 stays in the last section instead of running past it.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.1025, 0)] // 7.995 s: still the intro
    [InlineData(0.103, 1)]
    [InlineData(0.5, 2)]
    [InlineData(0.99, 4)]
    [InlineData(1.0, 4)]
    public void A_point_of_the_song_lies_in_the_section_that_began_before_it(double share, int section)
    {
        var line = PracticeTimeline.Build(_notes, _script, 78.0);
        Assert.Equal(section, line.SectionAt(share));
    }

    [Fact]
    public void Without_the_music_the_length_is_taken_from_the_last_note_or_road_step()
    {
        var line = PracticeTimeline.Build(_notes, _script, null);
        // The road step at 77 s is later than the last note at 76.4 s, so the tail is added to 77.
        Assert.Equal(77.0 + PracticeTimeline.EstimatedTail, line.Length, 3);
        var plain = PracticeTimeline.Build([Note(5f, BlockType.Normal)], [Road(0, RoadResType.Normal)], 30.0);
        Assert.Equal("1. Open road", Assert.Single(plain.Sections).Name);
        // Even an empty chart without music yields one section, so callers have something to
        // select.
        Assert.Single(PracticeTimeline.Build([], [], null).Sections);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 stays at 0:59, and negative times show as zero.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0:00")]
    [InlineData(59.9, "0:59")]
    [InlineData(65.2, "1:05")]
    [InlineData(-1.0, "0:00")]
    public void Song_time_shows_as_minutes_and_seconds(double seconds, string shown) => Assert.Equal(shown, PracticeTimeline.Clock(seconds));
}
