/*
 * Turns world-space draw data into Raylib calls, converting positions, directions and matrices
 * through RaylibSpace on the way. Draw sets the camera and the per-frame shader values, then
 * DrawMesh fetches each GPU mesh from Upload's cache, sets the per-draw values and issues the
 * call. Particles and ribbons skip the shader and cache: they are rebuilt as immediate-mode
 * vertices every frame, already in Raylib space. Shader, material and mesh cache are shared by all
 * draws, so construction comes first and Dispose last, both while the window's GL context exists.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tamborin.Engine;

/// <summary>
/// Draws a <see cref="RenderList"/> with Raylib: opaque meshes, then transparent ones back to front, then
/// additive glows, particles and ribbons. Meshes are uploaded once and cached by their version. All calls
/// must come from the window thread.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Keyed by instance, so two meshes with equal contents get separate uploads. The stored
    /// version is the one last uploaded; editing a mesh's arrays has no effect on screen until its
    /// Version changes too.
    /// </summary>
    private readonly Dictionary<RenderMesh, (Rl.Mesh mesh, int version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list reused between frames to avoid allocating; it holds the blended draws of the
    /// current Draw call.
    /// </summary>
    private readonly List<MeshDraw> _sorted = new();
    private readonly Rl.Shader _shader;
    private Rl.Material _material;
    private readonly Rl.Texture2D _particleTexture;
    /// <summary>
    /// Uniform locations are looked up once here because they stay fixed for a linked shader.
    /// </summary>
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locEmission, _locViewPos, _locFogColor, _locFogRange, _locAlpha;

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locAlpha = Raylib.GetShaderLocation(_shader, "alpha");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // A white disc whose alpha falls from the centre to the rim, so a particle's vertex colour
        // alone decides its tint. The CPU image can be freed once the texture holds the pixels.
        var image = Raylib.GenImageGradientRadial(32, 32, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Meshes currently on the GPU (diagnostics, tests).</summary>
    public int UploadedMeshCount => _uploaded.Count;
    /// <summary>Uploads done so far (diagnostics, tests).</summary>
    public int UploadCount { get; private set; }

    /// <summary>Draws the list into the current target of the given size.</summary>
    public void Draw(RenderList list, int width, int height)
    {
        var cam = list.Camera;
        // With an identity rotation, forward (0, 0, 1) becomes (0, 0, -1), the direction a
        // right-handed camera looks along.
        var forward = RaylibSpace.ToRaylib(Vector3.Transform(Vector3.UnitZ, cam.Rotation));
        var up = RaylibSpace.ToRaylib(Vector3.Transform(Vector3.UnitY, cam.Rotation));
        var position = RaylibSpace.ToRaylib(cam.Position);
        var camera = new Rl.Camera3D(position, position + forward, up, cam.FieldOfView, CameraProjection.Perspective);

        // Must precede BeginMode3D, which builds the projection from these planes. The clamps keep
        // near above zero and far beyond it: near 0.3 with far 0.1 gives a far plane of 0.31.
        Rlgl.SetClipPlanes(Math.Max(0.001f, cam.Near), Math.Max(cam.Near + 0.01f, cam.Far));
        Raylib.BeginMode3D(camera);
        SetSceneUniforms(list, position);

        foreach (var d in list.Meshes)
            if (d.Blend == RenderBlend.Opaque) DrawMesh(d, list.FogColor);

        _sorted.Clear();
        foreach (var d in list.Meshes)
            if (d.Blend != RenderBlend.Opaque) _sorted.Add(d);
        if (_sorted.Count > 0)
        {
            // Comparing b with a puts the farthest first. Both points are in our own space, which
            // is fine because negating Z does not change distances.
            _sorted.Sort((a, b) => Distance(b, cam.Position).CompareTo(Distance(a, cam.Position)));
            // Flush what is already batched before changing depth state, or it would be drawn with
            // the new state. With depth writes off, blended surfaces are still hidden by opaque
            // ones but do not hide each other.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var d in _sorted)
            {
                Raylib.BeginBlendMode(d.Blend == RenderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                // Glows fade out with distance instead of turning into fog colour.
                DrawMesh(d, d.Blend == RenderBlend.Additive ? Color.black : list.FogColor);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }

        DrawParticles(list, forward, up);
        DrawRibbons(list, position);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Measures to the transform's origin, not the mesh's centre. The squared distance gives the
    /// same order without a square root.
    /// </summary>
    private static float Distance(MeshDraw d, Vector3 from) => Vector3.DistanceSquared(d.World.Translation, from);

    /// <summary>
    /// Values that hold for the whole frame. Fog colour is left to DrawMesh because it differs
    /// between additive and other draws.
    /// </summary>
    private void SetSceneUniforms(RenderList list, Vector3 viewPos)
    {
        Raylib.SetShaderValue(_shader, _locLightDir, Vector3.Normalize(RaylibSpace.ToRaylib(list.LightDirection)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, Rgb(list.LightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, Rgb(list.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(list.FogStart, list.FogEnd), ShaderUniformDataType.Vec2);
    }

    private void DrawMesh(in MeshDraw d, Color fog)
    {
        var mesh = Upload(d.Mesh);
        if (mesh.VertexCount == 0) return;
        Raylib.SetShaderValue(_shader, _locEmission, Rgb(d.Emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAlpha, Math.Clamp(d.Alpha, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locFogColor, Rgb(fog), ShaderUniformDataType.Vec3);
        // The one material is overwritten for each draw, which works because Raylib.DrawMesh
        // submits immediately rather than batching.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(d.BaseColor);
        // Order matters: the reflection is done in row-vector layout, and only its result is
        // transposed.
        Raylib.DrawMesh(mesh, _material, RaylibSpace.ToRaylibLayout(RaylibSpace.ToRaylib(d.World)));
    }

    /// <summary>
    /// Returns the cached mesh when versions match, otherwise builds and uploads a new one. An
    /// empty mesh is cached as well, with nothing allocated, and DrawMesh skips it by its vertex
    /// count.
    /// </summary>
    private Rl.Mesh Upload(RenderMesh source)
    {
        if (_uploaded.TryGetValue(source, out var cached) && cached.version == source.Version) return cached.mesh;
        // On a first upload the failed lookup leaves cached at its default, so nothing is freed; a
        // changed mesh releases its old buffers here.
        if (cached.mesh.VaoId != 0 || cached.mesh.VertexCount != 0) Raylib.UnloadMesh(cached.mesh);
        // Indices are 16-bit, so the highest vertex they can address is 65535.
        if (source.Vertices.Length > ushort.MaxValue + 1)
            throw new InvalidOperationException($"[Render] a mesh has {source.Vertices.Length} vertices; at most 65536 can be drawn in one piece");
        var mesh = new Rl.Mesh(source.Vertices.Length, source.Triangles.Length / 3);
        if (mesh.VertexCount > 0)
        {
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocIndices();
            var vertices = mesh.VerticesAs<Vector3>();
            var normals = mesh.NormalsAs<Vector3>();
            var colors = mesh.ColorsAs<RlColor>();
            var indices = mesh.IndicesAs<ushort>();
            for (int i = 0; i < source.Vertices.Length; i++)
            {
                vertices[i] = RaylibSpace.ToRaylib(source.Vertices[i]);
                // Normals and colours may be shorter than the vertices: missing ones become
                // straight up and white.
                normals[i] = i < source.Normals.Length ? RaylibSpace.ToRaylib(source.Normals[i]) : Vector3.UnitY;
                colors[i] = i < source.Colors.Length ? ToRaylib(source.Colors[i]) : RlColor.White;
            }
            for (int t = 0; t + 2 < source.Triangles.Length; t += 3)
            {
                // Swapping the last two corners turns triangle (0, 1, 2) into (0, 2, 1), undoing
                // the winding change caused by negating Z.
                indices[t] = Index(source, t);
                indices[t + 1] = Index(source, RaylibSpace.ReverseWinding ? t + 2 : t + 1);
                indices[t + 2] = Index(source, RaylibSpace.ReverseWinding ? t + 1 : t + 2);
            }
            // Fills in the GPU ids through the ref, so the mesh is stored in the cache only
            // afterwards.
            Raylib.UploadMesh(ref mesh, false);
        }
        _uploaded[source] = (mesh, source.Version);
        UploadCount++;
        return mesh;
    }

    private static ushort Index(RenderMesh source, int at)
    {
        int index = source.Triangles[at];
        // The unsigned cast turns a negative index into a huge one, so one comparison catches both
        // ends. The narrowing below loses nothing because Upload has already limited the vertex
        // count.
        if ((uint)index >= (uint)source.Vertices.Length)
            throw new InvalidOperationException($"[Render] triangle index {index} is outside the mesh's {source.Vertices.Length} vertices");
        return (ushort)index;
    }

    private void DrawParticles(RenderList list, Vector3 forward, Vector3 up)
    {
        if (list.Particles.Count == 0) return;
        // Rebuilds a right-angled basis in Raylib space, so every quad lies parallel to the view
        // plane.
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var camUp = Vector3.Normalize(Vector3.Cross(right, forward));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var p in list.Particles)
        {
            var c = RaylibSpace.ToRaylib(p.Position);
            var r = right * (p.Size * 0.5f);
            var u = camUp * (p.Size * 0.5f);
            var col = ToRaylib(p.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(0f, 0f); Vertex(c - r + u);
            Rlgl.TexCoord2f(0f, 1f); Vertex(c - r - u);
            Rlgl.TexCoord2f(1f, 1f); Vertex(c + r - u);
            Rlgl.TexCoord2f(1f, 0f); Vertex(c + r + u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Leaving additive mode flushes the quads, so it has to come before culling and depth
        // writes are restored.
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The eye must already be in Raylib space, like the points it is compared with.
    /// </summary>
    private void DrawRibbons(RenderList list, Vector3 eye)
    {
        if (list.Ribbons.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var ribbon in list.Ribbons)
        {
            var pts = ribbon.Points;
            // A single point has no direction, and would make the division for t zero by zero.
            if (pts.Length < 2) continue;
            Vector3 prevL = default, prevR = default;
            RlColor prevC = default;
            for (int i = 0; i < pts.Length; i++)
            {
                float t = i / (float)(pts.Length - 1);
                var p = RaylibSpace.ToRaylib(pts[i]);
                // Direction from the previous to the next point; at either end the point itself
                // stands in for the missing neighbour.
                var along = RaylibSpace.ToRaylib(pts[Math.Min(i + 1, pts.Length - 1)] - pts[Math.Max(i - 1, 0)]);
                // Face the camera: the ribbon's width lies across both its direction and the view ray.
                var side = Vector3.Cross(along, eye - p);
                // The cross product vanishes when neighbours coincide or the ribbon points
                // straight at the eye; a fixed axis avoids normalizing zero.
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
                float half = 0.5f * (ribbon.StartWidth + (ribbon.EndWidth - ribbon.StartWidth) * t);
                var l = p - side * half;
                var r = p + side * half;
                var c = ToRaylib(Color.Lerp(ribbon.StartColor, ribbon.EndColor, t));
                // The first point only records its edge. Each later one joins its edge to the
                // previous with two triangles, so three points give four.
                if (i > 0)
                {
                    Tri(prevL, prevR, r, prevC, prevC, c);
                    Tri(prevL, r, l, prevC, c, c);
                }
                prevL = l; prevR = r; prevC = c;
            }
        }
        Rlgl.End();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Tri(Vector3 a, Vector3 b, Vector3 c, RlColor ca, RlColor cb, RlColor cc)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Vertex(a);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Vertex(b);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Vertex(c);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// Drops alpha and does not clamp, so light and emission above 1 reach the shader intact.
    /// </summary>
    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Rounds, then clamps each channel: 1.2 gives 306 and is stored as 255.
    /// </summary>
    internal static RlColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        // Empty meshes were never uploaded, so they have nothing to release.
        foreach (var (mesh, _) in _uploaded.Values)
            if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        _uploaded.Clear();
        Raylib.UnloadTexture(_particleTexture);
        // The material's shader is ours; unloading the material would also free the default texture.
        Raylib.UnloadShader(_shader);
    }
}
