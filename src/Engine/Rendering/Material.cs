using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// How a surface looks: a built-in shader kind, a colour, a main texture with offset and scale, plus
/// named colour, float, vector and texture properties for the shader kinds that read them (the sky
/// reads "_TopColor", "_HorizonColor", "_BottomColor"; the ground reads "_Color1".."_Color4").
/// Several renderers may share one material: changing it changes all of them; a renderer's
/// <see cref="Renderer.material"/> is that renderer's own copy.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, Texture?> _textures = new();
    private int _renderQueue = -1;

    public Material(ShaderKind kind = ShaderKind.Lit)
    {
        shaderKind = kind;
        name = kind.ToString();
        doubleSided = kind is ShaderKind.Particles or ShaderKind.Cutout;
    }

    public Material(ShaderKind kind, Color color) : this(kind)
    {
        this.color = color;
    }

    /// <summary>A copy of every setting and property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shaderKind = source.shaderKind;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        doubleSided = source.doubleSided;
        enableInstancing = source.enableInstancing;
        _renderQueue = source._renderQueue;
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        foreach (var (k, v) in source._vectors)
            _vectors[k] = v;
        foreach (var (k, v) in source._textures)
            _textures[k] = v;
    }

    public ShaderKind shaderKind { get; set; }

    /// <summary>Multiplies vertex colours and the texture (alpha matters for transparent kinds).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>The texture of the surface (null = plain white).</summary>
    public Texture? mainTexture { get; set; }

    /// <summary>Added to texture coordinates after scaling (scrolling textures).</summary>
    public Vector2 mainTextureOffset { get; set; }

    /// <summary>Texture repeats across the surface.</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    /// <summary>Draw back faces too (sprites, particles, thin leaves).</summary>
    public bool doubleSided { get; set; }

    /// <summary>Lets the renderer draw many objects with this material and the same mesh in one call.</summary>
    public bool enableInstancing { get; set; } = true;

    /// <summary>
    /// Drawing order: lower first. Defaults by kind: sky 1000, opaque 2000, cutout 2450, transparent 3000,
    /// particles 3100. From 2500 up objects are drawn after all opaque ones, sorted back to front.
    /// </summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : DefaultQueue(shaderKind);
        set => _renderQueue = value;
    }

    private static int DefaultQueue(ShaderKind kind) => kind switch
    {
        ShaderKind.Skybox => 1000,
        ShaderKind.Cutout => 2450,
        ShaderKind.Transparent => 3000,
        ShaderKind.Particles => 3100,
        _ => 2000,
    };

    /// <summary>Whether objects with this material are blended and sorted back to front.</summary>
    internal bool IsBlended => renderQueue >= 2500;

    // ---- named properties ----

    public bool HasProperty(string property) =>
        property is ColorProperty or MainTextureProperty || _colors.ContainsKey(property) || _floats.ContainsKey(property)
        || _vectors.ContainsKey(property) || _textures.ContainsKey(property);

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty)
            color = value;
        else
            _colors[property] = value;
    }

    /// <summary>The named colour, or white when the property was never set.</summary>
    public Color GetColor(string property) =>
        property == ColorProperty ? color : _colors.TryGetValue(property, out var c) ? c : Color.white;

    internal bool TryGetColor(string property, out Color value)
    {
        if (property == ColorProperty)
        {
            value = color;
            return true;
        }
        return _colors.TryGetValue(property, out value);
    }

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    internal float GetFloat(string property, float fallback) => _floats.TryGetValue(property, out var f) ? f : fallback;

    public void SetVector(string property, Vector4 value) => _vectors[property] = value;

    public Vector4 GetVector(string property) => _vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetTexture(string property, Texture? value)
    {
        if (property == MainTextureProperty)
            mainTexture = value;
        else
            _textures[property] = value;
    }

    public Texture? GetTexture(string property) =>
        property == MainTextureProperty ? mainTexture : _textures.TryGetValue(property, out var t) ? t : null;

    // ---- shared defaults ----

    private static Material? _default;
    private static Material? _sprite;

    /// <summary>White lit material used by renderers that have none.</summary>
    public static Material Default => _default is { IsAlive: true } ? _default : _default = new Material(ShaderKind.Lit) { name = "Default" };

    /// <summary>The material sprite renderers use unless given one: unlit, alpha tested, double sided.</summary>
    public static Material DefaultSprite => _sprite is { IsAlive: true } ? _sprite : _sprite = new Material(ShaderKind.Cutout) { name = "Sprite" };

    public override string ToString() => $"{name} (Material {shaderKind})";
}
