namespace Tamborin.Engine;

/// <summary>
/// A named shader. Headless it is only a name, a blend mode and a default render queue; the backend maps the
/// name to a GPU program. <see cref="Find"/> knows the built-in names and any registered with <see cref="Register"/>.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> _known = new(StringComparer.Ordinal);

    static Shader()
    {
        Register("Standard", ShaderBlend.Opaque);
        Register("Unlit/Color", ShaderBlend.Opaque);
        Register("Unlit/Texture", ShaderBlend.Opaque);
        Register("Unlit/Transparent", ShaderBlend.Transparent);
        Register("Sprites/Default", ShaderBlend.Transparent);
        Register("UI/Default", ShaderBlend.Transparent);
        Register("Particles/Alpha Blended", ShaderBlend.Transparent);
        Register("Particles/Additive", ShaderBlend.Additive);
        Register("Legacy Shaders/Particles/Additive", ShaderBlend.Additive);
        Register("Hidden/MotionBlur", ShaderBlend.Opaque);
    }

    private Shader(string name, ShaderBlend blend, int renderQueue)
    {
        this.name = name;
        this.blend = blend;
        this.renderQueue = renderQueue;
    }

    /// <summary>The shader's name ("Standard", "Particles/Additive", …).</summary>
    public string name { get; }
    /// <summary>How it blends.</summary>
    public ShaderBlend blend { get; }
    /// <summary>Default draw order: 2000 opaque, 3000 transparent and additive.</summary>
    public int renderQueue { get; }
    /// <summary>True: every known shader can be drawn by the backends.</summary>
    public bool isSupported => true;

    /// <summary>The shader of that name, or null (with a warning) when the name is unknown.</summary>
    public static Shader? Find(string name)
    {
        lock (_known)
        {
            if (name is not null && _known.TryGetValue(name, out var shader)) return shader;
        }
        Debug.LogWarning($"[Render] Unknown shader '{name}'");
        return null;
    }

    /// <summary>Makes a shader name known (a backend adds its own programs here); returns the shader.</summary>
    public static Shader Register(string name, ShaderBlend blend, int? renderQueue = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_known)
        {
            var shader = new Shader(name, blend, renderQueue ?? (blend == ShaderBlend.Opaque ? 2000 : 3000));
            _known[name] = shader;
            return shader;
        }
    }

    /// <inheritdoc />
    public override string ToString() => name;
}
