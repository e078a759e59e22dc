using System.Numerics;

namespace Tamborin.Engine;

/// <summary>How a draw blends into the frame.</summary>
internal enum RenderBlend
{
    Opaque,
    Transparent,
    Additive,
}

/// <summary>Mesh data the renderer uploads; re-uploaded when <see cref="Version"/> changes.</summary>
internal sealed class RenderMesh
{
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Color[] Colors = [];
    public int[] Triangles = [];
    public int Version;
}

/// <summary>One mesh drawn with one material.</summary>
internal readonly record struct MeshDraw(RenderMesh Mesh, Matrix4x4 World, Color BaseColor, Color Emission, float Alpha, RenderBlend Blend);

/// <summary>A camera-facing quad (particles).</summary>
internal readonly record struct Billboard(Vector3 Position, float Size, Color Color);

/// <summary>A ribbon through points (trails); width and colour run from the first point to the last.</summary>
internal sealed record Ribbon(Vector3[] Points, float StartWidth, float EndWidth, Color StartColor, Color EndColor);

/// <summary>The camera a frame is drawn from.</summary>
internal struct RenderCamera
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    public float Near;
    public float Far;
    public Color Background;
}

/// <summary>
/// What one frame's 3D view consists of, in our world space. Gathered from the scene's renderers, cameras,
/// particle systems and trails each frame; the Raylib renderer converts and draws it.
/// </summary>
internal sealed class RenderList
{
    public RenderCamera Camera = new() { Rotation = Quaternion.Identity, FieldOfView = 60f, Near = 0.3f, Far = 1000f, Background = Color.black };
    /// <summary>Direction the light travels (from the light into the scene).</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    public Color LightColor = new(0.85f, 0.85f, 0.85f);
    public Color Ambient = new(0.35f, 0.35f, 0.4f);
    public Color FogColor = Color.black;
    public float FogStart = 40f;
    public float FogEnd = 160f;
    public readonly List<MeshDraw> Meshes = new();
    public readonly List<Billboard> Particles = new();
    public readonly List<Ribbon> Ribbons = new();

    /// <summary>Forgets this frame's draws (camera and light stay).</summary>
    public void Clear()
    {
        Meshes.Clear();
        Particles.Clear();
        Ribbons.Clear();
    }
}
