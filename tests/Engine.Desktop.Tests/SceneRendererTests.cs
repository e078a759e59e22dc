/*
 * Renders small scenes in a real window and judges them by the pixels that come out. Each test
 * opens a WindowFrame, adds a camera and objects, calls Step and then reads pixels; a change to
 * the scene shows only after another Step. Quad and Unlit build most of the scenes, and Red
 * decides whether a pixel counts as red. Where pixels cannot tell whether work was saved, the
 * tests read the renderer's counters for skin bakes and fog culling, which speak of the latest
 * frame.
 */
using System.Numerics;

namespace Tamborin.Engine.Tests.Desktop;

/// <summary>The window renderer draws the runtime's components (under Xvfb in CI).</summary>
public sealed class SceneRendererTests
{
    private static MeshRenderer Quad(Vector3 position, Material material, float yaw = 0f, float size = 2f)
    {
        var go = new GameObject("quad", typeof(MeshFilter), typeof(MeshRenderer));
        go.GetComponent<MeshFilter>()!.sharedMesh = MeshPrimitives.Quad(size, size);
        go.transform.position = position;
        go.transform.rotation = Mathf.Euler(0f, yaw, 0f);
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = material;
        return r;
    }

    private static Material Unlit(Color color, string shader = "Unlit/Color") => new(Shader.Find(shader)!) { color = color };

    /// <summary>
    /// Leaves a margin around pure red, so small rounding or blending differences do not matter.
    /// </summary>
    private static bool Red(Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B < 60;

    [WindowTheory]
    [InlineData(0f, true)]    // faces the camera: a front face
    [InlineData(180f, false)] // turned away: culled
    public void A_mesh_renderer_is_drawn_where_the_camera_sees_it_and_back_faces_are_culled(float yaw, bool visible)
    {
        using var frame = new WindowFrame();
        frame.AddCamera();
        // With the camera's 30° half angle, the view reaches about 3.25 units to each side at
        // depth 10. The quad spans x 2 to 4, so its outer part is cut off, but a strip about 100
        // pixels wide remains on the right.
        Quad(new Vector3(3f, 0f, 10f), Unlit(Color.red), yaw);
        frame.Step();
        Assert.Equal((540, 960), (frame.Width, frame.Height));
        int left = 0, right = 0;
        // Every eighth pixel in both directions is enough: the visible strip still gives well over
        // the 20 samples asked for.
        for (int y = 0; y < frame.Height; y += 8)
            for (int x = 0; x < frame.Width; x += 8)
                if (Red(frame.Pixel(x, y))) { if (x < frame.Width / 2) left++; else right++; }
        Assert.Equal(0, left);
        if (visible) Assert.True(right > 20, $"expected the quad at +X on the right half, found {right} samples");
        else Assert.Equal(0, right);
    }

    [WindowFact]
    public void Camera_background_clears_and_clip_planes_cut()
    {
        using var frame = new WindowFrame();
        var camera = frame.AddCamera();
        camera.backgroundColor = new Color(0f, 0f, 1f);
        camera.farClipPlane = 5f;
        Quad(new Vector3(0f, 0f, 10f), Unlit(Color.red)); // beyond the far plane
        frame.Step();
        Assert.Equal((0, 0, 255), (frame.Centre.R, frame.Centre.G, frame.Centre.B));
        camera.farClipPlane = 50f;
        frame.Step();
        Assert.True(Red(frame.Centre));
    }

    [WindowFact]
    public void Material_colour_texture_alpha_and_emission_reach_the_pixels()
    {
        using var frame = new WindowFrame();
        frame.AddCamera();
        var texture = new Texture2D(2, 2);
        // All four texels get the same colour, so filtering and texture coordinates cannot change
        // the result.
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) texture.SetPixel(x, y, Color.green);
        texture.Apply();
        var material = new Material(Shader.Find("Unlit/Texture")!) { mainTexture = texture };
        var renderer = Quad(new Vector3(0f, 0f, 5f), material, size: 4f);
        frame.Step();
        Assert.True(frame.Centre.G > 200 && frame.Centre.R < 60, $"green texture expected, got {frame.Centre}");

        // New pixels reach the GPU when the texture's version changes.
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) texture.SetPixel(x, y, Color.white);
        texture.Apply();
        // The texture is now white, so red can come only from the material colour multiplied with
        // the new texels; the old green ones would give black.
        material.color = Color.red;
        frame.Step();
        Assert.True(Red(frame.Centre), $"white texture × red colour expected, got {frame.Centre}");

        // "_Alpha" fades the whole material: half over black.
        material.SetFloat("_Alpha", 0.5f);
        frame.Step();
        // Half of 255 is about 128; the range leaves room for rounding on either side.
        Assert.InRange(frame.Centre.R, 110, 145);

        // Emission adds to a lit material even without light.
        renderer.sharedMaterial = new Material(Shader.Find("Standard")!) { color = Color.black };
        renderer.sharedMaterial.SetColor("_EmissionColor", Color.blue);
        // With a black base colour and no ambient light, emission is the only source of blue left.
        frame.Host.Backend.Lighting.Ambient = Color.black;
        frame.Step();
        Assert.True(frame.Centre.B > 200 && frame.Centre.R < 60, $"emission expected, got {frame.Centre}");
    }

    [WindowFact]
    public void Sub_meshes_draw_with_their_own_materials()
    {
        using var frame = new WindowFrame();
        frame.AddCamera();
        var left = MeshPrimitives.Quad(2f, 2f);
        var right = MeshPrimitives.Quad(2f, 2f);
        var mesh = new Mesh();
        // Unmerged, each part stays a sub-mesh of its own in the order given, and sharedMaterials
        // is matched to them by index: red left, green right.
        mesh.CombineMeshes([
            new CombineInstance { mesh = left, transform = Matrix4x4.CreateTranslation(-1.5f, 0f, 0f) },
            new CombineInstance { mesh = right, transform = Matrix4x4.CreateTranslation(1.5f, 0f, 0f) },
        ], mergeSubMeshes: false);
        var go = new GameObject("two", typeof(MeshFilter), typeof(MeshRenderer));
        go.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        go.transform.position = new Vector3(0f, 0f, 6f);
        go.GetComponent<MeshRenderer>()!.sharedMaterials = [Unlit(Color.red), Unlit(Color.green)];
        frame.Step();
        // At depth 6 one unit is about 139 pixels, so the quads begin about 69 pixels from the
        // centre. An offset of 70 lands just inside each inner edge and would miss if the parts
        // moved outwards.
        var l = frame.Pixel(frame.Width / 2 - 70, frame.Height / 2);
        var r = frame.Pixel(frame.Width / 2 + 70, frame.Height / 2);
        Assert.True(Red(l), $"left sub-mesh red, got {l}");
        Assert.True(r.G > 200 && r.R < 60, $"right sub-mesh green, got {r}");
    }

    [WindowFact]
    public void A_skinned_strip_is_baked_again_only_when_its_bones_move()
    {
        using var frame = new WindowFrame();
        frame.AddCamera();
        var owner = new GameObject("strip");
        var bones = new GameObject("bones");
        // A strip facing the camera (−Z), from the origin up along the owner's +Z axis turned to +Y.
        owner.transform.position = new Vector3(0f, -2f, 6f);
        owner.transform.rotation = Mathf.Euler(-90f, 0f, 0f);
        var skinned = SkinnedStrip.Create(owner, bones.transform, 3, 4f, 1f, Unlit(Color.red), normal: Vector3.UnitY);
        var scene = frame.Host.Backend.SceneRenderer!;
        frame.Step();
        Assert.Equal(1, scene.LastSkinBakes);
        Assert.True(Red(frame.Centre), $"strip at the centre expected, got {frame.Centre}");
        // Nothing moved since the last frame, so the mesh baked then must be used again.
        frame.Step();
        Assert.Equal(0, scene.LastSkinBakes);

        // Swinging the top bones to the right bends the strip's upper half away from the centre line.
        skinned.bones[1].position += new Vector3(3f, 0f, 0f);
        skinned.bones[2].position += new Vector3(3f, 0f, 0f);
        frame.Step();
        Assert.Equal(1, scene.LastSkinBakes);
        Assert.False(Red(frame.Centre), $"bent strip should have left the centre, got {frame.Centre}");
    }

    [WindowFact]
    public void Particles_and_trails_are_drawn_and_the_overlay_comes_last()
    {
        using var frame = new WindowFrame();
        frame.AddCamera();
        var ps = new GameObject("ps").AddComponent<ParticleSystem>();
        ps.transform.position = new Vector3(0f, 0f, 5f);
        ps.main.startSpeed = 0f;
        ps.main.startSize = 2f;
        ps.main.startColor = Color.green;
        // No rate and no speed: the one particle from Emit stays at the centre and no other joins
        // it.
        ps.emission.rateOverTime = 0f;
        ps.Emit(1);
        var trailObject = new GameObject("trail");
        trailObject.transform.position = new Vector3(-1f, 3f, 8f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.startColor = trail.endColor = Color.red;
        frame.Step();
        // A trail needs movement between frames. This one runs from x -1 to 1 and so crosses the
        // centre column, where it is sampled.
        trailObject.transform.position = new Vector3(1f, 3f, 8f);
        frame.Step();
        Assert.True(frame.Centre.G > 150, $"particle at the centre expected, got {frame.Centre}");
        // Projects a point 3 up at depth 8: 3 / 8 / tan 30° is about 0.65 of the half height, 480
        // pixels, so the sample lies 311 pixels above the centre, in row 169.
        var above = frame.Pixel(frame.Width / 2, frame.Height / 2 - (int)(3f / 8f / MathF.Tan(MathF.PI / 6f) * frame.Height / 2));
        Assert.True(Red(above), $"trail above the centre expected, got {above}");

        // Larger than the view, so the blue centre shows that the overlay covers the particle
        // drawn there.
        Overlay.Add(p => p.DrawRect(new Rect(0f, 0f, 10000f, 10000f), Color.blue));
        frame.Step();
        Assert.Equal((0, 0, 255), (frame.Centre.R, frame.Centre.G, frame.Centre.B));
    }

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Motion_blur_smears_only_when_switched_on_and_the_view_moves(float amount)
    {
        using var frame = new WindowFrame();
        var camera = frame.AddCamera();
        var blur = camera.gameObject.AddComponent<MotionBlurEffect>();
        blur.amount = amount;
        Quad(new Vector3(0f, 0f, 10f), Unlit(Color.red), size: 4f);
        frame.Step();
        // Counts samples that are neither clearly red nor clearly black. A sharp quad has few of
        // them, along its edges; a smear makes many.
        int Partial() => frame.Count(c => c.R > 40 && c.R < 215, step: 2);
        int still = Partial();
        // The still frame has to come first: the blur needs an earlier view to differ from.
        camera.transform.rotation = Mathf.Euler(0f, 6f, 0f);
        frame.Step();
        int moving = Partial();
        Assert.True(still < 40, $"a still view stays sharp ({still} part-red samples)");
        if (amount > 0f) Assert.True(moving > still + 100, $"a turning view smears: {moving} part-red samples vs {still} still");
        else Assert.True(moving < 40, $"blur off stays sharp ({moving} part-red samples)");
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum FarQuad { OpaqueFogLikeBackground, OpaqueFogUnlikeBackground, AdditiveFogUnlikeBackground, OpaqueReachingIntoFog }

    // Fog from 10 to 20 over a blue background; a red quad ahead, wholly past the fog's end or reaching into it.
    [WindowTheory]
    [InlineData(FarQuad.OpaqueFogLikeBackground, 30f, 1, 0, 0, 255)]
    [InlineData(FarQuad.OpaqueFogUnlikeBackground, 30f, 0, 0, 255, 0)]
    [InlineData(FarQuad.AdditiveFogUnlikeBackground, 30f, 1, 0, 0, 255)]
    [InlineData(FarQuad.OpaqueReachingIntoFog, 19f, 0, -1, -1, -1)]
    public void Geometry_wholly_in_the_full_fog_is_skipped_only_where_it_would_show_nothing(FarQuad kind, float z, int skipped, int r, int g, int b)
    {
        using var frame = new WindowFrame();
        var camera = frame.AddCamera();
        camera.backgroundColor = Color.blue;
        var lighting = frame.Host.Backend.Lighting;
        lighting.FogEnabled = true;
        lighting.FogStart = 10f;
        lighting.FogEnd = 20f;
        // In full fog an opaque quad turns the fog's colour, so it may be skipped only if the
        // background looks the same. An additive quad adds nothing there, so it may be skipped
        // against any background.
        if (kind is FarQuad.OpaqueFogUnlikeBackground or FarQuad.AdditiveFogUnlikeBackground) lighting.FogColor = Color.green;
        var shader = kind == FarQuad.AdditiveFogUnlikeBackground ? "Particles/Additive" : "Unlit/Color";
        Quad(new Vector3(0f, 0f, z), Unlit(Color.red, shader), size: 4f);
        frame.Step();
        Assert.Equal(skipped, frame.Host.Backend.SceneRenderer!.LastFogCulled);
        // A negative r marks the row without an exact colour. At z 19 the quad is nine tenths of
        // the way from 10 to 20, so only a little red survives.
        if (r >= 0) Assert.Equal((r, g, b), (frame.Centre.R, frame.Centre.G, frame.Centre.B));
        // Reaching into the fog: drawn, nearly fog-blue but with a trace of red left.
        else Assert.True(frame.Centre.R > 0 && frame.Centre.B > 150, $"a quad just inside the fog's end still shows, got {frame.Centre}");
    }

    [WindowFact]
    public void The_plain_unlit_program_draws_the_same_pixels_as_the_full_one()
    {
        using var frame = new WindowFrame();
        frame.AddCamera();
        var lighting = frame.Host.Backend.Lighting;
        lighting.FogEnabled = true;
        lighting.FogStart = 4f;
        lighting.FogEnd = 14f;
        lighting.FogColor = new Color(0.1f, 0.7f, 0.3f);
        // A floor running away from the camera, so the fog goes from none to full across the picture.
        var floorMaterial = Unlit(new Color(0.8f, 0.3f, 0.6f, 0.7f));
        // Emission, an alpha below 1, fog and an additive material are all in use, so a program
        // that left one of them out would show a difference.
        floorMaterial.SetColor("_EmissionColor", new Color(0.05f, 0.1f, 0f));
        var glowMaterial = Unlit(new Color(0.2f, 0.4f, 0.9f), "Particles/Additive");
        // Laid flat, the 24-unit floor runs from z -2 to 22 and so passes both ends of the fog.
        var floor = Quad(new Vector3(0f, -1.5f, 10f), floorMaterial, size: 24f);
        floor.transform.rotation = Mathf.Euler(90f, 0f, 0f);
        Quad(new Vector3(0.5f, 0f, 6f), glowMaterial, size: 3f);
        frame.Step();
        // The pixels must be copied out before the next Step draws the second picture.
        var plain = Snapshot(frame);

        // A white 1 × 1 texture puts the same materials through the full program.
        var white = new Texture2D(1, 1);
        white.SetPixel(0, 0, Color.white);
        white.Apply();
        floorMaterial.mainTexture = white;
        glowMaterial.mainTexture = white;
        frame.Step();
        var full = Snapshot(frame);

        int differing = 0, worst = 0, coloured = 0;
        for (int i = 0; i < plain.Length; i++)
        {
            // The largest difference among the three colour channels; alpha is not compared.
            int d = Math.Max(Math.Abs(plain[i].R - full[i].R), Math.Max(Math.Abs(plain[i].G - full[i].G), Math.Abs(plain[i].B - full[i].B)));
            if (d > 0) differing++;
            worst = Math.Max(worst, d);
            if (plain[i].R + plain[i].G + plain[i].B > 0) coloured++;
        }
        // Guards against two empty pictures, which would match perfectly.
        Assert.True(coloured > plain.Length / 3, $"the floor should fill much of the view ({coloured} of {plain.Length})");
        Assert.True(worst == 0, $"{differing} pixels differ, by up to {worst}");
    }

    /// <summary>
    /// Copies the frame row by row from the top: pixel (x, y) goes to y * Width + x, so (3, 2) in a
    /// view 540 wide is entry 1083.
    /// </summary>
    private static Raylib_cs.Color[] Snapshot(WindowFrame frame)
    {
        var pixels = new Raylib_cs.Color[frame.Width * frame.Height];
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
                pixels[y * frame.Width + x] = frame.Pixel(x, y);
        return pixels;
    }
}
