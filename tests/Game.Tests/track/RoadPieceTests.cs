/*
 * Checks the components that place road pieces and ground, using small hand-built hierarchies and
 * straight curves whose points can be worked out by hand. Pieces start at an odd local position
 * such as (99, 0, 0), so one that was not moved is easy to tell from one that was. Each placement
 * test sets up its component, runs a single step of the RoadWorld host and then compares
 * transforms. The last test needs no step, since it reads the curves of an object and its copy
 * directly.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Track;

public class RoadPieceTests
{
    private static (GetPathRoad road, List<Transform> entries) PathRoad(int transforms)
    {
        var go = new GameObject("road");
        var creator = go.AddComponent<PathCreator>();
        var bezier = new BezierPath();
        // Control points at thirds of a straight 30 unit line make the position grow evenly with
        // the curve parameter, so expected points are plain fractions of 30.
        bezier.SetPoint(1, new Vector3(0, 0, 10));
        bezier.SetPoint(2, new Vector3(0, 0, 20));
        bezier.SetPoint(3, new Vector3(0, 0, 30));
        creator.bezierPath = bezier;
        var first = new GameObject("mesh").transform;
        first.SetParent(go.transform, false);
        // Entry 0 is the parent of all later entries, so if it moved, their world positions would
        // shift with it.
        var entries = new List<Transform> { first };
        for (int i = 1; i < transforms; i++)
        {
            var t = new GameObject("b" + i).transform;
            t.SetParent(first, false);
            t.localPosition = new Vector3(99, 0, 0);
            entries.Add(t);
        }
        return (go.AddComponent<GetPathRoad>(), entries);
    }

    [Fact]
    public void GetPathRoad_spreads_the_inner_entries_and_leaves_both_ends()
    {
        using var world = new RoadWorld();
        var (road, entries) = PathRoad(52);
        road.isGet = true;
        world.Host.Step();
        // The 52 entries are two ends plus 50 inner ones. Inner entry k lands at 0.6 * (k - 1), so
        // entry 1 is at 0 and entry 50 at 29.4, one spacing short of the end at 30.
        for (int k = 1; k <= 50; k++)
            Assert.True(Vector3.Distance(new Vector3(0, 0, 30f / 50f * (k - 1)), entries[k].position) < 1e-3f, $"entry {k}");
        Assert.Equal(Vector3.Zero, entries[0].position);
        Assert.Equal(new Vector3(99, 0, 0), entries[51].localPosition);
    }

    [Fact]
    public void GetPathRoad_switched_off_moves_nothing()
    {
        using var world = new RoadWorld();
        var (_, entries) = PathRoad(10);
        world.Host.Step();
        // Entry 0 is skipped because it was created at the origin and never given the marker
        // position.
        Assert.All(entries.Skip(1), t => Assert.Equal(new Vector3(99, 0, 0), t.localPosition));
    }

    [Fact]
    public void GetPathRoadEnding_gives_each_child_its_share_of_the_path()
    {
        using var world = new RoadWorld();
        var go = new GameObject("ending");
        var creator = go.AddComponent<PathCreator>();
        var bezier = new BezierPath();
        bezier.SetPoint(3, new Vector3(0, 0, 40));
        bezier.SetPoint(1, new Vector3(0, 0, 40f / 3f));
        bezier.SetPoint(2, new Vector3(0, 0, 80f / 3f));
        creator.bezierPath = bezier;
        var grand = new List<List<Transform>>();
        for (int b = 0; b < 2; b++)
        {
            var child = new GameObject("c" + b).transform;
            child.SetParent(go.transform, false);
            var list = new List<Transform>();
            for (int j = 0; j < 4; j++)
            {
                var t = new GameObject("g" + j).transform;
                t.SetParent(child, false);
                t.localPosition = new Vector3(5, 5, 5);
                list.Add(t);
            }
            grand.Add(list);
        }
        go.AddComponent<GetPathRoadEnding>().isGet = true;
        world.Host.Step();
        // Two children split the 40 unit path into 20 each, so child 1 starts at 20. Its
        // grandchildren are 20 / 50 = 0.4 apart even though there are four of them, which puts
        // index 2 at 20.8.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20f + 20f / 50f * 2f), grand[1][2].position) < 1e-3f);
        // The last grandchild of a child is left where it was.
        Assert.Equal(new Vector3(5, 5, 5), grand[0][3].localPosition);
    }

    [Fact]
    public void MoveGround_keeps_level_under_its_target()
    {
        using var world = new RoadWorld();
        var target = new GameObject("car").transform;
        target.SetPositionAndRotation(new Vector3(3, 10, 40), Mathf.Euler(-10, 30, 5));
        var ground = new GameObject("ground").AddComponent<MoveGround>();
        ground.target = target;
        world.Host.Step();
        // The ground takes the target's x and z, sits 3.5 below its height (10 gives 6.5), and
        // ignores its rotation.
        Assert.Equal(new Vector3(3, 6.5f, 40), ground.transform.position);
        Assert.Equal(Quaternion.Identity, ground.transform.localRotation);
    }

    [Fact]
    public void A_copied_path_component_bends_its_own_curve()
    {
        using var world = new RoadWorld();
        var go = new GameObject("a");
        var creator = go.AddComponent<PathCreator>();
        var copy = EngineObject.Instantiate(go).GetComponent<PathCreator>()!;
        copy.bezierPath.SetPoint(3, new Vector3(5, 0, 10));
        Assert.Equal(new Vector3(0, 0, 10), creator.bezierPath.GetPoint(3));
        // A distance far beyond the curve's length gives the end point, so this reads the copy's
        // moved end while the source still ends at (0, 0, 10).
        Assert.True(Vector3.Distance(new Vector3(5, 0, 10), copy.GetPointAtDistance(1000f)) < 1e-3f);
    }
}
