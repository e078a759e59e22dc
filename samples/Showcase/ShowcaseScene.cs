using System.Numerics;
using Tamborin.Engine;
using Color = Tamborin.Engine.Color;

namespace Tamborin.Showcase;

/// <summary>
/// The engine showcase: a curved, climbing road strip with glowing edges, 200 neon cubes merged into one mesh,
/// a looping particle burst, a trail and a line of Latin and Chinese text.
/// </summary>
internal sealed class ShowcaseScene
{
    public const string Headline = "Neon Road 霓虹跑道 · 你好，世界！";
    private const int CubeCount = 200;
    private const int ParticleCount = 260;
    private const float BurstInterval = 1.2f;

    private readonly RenderList _list;
    private readonly RenderMesh _road;
    private readonly RenderMesh _leftEdge;
    private readonly RenderMesh _rightEdge;
    private readonly RenderMesh _cubes;
    private readonly Particle[] _particles = new Particle[ParticleCount];
    private readonly List<Vector3> _trail = new();
    private readonly Random _random = new(7);
    private float _nextBurst;
    private float _fpsTime;
    private int _fpsFrames;
    private string _fpsText = "";

    public ShowcaseScene(RenderList list)
    {
        _list = list;
        var centres = new List<Vector3>();
        var rights = new List<Vector3>();
        for (float s = -24f; s <= 300f; s += 2f)
        {
            centres.Add(Centre(s));
            var ahead = Centre(s + 0.5f) - Centre(s - 0.5f);
            rights.Add(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead)));
        }
        _road = MeshBuild.Strip(centres, rights, 3f, i => i % 2 == 0 ? new Color(0.20f, 0.10f, 0.38f) : new Color(0.27f, 0.15f, 0.48f));
        _leftEdge = MeshBuild.Strip(centres.Select((c, i) => c - rights[i] * 3.1f + Vector3.UnitY * 0.02f).ToList(), rights, 0.15f, _ => Color.white);
        _rightEdge = MeshBuild.Strip(centres.Select((c, i) => c + rights[i] * 3.1f + Vector3.UnitY * 0.02f).ToList(), rights, 0.15f, _ => Color.white);

        var cubes = new List<(Vector3, float, Color)>();
        for (int i = 0; i < CubeCount; i++)
        {
            float s = 8f + i * 1.2f;
            float side = i % 2 == 0 ? -1f : 1f;
            float size = 0.6f + (float)_random.NextDouble() * 1.2f;
            var centre = Centre(s);
            var ahead = Centre(s + 0.5f) - Centre(s - 0.5f);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
            float lift = size * 0.5f + (float)_random.NextDouble() * 2.5f;
            cubes.Add((centre + right * side * (4.5f + (float)_random.NextDouble() * 5f) + Vector3.UnitY * lift, size, Neon(i * 0.137f)));
        }
        _cubes = MeshBuild.Cubes(cubes);

        list.Camera = new RenderCamera
        {
            Position = new Vector3(0f, 5f, -10f),
            Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 14f * MathF.PI / 180f),
            FieldOfView = 60f,
            Near = 0.3f,
            Far = 400f,
            Background = new Color(0.03f, 0.01f, 0.08f),
        };
        list.FogColor = new Color(0.03f, 0.01f, 0.08f);
        list.FogStart = 30f;
        list.FogEnd = 200f;
        list.Ambient = new Color(0.55f, 0.5f, 0.6f);
    }

    /// <summary>The road's centre line: curving left and right and slowly climbing.</summary>
    public static Vector3 Centre(float s) => new(9f * MathF.Sin(s / 35f), 0.04f * s + 1.5f * MathF.Sin(s / 50f), s);

    private static Color Neon(float hue)
    {
        hue -= MathF.Floor(hue);
        float h = hue * 6f;
        float x = 1f - MathF.Abs(h % 2f - 1f);
        var (r, g, b) = (int)h switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        return new Color(r, g, b);
    }

    /// <summary>Advances the effects and fills this frame's 3D view and text.</summary>
    public void Update(float time, float dt, UiDrawList ui, ITextMeasurer measurer, int screenWidth, int screenHeight)
    {
        _list.Clear();
        _list.Meshes.Add(new MeshDraw(_road, Matrix4x4.Identity, Color.white, Color.black, 1f, RenderBlend.Opaque));
        _list.Meshes.Add(new MeshDraw(_cubes, Matrix4x4.Identity, Color.white, new Color(0.15f, 0.15f, 0.15f), 1f, RenderBlend.Opaque));
        _list.Meshes.Add(new MeshDraw(_leftEdge, Matrix4x4.Identity, Color.black, new Color(0f, 0.9f, 1f), 1f, RenderBlend.Additive));
        _list.Meshes.Add(new MeshDraw(_rightEdge, Matrix4x4.Identity, Color.black, new Color(1f, 0.2f, 0.85f), 1f, RenderBlend.Additive));

        UpdateParticles(time, dt);
        UpdateTrail(time);
        UpdateText(dt, ui, measurer, screenWidth, screenHeight);
    }

    private void UpdateParticles(float time, float dt)
    {
        if (time >= _nextBurst)
        {
            _nextBurst = time + BurstInterval;
            var origin = Centre(22f) + new Vector3(0f, 3f, 0f);
            for (int i = 0; i < _particles.Length; i++)
            {
                var dir = new Vector3((float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f);
                if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
                dir = Vector3.Normalize(dir) * (3f + (float)_random.NextDouble() * 4f);
                float life = 1.2f + (float)_random.NextDouble() * 0.8f;
                _particles[i] = new Particle(origin, dir + Vector3.UnitY * 2f, life, life);
            }
        }
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Life <= 0f) continue;
            p.Life -= dt;
            p.Velocity += new Vector3(0f, -5f, 0f) * dt;
            p.Position += p.Velocity * dt;
            if (p.Life <= 0f) continue;
            float k = p.Life / p.MaxLife;
            _list.Particles.Add(new Billboard(p.Position, 0.5f + 0.7f * k, new Color(1f, 0.45f + 0.5f * k, 0.7f * k + 0.1f, 1f) * (0.4f + 0.6f * k)));
        }
    }

    private void UpdateTrail(float time)
    {
        var head = Centre(16f) + new Vector3(3.5f * MathF.Sin(time * 2.2f), 1.6f + 0.8f * MathF.Sin(time * 3.1f), 2f * MathF.Sin(time * 1.3f));
        _trail.Insert(0, head);
        if (_trail.Count > 90) _trail.RemoveAt(_trail.Count - 1);
        _list.Ribbons.Add(new Ribbon(_trail.ToArray(), 0.7f, 0.05f, new Color(0.2f, 1f, 0.6f), new Color(0f, 0.1f, 0.3f)));
    }

    private void UpdateText(float dt, UiDrawList ui, ITextMeasurer measurer, int width, int height)
    {
        _fpsTime += dt;
        _fpsFrames++;
        if (_fpsTime >= 0.5f)
        {
            _fpsText = $"{_fpsFrames / _fpsTime:0.0} FPS";
            _fpsTime = 0f;
            _fpsFrames = 0;
        }
        float size = MathF.Round(height * 0.034f);
        float w = measurer.MeasureWidth(Headline, size);
        float lineH = measurer.LineHeight(size);
        float top = height - height * 0.05f;
        var panel = new Rect(width / 2f - w / 2f - 16f, top - lineH - 12f, w + 32f, lineH + 24f);
        ui.Add(new UiDrawCommand { Kind = UiDrawCommandKind.RoundedRect, Rect = panel, CornerRadius = 14f, Color = new Color(0f, 0f, 0f, 0.55f) });
        ui.Add(new UiDrawCommand { Kind = UiDrawCommandKind.Text, Rect = new Rect(width / 2f - w / 2f, top - lineH, w, lineH), Text = Headline, FontSize = size, Color = Color.white });
        if (_fpsText.Length > 0)
        {
            float small = MathF.Round(height * 0.02f);
            ui.Add(new UiDrawCommand { Kind = UiDrawCommandKind.Text, Rect = new Rect(10f, 10f, measurer.MeasureWidth(_fpsText, small), measurer.LineHeight(small)), Text = _fpsText, FontSize = small, Color = new Color(0.8f, 1f, 0.8f) });
        }
    }

    private struct Particle(Vector3 position, Vector3 velocity, float life, float maxLife)
    {
        public Vector3 Position = position;
        public Vector3 Velocity = velocity;
        public float Life = life;
        public float MaxLife = maxLife;
    }
}
