/*
 * Covers a replay's way from bytes to an installed song: encoding and decoding keep its frames, a
 * bad file is refused with a set sentence, and a good replay is matched by song id and chart hash.
 * Small builds a replay by hand where no played run is needed, and Reformat edits the header
 * inside its encoded bytes. Tests that look up songs or record a run open a world first, since
 * song data is reached through a shared instance.
 */
using System.Text;
using Tamborin.Engine;
using Tamborin.Game.Tests.UI;

namespace Tamborin.Game.Tests.Replay;

// The game's recorded run, not this folder's namespace.
using Replay = Tamborin.Replay;

public sealed class ReplayOpenerTests
{
    private static Replay Small(int songId = ScreenWorld.SongId, string hash = "")
    {
        var header = new ReplayHeader
        {
            songId = songId, chartId = songId, songName = "Test Song", artist = "Tests", contentHash = hash,
            screenWidth = 540, screenHeight = 960, maxHp = 3,
        };
        // The frames differ in what could get lost: a missing reading against a present one, a
        // clock that stood still, none or several events, a negative axis and a negative offset.
        var frames = new List<ReplayFrame>
        {
            new(1f / 60f, true, null, 0, []),
            new(1f / 60f, true, 0.5, 0.01, [new InputEvent(InputEventKind.KeyDown, KeyCode.Space), new InputEvent(InputEventKind.PointerDown, Position: new System.Numerics.Vector2(10, 20))]),
            new(1f / 30f, true, 0.5 + 1f / 30f, 0.01, [new InputEvent(InputEventKind.Axis, Axis: -0.25f)]),
            new(1f / 30f, false, null, 0, []),
            // A window's frame kept to whole units, one that is not, a device's single-precision reading, a held one.
            new(ReplayCodec.Quantized(0.021337f), true, 1.2345f, 0.01, []),
            new(0.021337f, true, 1.2345f, 0.01, []),
            new(0.021337f, true, 1.3456789012345, -0.02, []),
        };
        return new Replay(header, frames);
    }

    [Fact]
    public void Frames_come_back_as_they_were_written()
    {
        var replay = Small();
        var back = ReplayCodec.Decode(ReplayCodec.Encode(replay));
        Assert.Equal(replay.Frames.Count, back.Frames.Count);
        for (int i = 0; i < replay.Frames.Count; i++)
        {
            var (a, b) = (replay.Frames[i], back.Frames[i]);
            Assert.Equal((a.Length, a.ClockMoved, a.Reading, a.OffsetSeconds), (b.Length, b.ClockMoved, b.Reading, b.OffsetSeconds));
            // Events stay out of the tuple, where the collection's own Equals would decide;
            // Assert.Equal compares two collections item by item.
            Assert.Equal(a.Events, b.Events);
        }
        Assert.Equal("Test Song", back.Header.songName);
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "empty", "it is not a replay file" },
        { "text", "it is not a replay file" },
        { "truncated", "the replay ends before its last frame" },
        { "newer", "the replay was made by a newer version of the game" },
        { "header", "the replay's header is damaged" },
        { "frames", "the replay's frames are damaged" },
        { "huge", "the file is larger than 5 MB" },
        { "missing", "the file does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_good_replay_is_refused_with_the_reason(string kind, string reason)
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.Data, "x" + ReplayCodec.Extension);
        var good = ReplayCodec.Encode(Small());
        // Each kind damages the good file in its own way. "header" drops the colon after songId,
        // which breaks the JSON; "frames" overwrites the last 20 bytes but keeps the file's
        // length, while "truncated" cuts 6 bytes off; "huge" is one byte over the limit. "missing"
        // falls through to null, so nothing is written.
        byte[]? bytes = kind switch
        {
            "empty" => [],
            "text" => Encoding.UTF8.GetBytes("time,type,pos_x\n1000,1,256\n"),
            "truncated" => good[..(good.Length - 6)],
            "newer" => Reformat(good, "\"format\":1", "\"format\":9"),
            "header" => Reformat(good, "\"songId\":", "\"songId\" "),
            "frames" => [.. good[..(good.Length - 20)], .. new byte[20].Select(_ => (byte)0xAB)],
            "huge" => new byte[(int)ReplayCodec.MaxFileBytes + 1],
            _ => null,
        };
        if (bytes is not null) File.WriteAllBytes(path, bytes);
        var opening = ReplayOpener.Open(path);
        Assert.False(opening.Ok);
        Assert.Equal("Cannot open the replay x" + ReplayCodec.Extension + ": " + reason + ".", opening.Problem);
    }

    // Replaces text in the header and mends its length.
    private static byte[] Reformat(byte[] file, string from, string to)
    {
        // The header's length is an int at byte 8 and its text starts at byte 12, so a length of
        // 300 puts the frames at byte 312. The new length is counted in UTF-8 bytes, not
        // characters.
        int length = BitConverter.ToInt32(file, 8);
        string header = Encoding.UTF8.GetString(file, 12, length).Replace(from, to, StringComparison.Ordinal);
        var head = Encoding.UTF8.GetBytes(header);
        return [.. file[..8], .. BitConverter.GetBytes(head.Length), .. head, .. file[(12 + length)..]];
    }

    [Fact]
    public void A_replay_of_a_song_the_player_lacks_names_it_and_an_imported_song_is_found_by_its_chart()
    {
        using var w = ReplayRuns.NewWorld();
        var missing = ReplayOpener.Match(Small(songId: 7777));
        Assert.Equal("This replay is of \"Test Song\" by Tests, which is not in your songs.", missing.Problem);

        // The song of another install's id 5001 is this install's imported 5003 (same chart, other id).
        string hash = ReplayContent.OfSong(SongDataEntity.Instance.GetSongDataById(ScreenWorld.SongId)!)!;
        // The hash is the installed test song's but the id is not, so the chart has to make the
        // match.
        var found = ReplayOpener.Match(Small(songId: 9001, hash: hash));
        Assert.True(found.Ok, found.Problem);
        Assert.True(found.SongId >= LevelManager.FirstImportedSongId);

        // Here the id fits and the hash does not, which gives a different refusal from that for an
        // absent song.
        var other = ReplayOpener.Match(Small(hash: "another chart"));
        Assert.Equal("Your copy of \"Test Song\" by Tests has another chart than the one this replay was played on.", other.Problem);
    }

    [Fact]
    public void A_replay_holds_no_player_or_device_id()
    {
        using var w = ReplayRuns.NewWorld();
        w.Store.RankUserId = "player-7f3a9c";
        var replay = ReplayRuns.Record(w, 9, pause: false);
        // Latin-1 maps each byte to one character, so an id stored as plain text can be searched
        // for among binary data.
        string file = Encoding.Latin1.GetString(ReplayCodec.Encode(replay));
        Assert.NotEmpty(Application.deviceUniqueIdentifier);
        Assert.DoesNotContain(Application.deviceUniqueIdentifier, file, StringComparison.Ordinal);
        Assert.DoesNotContain("player-7f3a9c", file, StringComparison.Ordinal);
    }
}
