/*
 * Checks how a scene's camera and renderers become the RenderList for a frame. Each test opens a
 * HeadlessHost, builds objects with Quad, and passes the host's runtime to SceneGatherer.Gather. A
 * true result means the list now describes the scene; false means there was no camera and the list
 * kept its contents.
 */
using System.Numerics;

namespace Tamborin.Engine.Tests.Desktop;

public class SceneGathererTests
{
    private static MeshRenderer Quad(string shader, Color colour)
    {
        var go = new GameObject("quad");
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Quad();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shader.Find(shader)!) { color = colour };
        return r;
    }

    [Fact]
    public void Without_a_camera_the_list_is_left_to_its_owner()
    {
        using var host = new HeadlessHost();
        Quad("Standard", Color.white);
        var list = new RenderList();
        // This draw plays the part of content that other code put in the list, so Gather must not
        // clear anything before it has found a camera.
        list.Meshes.Add(new MeshDraw(new RenderMesh(), Matrix4x4.Identity, Color.white, Color.black, 1f, RenderBlend.Opaque));
        Assert.False(SceneGatherer.Gather(host.Runtime, list));
        Assert.Single(list.Meshes);
    }

    [Fact]
    public void The_camera_and_live_renderers_become_the_frames_draws()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 2f, -5f);
        cam.fieldOfView = 50f;
        var lit = Quad("Standard", Color.red);
        lit.transform.position = new Vector3(0f, 0f, 10f);
        Quad("Particles/Additive", new Color(0f, 1f, 1f, 0f));
        var hidden = Quad("Standard", Color.green);
        hidden.gameObject.SetActive(false);

        var list = new RenderList();
        Assert.True(SceneGatherer.Gather(host.Runtime, list));
        Assert.Equal(new Vector3(0f, 2f, -5f), list.Camera.Position);
        Assert.Equal(50f, list.Camera.FieldOfView);
        // The glow with no alpha and the inactive quad draw nothing.
        var draw = Assert.Single(list.Meshes);
        Assert.Equal(RenderBlend.Opaque, draw.Blend);
        Assert.Equal(new Vector3(0f, 0f, 10f), draw.World.Translation);
        // Mesh front faces (outward = cross(c − a, b − a)) reach the list in its own order (cross(b − a, c − a)).
        var source = MeshPrimitives.Quad();
        var v = source.vertices;
        var t = draw.Mesh.Triangles;
        // Swapping the two edges flips a cross product, so the gatherer has to reverse each
        // triangle's winding for this to point along the normal. The draw's indices are looked up
        // in the source vertices, which also relies on the vertex order being kept.
        var outward = Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]);
        Assert.True(Vector3.Dot(outward, source.normals[t[0]]) > 0f);
    }
}
