using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// The "Hidden/MotionBlur" image effect: the 3D view is drawn into its own target with a depth texture, then
/// copied into the frame through a shader that rebuilds each pixel's world position from its depth with the
/// current inverse view-projection ("_CurrentIVPMatrix"), projects it with the previous frame's
/// ("_PreviousVPMatrix") and averages samples along the screen motion, scaled by "_BlurSize". Window thread only.
/// </summary>
internal sealed unsafe class MotionBlurPass : IDisposable
{
    /// <summary>The shader name this pass implements.</summary>
    public const string ShaderName = "Hidden/MotionBlur";

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        uniform mat4 currentIVP;
        uniform mat4 previousVP;
        uniform float blurSize;
        uniform vec2 clipPlanes;
        out vec4 finalColor;
        void main()
        {
            float n = clipPlanes.x, f = clipPlanes.y;
            // GL depth to view distance, then to the engine's clip depth (0 at near, 1 at far).
            float zNdc = texture(depthTexture, fragTexCoord).r * 2.0 - 1.0;
            float dist = 2.0 * f * n / ((f + n) - zNdc * (f - n));
            float depth = f / (f - n) * (1.0 - n / dist);
            vec2 ndc = fragTexCoord * 2.0 - 1.0;
            // The engine's matrices are row-vector: multiply from the left.
            vec4 world = vec4(ndc, depth, 1.0) * currentIVP;
            world /= world.w;
            vec4 previous = world * previousVP;
            vec2 previousNdc = previous.xy / previous.w;
            vec2 velocity = (ndc - previousNdc) * 0.5 * blurSize;
            vec4 sum = vec4(0.0);
            const int samples = 8;
            for (int i = 0; i < samples; i++)
            {
                vec2 uv = clamp(fragTexCoord - velocity * (float(i) / float(samples - 1)), vec2(0.0), vec2(1.0));
                sum += texture(texture0, uv);
            }
            finalColor = vec4((sum / float(samples)).rgb, 1.0) * fragColor;
        }
        """;

    private readonly Rl.Shader _shader;
    private readonly int _locDepth, _locIvp, _locPrevious, _locBlur, _locClip;
    private RenderTexture2D _target;
    private bool _hasTarget;

    public MotionBlurPass()
    {
        _shader = Raylib.LoadShaderFromMemory((string?)null, Fragment);
        _locDepth = Raylib.GetShaderLocation(_shader, "depthTexture");
        _locIvp = Raylib.GetShaderLocation(_shader, "currentIVP");
        _locPrevious = Raylib.GetShaderLocation(_shader, "previousVP");
        _locBlur = Raylib.GetShaderLocation(_shader, "blurSize");
        _locClip = Raylib.GetShaderLocation(_shader, "clipPlanes");
    }

    /// <summary>Starts drawing the 3D view into the pass's own target of the given size.</summary>
    public void Begin(int width, int height)
    {
        EnsureTarget(width, height);
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the 3D view's target; call <see cref="Compose"/> inside the frame's target next.</summary>
    public void End() => Raylib.EndTextureMode();

    /// <summary>Draws the view blurred into the current target, stretched to <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Compose(Material material, Camera camera, int width, int height)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueMatrix(_shader, _locIvp, material.GetMatrix("_CurrentIVPMatrix"));
        Raylib.SetShaderValueMatrix(_shader, _locPrevious, material.GetMatrix("_PreviousVPMatrix"));
        Raylib.SetShaderValue(_shader, _locBlur, material.GetFloat("_BlurSize"), ShaderUniformDataType.Float);
        float near = Math.Max(0.001f, camera.nearClipPlane);
        Raylib.SetShaderValue(_shader, _locClip, new Vector2(near, Math.Max(near + 0.01f, camera.farClipPlane)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueTexture(_shader, _locDepth, _target.Depth);
        int w = _target.Texture.Width, h = _target.Texture.Height;
        // Stored bottom-up: a negative source height keeps the picture upright.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Rl.Color.White);
        Raylib.EndShaderMode();
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        // Raylib's own render textures keep depth in a render buffer; the blur must sample it, so build one with a depth texture.
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete) Debug.LogWarning("[Render] the motion-blur target is incomplete on this GPU");
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Rl.Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Rl.Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _hasTarget = true;
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        Raylib.UnloadShader(_shader);
    }
}
