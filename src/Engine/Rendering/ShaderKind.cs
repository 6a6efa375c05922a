namespace Furrow.Engine;

/// <summary>Which built-in shader a material draws with.</summary>
public enum ShaderKind
{
    /// <summary>Vertex colour x material colour x texture, one directional light plus ambient, fog.</summary>
    Lit,

    /// <summary>Vertex colour x material colour x texture, no lighting, fog.</summary>
    Unlit,

    /// <summary>Lit ground whose vertex colour channels choose between soil looks.</summary>
    Ground,

    /// <summary>Lit and alpha blended, drawn after opaque objects from back to front.</summary>
    Transparent,

    /// <summary>Unlit, alpha tested at 0.5: sprites and foliage that still batch like opaque objects.</summary>
    Cutout,

    /// <summary>Unlit camera-facing quads of particle emitters, alpha blended, no depth writes.</summary>
    Particles,

    /// <summary>The sky behind everything: a gradient from "_BottomColor" through "_HorizonColor" to "_TopColor".</summary>
    Skybox,
}
