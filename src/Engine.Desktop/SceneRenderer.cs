using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tamborin.Engine;

/// <summary>
/// Draws a runtime's <see cref="RenderWorld"/> from one camera with Raylib: mesh renderers (one draw per
/// sub-mesh), skinned renderers (baked on the CPU when their bones moved), then the transparent and additive
/// draws back to front, then particle systems as camera-facing quads and trails as ribbons. Meshes and textures
/// are uploaded once and again only when their version changes. Window thread only.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int TransparentQueue = 2500;
    private const int EvictAfterFrames = 300;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _blended = new();
    private readonly Dictionary<SkinnedMeshRenderer, SkinState> _skins = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedMeshRenderer> _staleSkins = new();
    // Lit or textured materials take the full program; unlit untextured ones (nearly every game material) the
    // cheaper one, which draws the same colours.
    private readonly MeshProgram _full;
    private readonly MeshProgram _unlit;
    private Rl.Material _material;
    private readonly Rl.Texture2D _defaultTexture;
    private readonly Rl.Texture2D _particleTexture;
    private Particle[] _particles = new Particle[256];
    private Vector3[] _trailPoints = new Vector3[64];
    private long _frame;
    private Vector3 _eye;
    private Color _fog;

    public SceneRenderer(TextureCache textures)
    {
        Textures = textures;
        _full = new MeshProgram(LitShader.Vertex, LitShader.Fragment);
        _unlit = new MeshProgram(LitShader.UnlitVertex, LitShader.UnlitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _full.Shader;
        _defaultTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        var image = Raylib.GenImageGradientRadial(32, 32, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>GPU copies of meshes.</summary>
    public MeshCache Meshes { get; } = new();
    /// <summary>GPU copies of textures (shared with the UI).</summary>
    public TextureCache Textures { get; }
    /// <summary>Mesh draw calls of the last frame (particles and trails not counted).</summary>
    public int LastMeshDrawCalls { get; private set; }
    /// <summary>Renderers skipped in the last frame because they lay wholly outside the camera's view.</summary>
    public int LastCulled { get; private set; }
    /// <summary>Sub-meshes skipped in the last frame because they lay wholly in the full fog, where they show nothing.</summary>
    public int LastFogCulled { get; private set; }

    /// <summary>Skinned renderers baked again in the last frame.</summary>
    public int LastSkinBakes { get; private set; }

    /// <summary>The camera the frame is drawn from: the main camera, else the enabled camera of highest depth.</summary>
    public static Camera? PickCamera(RenderWorld world)
    {
        Camera? best = null;
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.isActiveAndEnabled) continue;
            if (c.CompareTag(Camera.MainCameraTag)) return c;
            if (best is null || c.depth > best.depth) best = c;
        }
        return best;
    }

    /// <summary>The colour the view is cleared to before the camera draws.</summary>
    public static Color ClearColor(Camera? camera) =>
        camera is { clearFlags: CameraClearFlags.Skybox or CameraClearFlags.SolidColor } ? camera.backgroundColor with { a = 1f } : Color.black;

    /// <summary>Draws the world from a camera into the current target (already cleared).</summary>
    public void Draw(RenderWorld world, Camera camera, SceneLighting lighting)
    {
        _frame++;
        LastMeshDrawCalls = 0;
        LastSkinBakes = 0;
        var rotation = camera.transform.rotation;
        var forward = RaylibSpace.ToRaylib(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = RaylibSpace.ToRaylib(Vector3.Transform(Vector3.UnitY, rotation));
        var position = RaylibSpace.ToRaylib(camera.transform.position);
        _eye = camera.transform.position;
        var cam3 = camera.orthographic
            ? new Camera3D(position, position + forward, up, camera.orthographicSize * 2f, CameraProjection.Orthographic)
            : new Camera3D(position, position + forward, up, camera.fieldOfView, CameraProjection.Perspective);
        float near = Math.Max(0.001f, camera.nearClipPlane);
        Rlgl.SetClipPlanes(near, Math.Max(near + 0.01f, camera.farClipPlane));
        Raylib.BeginMode3D(cam3);
        _fog = lighting.FogColor ?? camera.backgroundColor;
        SetSceneUniforms(_full, lighting, position);
        SetSceneUniforms(_unlit, lighting, position);

        ViewFrustum? frustum = null;
        int fbHeight = Rlgl.GetFramebufferHeight();
        if (!camera.orthographic && fbHeight > 0)
            frustum = new ViewFrustum(camera.transform.position, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation),
                camera.fieldOfView, (float)Rlgl.GetFramebufferWidth() / fbHeight, near, Math.Max(near + 0.01f, camera.farClipPlane));
        Gather(world, camera.cullingMask, frustum, FogHides(lighting, _fog, ClearColor(camera)));
        foreach (var d in _opaque) DrawMesh(d);
        if (_blended.Count > 0)
        {
            _blended.Sort(_backToFront);
            Rlgl.DisableDepthMask();
            var mode = ShaderBlend.Opaque;
            foreach (var d in _blended)
            {
                // The blend state changes (and the pending batch is drawn) only where the mode changes.
                if (d.Blend != mode)
                {
                    Raylib.BeginBlendMode(d.Blend == ShaderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                    mode = d.Blend;
                }
                DrawMesh(d);
            }
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        _opaque.Clear();
        _blended.Clear();

        DrawParticles(world, camera.cullingMask, forward, up);
        DrawTrails(world, camera.cullingMask, position);
        Raylib.EndMode3D();
        EndFrame();
    }

    /// <summary>
    /// Where the fog hides geometry: beyond its end every pixel is the fog colour, which an additive draw
    /// (fogged to black) adds nothing with, and which the others paint over a view cleared to that same colour
    /// (whatever lies behind them is farther and as fogged). Infinite distances when nothing is hidden.
    /// </summary>
    internal static FogCut FogHides(SceneLighting lighting, Color fogColour, Color clear)
    {
        if (!lighting.FogEnabled) return FogCut.None;
        float end = Math.Max(lighting.FogEnd, lighting.FogStart + 0.01f);
        // A little margin: the shader's per-pixel distance may round a hair short of the end.
        float beyond = end * 1.001f + 0.01f;
        var fog = ToRaylib(fogColour with { a = 1f });
        var back = ToRaylib(clear with { a = 1f });
        bool sameColour = fog.R == back.R && fog.G == back.G && fog.B == back.B;
        return new FogCut(beyond, sameColour ? beyond : float.PositiveInfinity);
    }

    private void Gather(RenderWorld world, int cullingMask, ViewFrustum? frustum, FogCut fogCut)
    {
        LastCulled = 0;
        LastFogCulled = 0;
        // Index loops: a foreach through the read-only list interface boxes an enumerator every frame.
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || (cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            Mesh? mesh;
            switch (r)
            {
                case MeshRenderer mr:
                    mesh = mr.mesh;
                    break;
                case SkinnedMeshRenderer skinned:
                    mesh = Skin(skinned);
                    break;
                default:
                    continue; // particles and trails are drawn by their own passes
            }
            if (mesh is null || mesh.vertexCount == 0) continue;
            var world4 = r.transform.localToWorldMatrix;
            var (centre, radius) = ViewFrustum.Sphere(mesh.bounds, world4);
            if (frustum is { } view && !view.MayContain(centre, radius))
            {
                LastCulled++;
                continue;
            }
            float nearest = Vector3.Distance(centre, _eye) - radius;
            float distance = Vector3.DistanceSquared(Vector3.Transform(mesh.bounds.center, world4), _eye);
            int subMeshes = mesh.subMeshCount;
            var materials = r.SharedMaterialsView;
            for (int s = 0; s < subMeshes; s++)
            {
                Material? material;
                if (subMeshes == 1) material = r.sharedMaterial;
                else if (materials.Length == 0) material = null;
                else if (s < materials.Length) material = materials[s];
                else continue; // a sub-mesh without a material is not drawn
                var item = new DrawItem(mesh, s, world4, material, distance, r.sortingOrder, _opaque.Count + _blended.Count);
                // A blended draw whose alpha is zero adds nothing (both blend modes weigh by source alpha);
                // faded-out flashes and glows would still cost their whole fill.
                if (item.Blend != ShaderBlend.Opaque && (material?.color.a ?? 1f) * AlphaOf(material) <= 0f) continue;
                if (nearest > (item.Blend == ShaderBlend.Additive ? fogCut.Additive : fogCut.Other))
                {
                    LastFogCulled++;
                    continue;
                }
                if (item.Blend == ShaderBlend.Opaque && item.Queue < TransparentQueue) _opaque.Add(item);
                else _blended.Add(item);
            }
        }
        // Stable by queue: renderers of one queue keep their enable order.
        if (!SameQueue(_opaque)) _opaque.Sort(_byQueueThenGathered);
    }

    private static readonly Comparison<DrawItem> _byQueueThenGathered = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Gathered.CompareTo(b.Gathered);

    private static readonly Comparison<DrawItem> _backToFront = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
        : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : b.Distance.CompareTo(a.Distance);

    private static bool SameQueue(List<DrawItem> items)
    {
        for (int i = 1; i < items.Count; i++)
            if (items[i].Queue != items[0].Queue) return false;
        return true;
    }

    private Mesh? Skin(SkinnedMeshRenderer renderer)
    {
        var source = renderer.sharedMesh;
        if (source is null) return null;
        if (!_skins.TryGetValue(renderer, out var state))
        {
            state = new SkinState();
            _skins[renderer] = state;
        }
        state.LastUsed = _frame;
        var bones = renderer.bones;
        var toLocal = renderer.transform.worldToLocalMatrix;
        bool changed = state.Source != source || state.SourceVersion != source.version || state.Pose.Length != bones.Length;
        if (state.Pose.Length != bones.Length) state.Pose = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var pose = bones[i] is { } bone ? bone.localToWorldMatrix * toLocal : Matrix4x4.Identity;
            if (pose != state.Pose[i])
            {
                state.Pose[i] = pose;
                changed = true;
            }
        }
        if (changed)
        {
            renderer.BakeMesh(state.Baked);
            state.Source = source;
            state.SourceVersion = source.version;
            LastSkinBakes++;
        }
        return state.Baked;
    }

    private static void SetSceneUniforms(MeshProgram program, SceneLighting lighting, Vector3 viewPos)
    {
        var dir = lighting.LightDirection.LengthSquared() > 0f ? Vector3.Normalize(lighting.LightDirection) : -Vector3.UnitY;
        program.Set(program.LightDir, RaylibSpace.ToRaylib(dir));
        program.Set(program.LightColor, Rgb(lighting.LightColor));
        program.Set(program.Ambient, Rgb(lighting.Ambient));
        program.Set(program.ViewPos, viewPos);
        var range = lighting.FogEnabled ? new Vector2(lighting.FogStart, Math.Max(lighting.FogEnd, lighting.FogStart + 0.01f)) : new Vector2(1e30f, 2e30f);
        Raylib.SetShaderValue(program.Shader, program.FogRange, range, ShaderUniformDataType.Vec2);
    }

    private void DrawMesh(in DrawItem d)
    {
        var gpu = Meshes.Get(d.Mesh, d.SubMesh);
        if (gpu.VertexCount == 0) return;
        var m = d.Material;
        bool unlit = IsUnlit(m);
        var program = unlit && m?.mainTexture is null ? _unlit : _full;
        program.Set(program.Emission, m is not null && m.Colors.TryGetValue("_EmissionColor", out var e) ? Rgb(e) : Vector3.Zero);
        Raylib.SetShaderValue(program.Shader, program.Alpha, Math.Clamp(AlphaOf(m), 0f, 1f), ShaderUniformDataType.Float);
        // Glows fade out with distance instead of turning into fog colour.
        program.Set(program.FogColor, d.Blend == ShaderBlend.Additive ? Vector3.Zero : Rgb(_fog));
        if (program == _full) Raylib.SetShaderValue(program.Shader, program.Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        _material.Shader = program.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m?.color ?? Color.white);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = m?.mainTexture is { } tex ? Textures.Get(tex) : _defaultTexture;
        // A mirroring matrix turns front faces into back faces.
        bool mirrored = d.World.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(gpu, _material, RaylibSpace.ToRaylibLayout(RaylibSpace.ToRaylib(d.World)));
        if (mirrored) Rlgl.SetCullFace(1);
        LastMeshDrawCalls++;
    }

    /// <summary>The material's "_Alpha" factor (1 when unset).</summary>
    internal static float AlphaOf(Material? m) => m is not null && m.Floats.TryGetValue("_Alpha", out var a) ? a : 1f;

    /// <summary>How a material blends: its shader's mode; an opaque material faded below full alpha blends as transparent.</summary>
    internal static ShaderBlend BlendOf(Material? m)
    {
        if (m is null) return ShaderBlend.Opaque;
        var blend = m.shader.blend;
        if (blend == ShaderBlend.Opaque && (m.color.a < 1f || AlphaOf(m) < 1f)) return ShaderBlend.Transparent;
        return blend;
    }

    private static bool IsUnlit(Material? m)
    {
        if (m is null) return false;
        var name = m.shader.name;
        return name.StartsWith("Unlit/", StringComparison.Ordinal) || name.StartsWith("Sprites/", StringComparison.Ordinal)
            || name.StartsWith("UI/", StringComparison.Ordinal) || name.StartsWith("Particles/", StringComparison.Ordinal)
            || name.StartsWith("Legacy Shaders/Particles/", StringComparison.Ordinal);
    }

    private void DrawParticles(RenderWorld world, int cullingMask, Vector3 forward, Vector3 up)
    {
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var camUp = Vector3.Normalize(Vector3.Cross(right, forward));
        bool begun = false;
        var systems = world.ParticleSystems;
        for (int index = 0; index < systems.Count; index++)
        {
            var ps = systems[index];
            if (!ps.isActiveAndEnabled || ps.particleCount == 0 || (cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
            var renderer = ps.GetComponent<ParticleSystemRenderer>();
            if (renderer is not null && !renderer.enabled) continue;
            if (_particles.Length < ps.particleCount) _particles = new Particle[Math.Max(ps.particleCount, _particles.Length * 2)];
            int n = ps.GetParticles(_particles);
            var m = renderer?.sharedMaterial;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                begun = true;
            }
            var tint = (m?.color ?? Color.white) * new Color(1f, 1f, 1f, AlphaOf(m));
            var blend = m is null ? ShaderBlend.Additive : m.shader.blend;
            Raylib.BeginBlendMode(blend == ShaderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(m?.mainTexture is { } tex ? Textures.Get(tex).Id : _particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < n; i++)
            {
                ref readonly var p = ref _particles[i];
                var c = RaylibSpace.ToRaylib(p.position);
                var r = right * (p.size * 0.5f);
                var u = camUp * (p.size * 0.5f);
                var col = ToRaylib(p.color * tint);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.TexCoord2f(0f, 0f); Vertex(c - r + u);
                Rlgl.TexCoord2f(0f, 1f); Vertex(c - r - u);
                Rlgl.TexCoord2f(1f, 1f); Vertex(c + r - u);
                Rlgl.TexCoord2f(1f, 0f); Vertex(c + r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        if (!begun) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawTrails(RenderWorld world, int cullingMask, Vector3 eye)
    {
        bool begun = false;
        var trails = world.Trails;
        for (int index = 0; index < trails.Count; index++)
        {
            var trail = trails[index];
            if (!trail.isActiveAndEnabled || trail.positionCount == 0 || (cullingMask & (1 << trail.gameObject.layer)) == 0) continue;
            int count = trail.positionCount;
            if (_trailPoints.Length < count + 1) _trailPoints = new Vector3[Math.Max(count + 1, _trailPoints.Length * 2)];
            trail.GetPositions(_trailPoints);
            // The ribbon reaches the object itself, not only the last sampled point.
            var head = trail.transform.position;
            if (trail.emitting && Vector3.DistanceSquared(head, _trailPoints[count - 1]) > 1e-8f) _trailPoints[count++] = head;
            if (count < 2) continue;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                begun = true;
            }
            var m = trail.sharedMaterial;
            var tint = (m?.color ?? Color.white) * new Color(1f, 1f, 1f, AlphaOf(m));
            Raylib.BeginBlendMode(m?.shader.blend == ShaderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.Begin(DrawMode.Triangles);
            Vector3 prevL = default, prevR = default;
            RlColor prevC = default;
            for (int i = 0; i < count; i++)
            {
                // Stored oldest first; width and colour run from the newest point (0) to the oldest (1).
                float t = 1f - i / (float)(count - 1);
                var p = RaylibSpace.ToRaylib(_trailPoints[i]);
                var along = RaylibSpace.ToRaylib(_trailPoints[Math.Min(i + 1, count - 1)] - _trailPoints[Math.Max(i - 1, 0)]);
                // Face the camera: the ribbon's width lies across both its direction and the view ray.
                var side = Vector3.Cross(along, eye - p);
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
                float half = 0.5f * trail.WidthAt(t);
                var l = p - side * half;
                var r = p + side * half;
                var c = ToRaylib(trail.ColorAt(t) * tint);
                if (i > 0)
                {
                    Tri(prevL, prevR, r, prevC, prevC, c);
                    Tri(prevL, r, l, prevC, c, c);
                }
                prevL = l; prevR = r; prevC = c;
            }
            Rlgl.End();
            Raylib.EndBlendMode();
        }
        if (!begun) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void EndFrame()
    {
        Meshes.EndFrame();
        Textures.EndFrame();
        if (_frame % 60 != 0) return;
        _staleSkins.Clear();
        foreach (var (renderer, state) in _skins)
            if (_frame - state.LastUsed > EvictAfterFrames) _staleSkins.Add(renderer);
        foreach (var renderer in _staleSkins) _skins.Remove(renderer);
    }

    private static void Tri(Vector3 a, Vector3 b, Vector3 c, RlColor ca, RlColor cb, RlColor cc)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Vertex(a);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Vertex(b);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Vertex(c);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    internal static RlColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        Meshes.Dispose();
        _skins.Clear();
        Raylib.UnloadTexture(_particleTexture);
        // The material's shader is ours; unloading the material would also free the default texture.
        Raylib.UnloadShader(_full.Shader);
        Raylib.UnloadShader(_unlit.Shader);
    }

    /// <summary>Draws from this far on (nearest point of the bounds) show nothing, for additive and for other draws.</summary>
    internal readonly record struct FogCut(float Additive, float Other)
    {
        public static FogCut None => new(float.PositiveInfinity, float.PositiveInfinity);
    }

    /// <summary>A mesh program and its uniform locations (-1 where the program has no such uniform).</summary>
    private sealed class MeshProgram
    {
        public readonly Rl.Shader Shader;
        public readonly int LightDir, LightColor, Ambient, Emission, ViewPos, FogColor, FogRange, Alpha, Unlit;

        public MeshProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Alpha = Raylib.GetShaderLocation(Shader, "alpha");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
        }

        public void Set(int location, Vector3 value)
        {
            if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>One sub-mesh to draw; <paramref name="Gathered"/> is its place in the frame's gathering order.</summary>
    private readonly record struct DrawItem(Mesh Mesh, int SubMesh, Matrix4x4 World, Material? Material, float Distance, int Order, int Gathered)
    {
        public ShaderBlend Blend { get; } = BlendOf(Material);
        public int Queue { get; } = Material?.renderQueue ?? 2000;
    }

    private sealed class SkinState
    {
        public readonly Mesh Baked = new() { name = "baked skin" };
        public Mesh? Source;
        public int SourceVersion = -1;
        public Matrix4x4[] Pose = [];
        public long LastUsed;
    }
}
