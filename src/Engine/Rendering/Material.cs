using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// A shader with its inputs: a main colour ("_Color"), a main texture ("_MainTex") and any float, colour,
/// matrix and texture properties by name (such as "_Alpha"). Every change bumps <see cref="version"/>.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private Shader _shader;
    private int? _renderQueue;

    /// <summary>Property name of the main colour.</summary>
    public const string ColorProperty = "_Color";
    /// <summary>Property name of the main texture.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>Creates a material for a shader, white.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        name = shader.name;
        _colors[ColorProperty] = Color.white;
    }

    /// <summary>Copies another material's shader and every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        name = source.name;
        _renderQueue = source._renderQueue;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._matrices) _matrices[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
    }

    /// <summary>Bumped on every change.</summary>
    public int version { get; private set; }

    /// <summary>The shader.</summary>
    public Shader shader
    {
        get => _shader;
        set { ArgumentNullException.ThrowIfNull(value); _shader = value; version++; }
    }

    /// <summary>Main colour ("_Color").</summary>
    public Color color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }

    /// <summary>Main texture ("_MainTex").</summary>
    public Texture2D? mainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }

    /// <summary>Draw order; the shader's queue unless set (values of 2500 and above draw in the transparent pass).</summary>
    public int renderQueue { get => _renderQueue ?? _shader.renderQueue; set { _renderQueue = value; version++; } }

    /// <summary>True when any property of that name was set.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _matrices.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) { _floats[name] = value; version++; }
    /// <summary>A float property; 0 when unset.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color value) { _colors[name] = value; version++; }
    /// <summary>A colour property; transparent black when unset (white for "_Color").</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : default;
    /// <summary>Sets a matrix property.</summary>
    public void SetMatrix(string name, Matrix4x4 value) { _matrices[name] = value; version++; }
    /// <summary>A matrix property; identity when unset.</summary>
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;
    /// <summary>Sets a texture property.</summary>
    public void SetTexture(string name, Texture2D? value) { _textures[name] = value; version++; }
    /// <summary>A texture property; null when unset.</summary>
    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Every float property (for the backend's uniforms).</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;
    /// <summary>Every colour property.</summary>
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    /// <summary>Every matrix property.</summary>
    public IReadOnlyDictionary<string, Matrix4x4> Matrices => _matrices;
    /// <summary>Every texture property.</summary>
    public IReadOnlyDictionary<string, Texture2D?> Textures => _textures;
}
