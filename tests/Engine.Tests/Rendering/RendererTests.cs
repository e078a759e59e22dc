/*
 * Checks the rendering side of the engine through its public API: materials, shader lookup, the
 * list of renderers to draw, trails and overlay callbacks. Tests that need a running engine open a
 * HeadlessHost, build game objects under it and advance time only by calling Step. State is then
 * read back from the components, from the host's RenderWorld or from the painter that records
 * overlay text.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void Material_instance_is_per_renderer_and_shared_material_stays_shared()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Shader.Find("Standard")!);
        // Set before the material is assigned, so both renderers start from 0 and a later 1 can
        // only come from the write made through a.material.
        shared.SetFloat("_Alpha", 0f);
        var a = new GameObject("a", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        var b = new GameObject("b", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        a.material!.SetFloat("_Alpha", 1f);
        Assert.Equal(1f, a.material!.GetFloat("_Alpha"));
        Assert.Equal(0f, b.sharedMaterial!.GetFloat("_Alpha"));
        // Once material has been read, sharedMaterial on the same renderer returns that private
        // instance too, while b still points at the original.
        Assert.Same(a.material, a.sharedMaterial);
        Assert.True(a.material.HasProperty("_Alpha"));
        Assert.False(a.material.HasProperty("_Missing"));
    }

    [Fact]
    public void Material_copy_takes_every_property_and_changes_bump_the_version()
    {
        var m = new Material(Shader.Find("Particles/Additive")!) { color = Color.red };
        m.SetColor("_EmissionColor", Color.blue);
        var copy = new Material(m);
        Assert.Equal(Color.red, copy.color);
        Assert.Equal(Color.blue, copy.GetColor("_EmissionColor"));
        Assert.Equal(3000, copy.renderQueue);
        int v = copy.version;
        copy.SetFloat("_Alpha", 0.5f);
        // Only growth is checked, not a step of one, so a change may raise the version by more
        // than that.
        Assert.True(copy.version > v);
        Assert.Equal(Color.red, m.color);
    }

    [Fact]
    public void Unknown_shader_is_null()
    {
        using var host = new HeadlessHost();
        Assert.Null(Shader.Find("No/Such"));
    }

    [Fact]
    public void Render_world_lists_enabled_renderers_on_active_objects_only()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("cube", typeof(MeshFilter), typeof(MeshRenderer));
        var r = go.GetComponent<MeshRenderer>()!;
        go.GetComponent<MeshFilter>()!.sharedMesh = MeshPrimitives.Cube(2f);
        go.transform.position = new Vector3(10, 0, 0);
        Assert.Contains(r, host.Runtime.RenderWorld.Renderers);
        // The cube has edge 2, so it reaches 1 unit from its centre: 10 + 1 = 11 on X and 0 + 1 =
        // 1 on Y and Z.
        Assert.Equal(new Vector3(11, 1, 1), r.bounds.max);
        go.SetActive(false);
        Assert.DoesNotContain(r, host.Runtime.RenderWorld.Renderers);
        go.SetActive(true);
        r.enabled = false;
        Assert.DoesNotContain(r, host.Runtime.RenderWorld.Renderers);
        // Enabled again first, so that its absence after the step is due to the destroy and not to
        // the disabled flag.
        r.enabled = true;
        EngineObject.Destroy(go);
        host.Step();
        Assert.DoesNotContain(r, host.Runtime.RenderWorld.Renderers);
    }

    [Fact]
    public void Trail_samples_the_transform_by_distance_and_forgets_old_points()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 0.1f });
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 1f;
        for (int i = 0; i < 10; i++)
        {
            // Z runs from 0 to 4.5 in halves, so points are due at 0, 1, 2, 3 and 4, which is 0.2
            // s apart. At the end those at 4, 3 and 2 are about 0.1, 0.3 and 0.5 s old; the last
            // sits on the limit, hence a count of 2 or 3.
            trail.transform.position = new Vector3(0, 0, i * 0.5f);
            host.Step();
        }
        // Every second frame moved 1 unit; points older than 0.5 s are gone.
        Assert.InRange(trail.positionCount, 2, 3);
        // The newest point has the highest index. The final position, 4.5, is only half a unit
        // past 4 and so adds no point.
        Assert.Equal(4.0f, trail.GetPosition(trail.positionCount - 1).Z, 3);
        Assert.True(trail.GetAge(0) <= 0.5f + 1e-4f);
        trail.emitting = false;
        // Ten steps last 1 s, twice the trail time, so the remaining points expire once no new
        // ones are added.
        host.Step(10);
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        host.Step();
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Overlay_callbacks_run_each_drawn_frame_against_the_recording_painter()
    {
        using var host = new HeadlessHost();
        int frames = 0;
        Action<IOverlayPainter> draw = p =>
        {
            frames++;
            p.DrawText("60.0 FPS", new Vector2(10, 10), 24f, Color.white);
            p.DrawRect(new Rect(0, 0, 100, 30), Color.black);
        };
        Overlay.Add(draw);
        host.Step(3);
        Assert.Equal(3, frames);
        // One entry after three frames: the painter's list does not pile up from frame to frame.
        Assert.Equal(["60.0 FPS"], host.Backend.OverlayPainter.Texts);
        Assert.True(Overlay.Remove(draw));
        host.Step();
        Assert.Equal(3, frames);
    }
}
