/*
 * Builds the road test scene from a seeded winding script, runs it for four seconds in two halves,
 * and compares marker, camera and colour scheme with the road at the marker's own time.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Game.Tests.Track;
using Tamborin.Prefabs;

namespace Tamborin.Game.Tests.Scenes;

public class RoadTestSceneTests
{
    [Fact]
    public void The_marker_rides_the_road_by_song_time_with_the_camera_behind_it()
    {
        using var world = new RoadWorld();
        var script = RoadWorld.Winding(40, seed: 11);
        // The teleport at 3 s falls in the second two-second run, so scheme index 1 at the end
        // shows it fired on the way.
        var scene = RoadTestScene.Build(script, 40f, [3f]);
        world.Host.RunSeconds(2f);
        var a = scene.marker.transform.position;
        float ta = scene.marker.time;
        world.Host.RunSeconds(2f);
        var b = scene.marker.transform.position;
        float tb = scene.marker.time;
        Assert.InRange(tb - ta, 1.9f, 2.1f);
        Assert.Equal(scene.connector.GetPointDataAtTime(tb).position, b);
        Assert.True(Vector3.Distance(a, b) > 60f);
        // The camera sits above and behind the marker, the teleport moved the scheme on.
        var local = scene.camera.transform.localPosition;
        Assert.Equal(5f, local.Y, 3);
        Assert.Equal(-10f, local.Z, 3);
        Assert.Equal(1, scene.colors.index);
        Assert.Same(ThemePalette.Get(ThemePalette.RoadStyleKey, 1), scene.connector.CombinedRoad!.GetComponent<Renderer>()!.sharedMaterial);
    }
}
