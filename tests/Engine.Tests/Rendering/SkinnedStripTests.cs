/*
 * Checks that a strip mesh follows its bones and that BakeMesh turns the current pose into a plain
 * mesh. Both tests build a segment object with a root under it, let SkinnedStrip.Create add the
 * renderer and bones, and then bake. Baked vertices are relative to the renderer, so a caller must
 * apply its matrix to get world positions.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Rendering;

public class SkinnedStripTests
{
    [Fact]
    public void Bones_bend_the_strip_and_baking_writes_the_bent_mesh_in_renderer_space()
    {
        using var host = new HeadlessHost();
        var segment = new GameObject("segment");
        // Away from the origin, so a bake that leaked world positions would show up as 100 on X.
        segment.transform.position = new Vector3(100, 0, 0);
        var root = new GameObject("pathPointRoot").transform;
        root.SetParent(segment.transform, false);
        var renderer = SkinnedStrip.Create(segment, root, boneCount: 3, length: 20f, width: 4f);
        Assert.Equal(["bone_0", "bone_1", "bone_2"], renderer.bones.Select(b => b.name));
        Assert.Same(renderer.bones[1], root.Find("bone_1"));

        var rest = new Mesh();
        renderer.BakeMesh(rest);
        // With the bones untouched, baking must reproduce the source mesh. The comparison is
        // exact, so Round first removes float noise from the skinned values.
        Assert.Equal(renderer.sharedMesh!.vertices, rest.vertices.Select(Round));

        // Turn the far end 90° to the right and lift it: the last row follows the last bone.
        var last = renderer.bones[2];
        last.position = segment.transform.TransformPoint(new Vector3(5, 3, 15));
        last.rotation = Mathf.Euler(0, 90, 0);
        var bent = new Mesh();
        renderer.BakeMesh(bent);
        var v = bent.vertices;
        // Each row has two vertices and the rows run along the strip, so the last two are the far
        // edge.
        var lastRow = v[^2..];
        Assert.All(lastRow, p => Assert.Equal(3f, p.Y, 4));
        // The strip's width now lies along Z (across the turned bone), centred on the bone.
        Assert.Equal(15f, (lastRow[0].Z + lastRow[1].Z) / 2f, 4);
        // Absolute, because which of the two vertices has the larger Z depends on the direction of
        // the turn.
        Assert.Equal(4f, MathF.Abs(lastRow[0].Z - lastRow[1].Z), 4);
        // The first row did not move.
        Assert.Equal(rest.vertices[0], Round(v[0]));
        Assert.Equal(rest.triangles, bent.triangles);
    }

    [Fact]
    public void Baked_strips_combine_into_one_world_mesh()
    {
        using var host = new HeadlessHost();
        var instances = new List<CombineInstance>();
        for (int i = 0; i < 2; i++)
        {
            var segment = new GameObject("segment" + i);
            segment.transform.position = new Vector3(0, 0, i * 20);
            var root = new GameObject("root").transform;
            root.SetParent(segment.transform, false);
            // Two bones with one row per span give 2 rows, so 4 vertices and 2 triangles for each
            // strip; two strips give 8 vertices and 12 indices.
            var r = SkinnedStrip.Create(segment, root, 2, 20f, 2f, rowsPerSpan: 1);
            var baked = new Mesh();
            r.BakeMesh(baked);
            // The matrix puts each strip back at its segment. The second spans Z 20 to 40; without
            // it both would end at 20.
            instances.Add(new CombineInstance { mesh = baked, transform = r.transform.localToWorldMatrix });
        }
        var road = new Mesh();
        road.CombineMeshes([.. instances]);
        Assert.Equal(8, road.vertexCount);
        Assert.Equal(40f, road.bounds.max.Z, 4);
        Assert.Equal(12, road.triangles.Length);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
