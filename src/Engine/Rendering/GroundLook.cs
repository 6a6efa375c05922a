namespace Furrow.Engine;

/// <summary>
/// The material properties the <see cref="ShaderKind.Ground"/> kind reads. A ground surface shows a
/// base look and up to four layer looks; the red, green, blue and alpha vertex colour channels are the
/// weights of layers 1..4 (0..1 each; where they add up to more than 1 they share it out) and the
/// remainder is the base look. Look 0 is the material's own texture and colour
/// (<see cref="Material.mainTexture"/>, <see cref="Material.color"/>); look n (1..4) is the texture
/// "_Tex<em>n</em>" tinted by the colour "_Color<em>n</em>". Every look is sampled with the surface's
/// uvs (times <see cref="Material.mainTextureScale"/>), so one tiling serves all five. A texture's
/// alpha is the height of its relief (0 low, 1 high): where looks meet, the higher one shows through
/// first, which turns the straight edges of painted vertices into ragged soil edges.
/// </summary>
public static class GroundLook
{
    /// <summary>Number of layer looks over the base look, one per vertex colour channel.</summary>
    public const int Layers = 4;

    private static readonly string[] TextureNames = { Material.MainTextureProperty, "_Tex1", "_Tex2", "_Tex3", "_Tex4" };
    private static readonly string[] ColorNames = { Material.ColorProperty, "_Color1", "_Color2", "_Color3", "_Color4" };

    /// <summary>The texture property of look <paramref name="look"/> (0 = base, 1..4 = the r, g, b, a layers).</summary>
    public static string TextureProperty(int look) => TextureNames[Check(look)];

    /// <summary>The colour property of look <paramref name="look"/> (0 = base, 1..4 = the r, g, b, a layers).</summary>
    public static string ColorProperty(int look) => ColorNames[Check(look)];

    /// <summary>Sets the texture and tint of look <paramref name="look"/> on <paramref name="material"/>.</summary>
    public static void Set(Material material, int look, Texture? texture, Color tint)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetTexture(TextureProperty(look), texture);
        material.SetColor(ColorProperty(look), tint);
    }

    private static int Check(int look) =>
        (uint)look <= Layers ? look : throw new ArgumentOutOfRangeException(nameof(look), $"ground looks are 0..{Layers}, not {look}");
}
