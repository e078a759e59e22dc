using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.Game.Tests.Play;

public sealed class CarInTurnsTests
{
    // Big turns each way, climbing and falling, one after the other: the shapes that leaned the road over.
    private const string SharpRoad =
        "2000,R2,up,0\n4000,L2,,1\n6000,R2,down,2\n8000,R2,up,3\n10000,L2,up,0\n12000,L2,,0\n14000,R2,down,1\n" +
        "16000,L2,down,2\n18000,R2,,3\n20000,L2,up,0\n22000,R2,up,1\n24000,R2,,2\n26000,L2,down,0\n28000,L2,up,3\n";

    [Theory]
    [InlineData(false)]
    // A teleport early on: the fever zoom narrows the view and brings the lens closer for ten seconds.
    [InlineData(true)]
    public void With_the_stick_flipping_in_sharp_climbing_turns_the_car_stays_in_view_and_the_horizon_level(bool fever)
    {
        List<(float, BlockType, int)> chart = fever ? [(1.5f, BlockType.ChuanSongMen, -255)] : [];
        using var w = new PlayWorld(34f, chart, SharpRoad);
        w.Start();
        w.RunUntilMusic(0.5f);
        var camera = Camera.main!;
        var model = w.Car.carMeshObj!.transform.Find("model")!;
        double worstRoll = 0, worstYaw = 0;
        float leftmost = 1f, rightmost = 0f, lowest = 1f, widest = 0f, edgeLeft = 1f, edgeRight = 0f, zoomed = 0f;
        bool right = true;
        float focal = camera.focalLength;
        for (int frame = 0; w.MusicTime < 31f; frame++)
        {
            // Full stick one way, then the other, every half second: from one limit to the other.
            if (frame % 30 == 0)
            {
                w.Host.Input.KeyUp(right ? KeyCode.LeftArrow : KeyCode.RightArrow);
                w.Host.Input.KeyDown(right ? KeyCode.RightArrow : KeyCode.LeftArrow);
                right = !right;
            }
            w.Host.Step();
            widest = MathF.Max(widest, MathF.Abs(w.Car.carMoveRoot!.localPosition.X));

            var view = camera.transform.rotation;
            var camRight = Vector3.Transform(Vector3.UnitX, view);
            worstRoll = Math.Max(worstRoll, Math.Abs(Math.Asin(Math.Clamp(camRight.Y, -1f, 1f)) * 180.0 / Math.PI));

            // The model's heading as the camera sees it: its forward axis in the camera's own frame.
            var forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, model.rotation), Quaternion.Inverse(view));
            worstYaw = Math.Max(worstYaw, Math.Abs(Math.Atan2(forward.X, forward.Z) * 180.0 / Math.PI));

            if (w.Data.IsFever) zoomed = MathF.Max(zoomed, camera.focalLength - focal);
            foreach (float side in new[] { -CarPrefab.HalfWidth, CarPrefab.HalfWidth })
            {
                var edge = camera.WorldToViewportPoint(model.TransformPoint(new Vector3(side, 0f, 0f)));
                edgeLeft = MathF.Min(edgeLeft, edge.X);
                edgeRight = MathF.Max(edgeRight, edge.X);
            }
            var p = camera.WorldToViewportPoint(model.position);
            Assert.True(p.Z > 0f, $"the car is behind the camera at {w.MusicTime} s");
            leftmost = MathF.Min(leftmost, p.X);
            rightmost = MathF.Max(rightmost, p.X);
            lowest = MathF.Min(lowest, p.Y);
        }
        Assert.Equal(w.Car.lateralLimit, widest, 3);
        Assert.True(worstRoll < 0.5, $"the view rolled by {worstRoll}°");
        // The model leans into a slide (a roll about its slightly raised nose), which turns it only a little.
        Assert.True(worstYaw < 10, $"the car turned {worstYaw}° away from the view");
        Assert.True(edgeLeft > 0f && edgeRight < 1f && lowest > 0.05f, $"the car left the view: sides {edgeLeft}–{edgeRight}, lowest {lowest}");
        // Mirror images at the two limits.
        Assert.Equal(1f, leftmost + rightmost, 2);
        if (fever) Assert.True(zoomed > 7f, $"the fever zoom did not run ({zoomed} mm)");
    }
}
