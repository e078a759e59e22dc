/*
 * Checks how a script of timed rows becomes a chain of road segments and how positions are read
 * back from it by song time. RoadWorld.Road builds a MultiPathConnector from rows and an optional
 * clip length; the tests then read its pathSegments or ask for the pose at a time. They cover the
 * spans and slopes of the chain, smooth joints, level frames and even speed, then the objects
 * placed along the road and the meshes merged from its pieces. The last test calls Init on a built
 * road and expects a clean replacement.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using static Tamborin.Game.Tests.Track.RoadWorld;

namespace Tamborin.Game.Tests.Track;

public class MultiPathConnectorTests
{
    /// <summary>
    /// Clip length in seconds; with the 20 s tail the road in these tests ends at 50.
    /// </summary>
    private const float Clip = 30f;

    /// <summary>
    /// Expected spans are flat start and end pairs, so each joint appears twice. A row lasts 3.3333
    /// s unless the next one starts sooner.
    /// </summary>
    public static TheoryData<int[], float[]> Spans => new()
    {
        // Empty script: lead-in, then one filler to the clip's end + 20 s.
        { [], [-1f, 0f, 0f, 50f] },
        // One row at 10: lead-in, filler 0–10, the row 10–13.3333, filler to 50.
        { [10], [-1f, 0f, 0f, 10f, 10f, 13.3333f, 13.3333f, 50f] },
        // Rows at 10 and 12: the first row is cut at the second.
        { [10, 12], [-1f, 0f, 0f, 10f, 10f, 12f, 12f, 15.3333f, 15.3333f, 50f] },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void Chain_covers_the_script_with_lead_in_fillers_and_tail(int[] rowTimes, float[] spans)
    {
        using var world = new RoadWorld();
        var road = world.Road(Clip, rowTimes.Select(t => Row(t, TerrainDirection.RightSmall)).ToArray());
        var actual = road.pathSegments.SelectMany(s => new[] { s.startTime, s.endTime }).ToArray();
        // Comparing the counts first makes a missing or extra segment fail here and not as an
        // index error in the loop.
        Assert.Equal(spans.Length, actual.Length);
        for (int i = 0; i < spans.Length; i++) Assert.Equal(spans[i], actual[i], 3);
        // Each row's own segment takes the row's shape; lead-in and fillers are straight.
        foreach (var s in road.pathSegments)
        {
            // Exact comparison works because row times are whole seconds, which a float holds
            // exactly, and no filler here starts at a row's time.
            bool isRow = rowTimes.Any(t => t == s.startTime);
            Assert.Equal(isRow ? TerrainDirection.RightSmall : TerrainDirection.Straight, s.direction);
        }
    }

    [Fact]
    public void Without_a_clip_the_road_ends_after_the_script()
    {
        using var world = new RoadWorld();
        var road = world.Road(null, Row(4));
        // 4 + 3.3333: with no clip there is neither a tail filler nor a final door.
        Assert.Equal(7.3333f, road.pathSegments[^1].endTime, 3);
        Assert.Null(road.finalDoor);
    }

    /// <summary>
    /// The incoming state is the slope the road already has: -5 falling, 0 level, 5 rising. A slope
    /// that repeats it needs no further bend and gives 0, while Flat has to bend back: 5 after a
    /// descent, but -8 and not -5 after a climb.
    /// </summary>
    [Theory]
    [InlineData(TerrainSlope.Down, -5f, 0f)]
    [InlineData(TerrainSlope.Down, 0f, -5f)]
    [InlineData(TerrainSlope.Down, 5f, -5f)]
    [InlineData(TerrainSlope.Flat, -5f, 5f)]
    [InlineData(TerrainSlope.Flat, 0f, 0f)]
    [InlineData(TerrainSlope.Flat, 5f, -8f)]
    [InlineData(TerrainSlope.Up, -5f, 5f)]
    [InlineData(TerrainSlope.Up, 0f, 5f)]
    [InlineData(TerrainSlope.Up, 5f, 0f)]
    public void Pitch_depends_on_the_slope_and_the_incoming_state(TerrainSlope slope, float incoming, float pitch)
    {
        Assert.Equal(pitch, PathHandler.PitchOf(slope, incoming));
    }

    [Fact]
    public void Flat_after_Up_shapes_a_minus_eight_degree_end()
    {
        using var world = new RoadWorld();
        // The Up row at 2 starts from level and leaves the state at 5, so the Flat row at 4 takes
        // the -8 case.
        var road = world.Road(Clip, Row(2, slope: TerrainSlope.Up), Row(4, slope: TerrainSlope.Flat));
        var flat = road.pathSegments.Single(s => s.startTime == 4f);
        // Point 3 is the last control point of a single cubic curve. The curve starts at its own
        // origin, so the point's coordinates give both pitch and straight-line length.
        var end = flat.PathCreator!.bezierPath.GetPoint(3);
        double pitch = Math.Atan2(end.Y, Math.Sqrt(end.X * end.X + end.Z * end.Z)) * 180.0 / Math.PI;
        Assert.Equal(-8.0, pitch, 3);
        // The state handed on is level again, not the -8 used to shape the curve.
        Assert.Equal(0f, flat.roadRot);
        // Its curve is 47 units per second of its span long as the crow flies.
        Assert.Equal((flat.endTime - flat.startTime) * 47f, end.Length(), 2);
    }

    [Fact]
    public void Segments_join_without_gap_or_kink_far_from_the_origin()
    {
        using var world = new RoadWorld();
        // Turns that undo each other keep the road heading out, so its far end lies thousands of units away.
        TerrainDirection[] turns = [TerrainDirection.RightBig, TerrainDirection.LeftBig, TerrainDirection.LeftSmall, TerrainDirection.RightSmall, TerrainDirection.Straight];
        TerrainSlope[] slopes = [TerrainSlope.Up, TerrainSlope.Down, TerrainSlope.Flat, TerrainSlope.Down, TerrainSlope.Up, TerrainSlope.Flat, TerrainSlope.Up, TerrainSlope.Up, TerrainSlope.Flat];
        // Rows come every 3 s, so each is cut just before its full 3.3333 s. The cycles of 5
        // turns, 9 slopes and 4 kinds share no common factor and repeat together only after 180
        // rows, so the 60 rows are 60 different combinations.
        var rows = Enumerable.Range(0, 60).Select(i => Row(2 + 3 * i, turns[i % turns.Length], slopes[i % slopes.Length], (RoadResType)(i % 4))).ToArray();
        var road = world.Road(200f, rows);
        var farthest = road.pathSegments.Max(s => s.GetPositionAtProgress(1f).Length());
        // Guards the test's own premise: rounding errors in float positions grow with distance, so
        // the joints must be checked far out. The road runs from -1 to 220 s, about 10,400 units
        // at 47 a second, so it has to head mostly outward to reach 8,000.
        Assert.True(farthest > 8000f, $"the road should reach 8,000 units out, reached {farthest}");
        for (int i = 1; i < road.pathSegments.Count; i++)
        {
            var a = road.pathSegments[i - 1];
            var b = road.pathSegments[i];
            var gap = Vector3.Distance(a.GetPositionAtProgress(1f), b.GetPositionAtProgress(0f));
            Assert.True(gap <= 0.01f, $"gap {gap} between segments {i - 1} and {i}");
            var qa = a.GetRotationAtProgress(1f);
            var qb = b.GetRotationAtProgress(0f);
            // Forward and across are compared separately, because two frames can share a direction
            // and still be rolled against each other. In the road's own frame the Y axis points
            // across; the level test below turns it upright with the car's offset.
            var forward = AngleDeg(Vector3.Transform(Vector3.UnitZ, qa), Vector3.Transform(Vector3.UnitZ, qb));
            var across = AngleDeg(Vector3.Transform(Vector3.UnitY, qa), Vector3.Transform(Vector3.UnitY, qb));
            Assert.True(forward <= 0.01, $"kink {forward}° between segments {i - 1} and {i}");
            Assert.True(across <= 0.01, $"twist {across}° between segments {i - 1} and {i}");
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_winding_road_stays_level_and_its_mesh_lies_in_the_frame(int seed)
    {
        using var world = new RoadWorld();
        var road = world.Road(150f, Winding(150, seed));
        // The upright frame the car and the blocks stand in: its up must not lean across the road, however
        // long the road climbs and turns (a twisting frame leaned a little more at every join).
        var upright = Mathf.Euler(CarPrefab.ModelRotationOffset);
        // Runs to the road's end at 150 + 20 s. A step of 0.25 is exact in binary, so t gathers no
        // rounding error.
        for (float t = -1f; t <= 170f; t += 0.25f)
        {
            var frame = road.GetPointDataAtTime(t).rotation * upright;
            var forward = Vector3.Transform(Vector3.UnitZ, frame);
            // The horizontal direction across the road, perpendicular to both world up and the
            // direction of travel. It is defined as long as the road is not vertical.
            var level = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            // An up axis that does not lean is at 90° to that direction, which gives 0; one tipped
            // 2° towards it would be at 88° and give 2.
            var lean = 90.0 - AngleDeg(Vector3.Transform(Vector3.UnitY, frame), level);
            Assert.True(Math.Abs(lean) < 0.01, $"the road leans {lean}° at t = {t}");
        }
        // The road mesh bends by its bones; turned into place, a segment lays them in the frame it answers.
        foreach (var s in road.pathSegments)
        {
            int n = s.pathPoints.Count;
            for (int i = 0; i < n; i++)
            {
                // Bones are evenly spaced in progress, from 0 at the first to 1 at the last: with
                // 11 bones, bone 5 sits at 0.5. A segment needs at least two points for this
                // division.
                var off = MultiPathConnector.AngleBetween(s.pathPoints[i].rotation, s.GetRotationAtProgress(i / (float)(n - 1)));
                Assert.True(off < 0.01f, $"bone {i} of the segment at {s.startTime} s is turned {off}° off the road");
            }
        }
    }

    [Fact]
    public void A_rider_moves_forty_seven_units_per_second_of_song_time()
    {
        using var world = new RoadWorld();
        var road = world.Road(90f, Winding(95, seed: 3));
        const float step = 1f / 60f;
        // About 0.783 units a frame. The check below allows 1 %, roughly 0.008 units, so a jump at
        // a joint or uneven speed along a curve would show.
        const float expected = 47f / 60f;
        var previous = road.GetPointDataAtTime(-1f).position;
        // Times computed from an integer step count, as a clock at 60 frames per second reads them.
        for (int k = 1; -1f + k * step <= 110f; k++)
        {
            float t = -1f + k * step;
            var p = road.GetPointDataAtTime(t).position;
            float moved = Vector3.Distance(previous, p);
            Assert.True(MathF.Abs(moved - expected) <= expected * 0.01f, $"moved {moved} at t = {t}");
            previous = p;
        }
    }

    [Fact]
    public void Queries_outside_the_road_clamp_to_its_ends()
    {
        using var world = new RoadWorld();
        var road = world.Road(Clip, Row(3, TerrainDirection.LeftBig, TerrainSlope.Up));
        var first = road.pathSegments[0];
        var last = road.pathSegments[^1];

        var before = road.GetPointDataAtTime(-5f);
        // Exact equality: a time before the lead-in must give the very pose of progress 0, with
        // nothing extrapolated.
        Assert.Equal(first.GetPositionAtProgress(0f), before.position);
        Assert.Equal(first.GetRotationAtProgress(0f), before.rotation);

        var after = road.GetPointDataAtTime(500f);
        Assert.Equal(last.GetPositionAtProgress(1f), after.position);
        // The right vector has to agree with the rotation returned beside it, also when the query
        // is clamped.
        Assert.Equal(Vector3.Transform(Vector3.UnitX, after.rotation), after.right);
        Assert.Equal(last, road.FindSegment(500f));
    }

    [Fact]
    public void Mountain_rows_record_their_span_and_other_kinds_only_pick_the_template()
    {
        using var world = new RoadWorld();
        var road = world.Road(Clip, Row(2, type: RoadResType.Ta), Row(5, type: RoadResType.Mountain), Row(7, type: RoadResType.Quan));
        // One entry for three rows: the key is the mountain row's start and the value its end,
        // here cut to 7 by the next row.
        var mountain = Assert.Single(world.Data.createMountainTime);
        Assert.Equal(5f, mountain.Key);
        Assert.Equal(7f, mountain.Value);
        // Instantiated copies carry the "(Clone)" suffix, so the name tells which template the
        // row's kind picked.
        Assert.Equal("roadStyle1(Clone)", road.pathSegments.Single(s => s.startTime == 2f).name);
        Assert.Equal("roadStyle3(Clone)", road.pathSegments.Single(s => s.startTime == 5f).name);
    }

    [Fact]
    public void The_finale_stands_after_the_coin_rows()
    {
        using var world = new RoadWorld();
        var sceneGo = new GameObject("scene");
        // The scene component is in place before the road is built, because building the road is
        // what fills its finalEffects list.
        var scene = sceneGo.AddComponent<GameMainScene>();
        var road = world.Road(Clip);
        Assert.NotNull(road.finalDoor);
        // The door stands at 30 + 0.7 + 1 = 31.7 s, past the clip's end but still on the tail that
        // runs to 50.
        road.GetPoseForTime(Clip + 0.7f + 1f, out var doorPos, out _);
        Assert.True(Vector3.Distance(doorPos, road.finalDoor!.transform.position) < 1e-3f);
        // 15 fireworks of three bursts each, in road order.
        Assert.Equal(45, scene.finalEffects.Count);
        // The last firework stands at 31.7 + 15 × 0.25 = 35.45 s. Its position is read from the
        // root because the list holds the single bursts, three to a firework.
        road.GetPoseForTime(Clip + 1.7f + 15 * 0.25f, out var lastPos, out _);
        var lastRoot = scene.finalEffects[^1].transform.root;
        Assert.True(Vector3.Distance(lastPos, lastRoot.position) < 1e-3f);
    }

    [Fact]
    public void Road_pieces_are_merged_into_one_recolourable_mesh()
    {
        using var world = new RoadWorld();
        var road = world.Road(Clip, Row(4, TerrainDirection.RightBig));
        var combined = road.CombinedRoad;
        Assert.NotNull(combined);
        Assert.Equal("CombinedRoad", combined!.name);
        Assert.Equal("roadStyle", combined.GetComponent<Colorable>()!.colorKey);
        // The vertices are compared with world positions below without a transform, so the merged
        // object has to stand unrotated at the origin.
        var mesh = combined.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.True(mesh.vertexCount > 0);
        // Only the effect stripes keep drawing per segment.
        foreach (var s in road.pathSegments)
            Assert.DoesNotContain(s.pathPointRoot!.GetComponentsInChildren<SkinnedMeshRenderer>(), r => r.isActiveAndEnabled);
        // The merged mesh lies on the road: its last vertices are near the road's end.
        var end = road.pathSegments[^1].GetPositionAtProgress(1f);
        Assert.Contains(mesh.vertices, v => Vector3.Distance(v, end) < RoadPrefabs.RoadWidth);
    }

    [Theory]
    [InlineData(RoadResType.Ta, 2)]
    [InlineData(RoadResType.Quan, 1)]
    [InlineData(RoadResType.Mountain, 2)]
    public void A_segments_decorations_are_merged_per_colour_where_they_stood(RoadResType kind, int keys)
    {
        using var world = new RoadWorld();
        var road = world.Road(Clip, Row(4, TerrainDirection.RightBig, TerrainSlope.Up, kind));
        var segment = road.pathSegments.Single(s => s.startTime == 4f);
        var merged = MergedUnder(segment);
        // One merged object for each colour key the kind uses.
        Assert.Equal(keys, merged.Count);
        // Nothing of the pieces draws any more; the merged objects follow the scheme under the pieces' keys.
        Assert.DoesNotContain(segment.pathPointRoot!.GetComponentsInChildren<MeshRenderer>(), r => r.isActiveAndEnabled);
        // Inactive pieces are included because merging leaves them in place without drawing, and
        // their meshes are the reference for the comparison below.
        var pieces = segment.pathPointRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.GetComponent<Colorable>() is not null).ToList();
        Assert.NotEmpty(pieces);
        foreach (var go in merged)
        {
            string key = go.GetComponent<Colorable>()!.colorKey;
            Assert.Equal(SegmentDecorMerger.MergedPrefix + key, go.name);
            // Sharing the palette's own material, not a copy, is what the merged object is held
            // to.
            Assert.Same(ThemePalette.Get(key), go.GetComponent<MeshRenderer>()!.sharedMaterial);
            // The merged mesh holds every piece's triangles where the piece stood in the world.
            var expected = pieces.Where(r => r.GetComponent<Colorable>()!.colorKey == key)
                .SelectMany(r => r.GetComponent<MeshFilter>()!.sharedMesh!.vertices.Select(v => Vector3.Transform(v, r.transform.localToWorldMatrix)))
                .ToList();
            var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
            // Both sides are taken to world space, so the merged object may have its own transform
            // as long as each vertex ends up where the piece had it.
            var actual = mesh.vertices.Select(v => Vector3.Transform(v, go.transform.localToWorldMatrix)).ToList();
            Assert.Equal(expected.Count, actual.Count);
            // Compared index by index, so the merge must keep the pieces in hierarchy order and
            // each piece's vertices in their own order.
            for (int i = 0; i < expected.Count; i++)
                Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-3f, $"vertex {i} of {key}: {actual[i]} instead of {expected[i]}");
            // Equal vertices alone would not reveal lost faces, so the index counts of the pieces
            // are summed and compared too.
            Assert.Equal(pieces.Where(r => r.GetComponent<Colorable>()!.colorKey == key).Sum(r => r.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length),
                mesh.triangles.Length);
        }
        // A plain segment has nothing to merge.
        Assert.Empty(MergedUnder(road.pathSegments[0]));
    }

    /// <summary>
    /// Looks at direct children of the segment, where the merged objects hang, and recognises them
    /// by name prefix. The result is an empty list when nothing was merged.
    /// </summary>
    private static List<GameObject> MergedUnder(PathHandler segment) =>
        Enumerable.Range(0, segment.transform.childCount).Select(i => segment.transform.GetChild(i).gameObject)
            .Where(g => g.name.StartsWith(SegmentDecorMerger.MergedPrefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Init_again_replaces_the_old_road()
    {
        using var world = new RoadWorld();
        var road = world.Road(Clip, Row(4));
        // The segments are copied to an array first, so the old ones can still be checked after
        // Init has rebuilt the list.
        var old = road.pathSegments.ToArray();
        var door = road.finalDoor;
        road.Init();
        // The array still holds its references; the engine's == reports a destroyed object as
        // null, which "is null" would not.
        Assert.All(old, s => Assert.True(s == null));
        // Lead-in, filler 0–4, the row 4–7.3333 and the filler to 50: the new chain alone, with no
        // old segments left in the list.
        Assert.Equal(4, road.pathSegments.Count);
        // The door is reused, not left standing at the old road's end.
        Assert.Same(door, road.finalDoor);
        Assert.Single(EngineObject.FindObjectsOfType<MultiPathConnector>());
        // Counts doors at the top level of the scene, so a second one left behind by the rebuild
        // would fail here.
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.name.StartsWith("Door", StringComparison.Ordinal) && t.parent is null);
    }
}
