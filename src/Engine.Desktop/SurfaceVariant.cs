using System.Globalization;
using Furrow.Engine.Backend;

namespace Furrow.Engine.Desktop;

/// <summary>
/// What a surface program is compiled for besides its kind: the pass's fog formula (0 none, 1 linear,
/// 2 exponential, 3 exponential squared), whether the material leans in the wind or carries snow, and
/// whether the surface has no texture of its own.
/// </summary>
/// <param name="Untextured">
/// Drawn without a texture: the fragment program takes the vertex colour as it stands instead of
/// multiplying it by the 1x1 white stand-in texture. The picture is the same to the bit; under software
/// GL a texture fetch is the dearest part of a pixel, and most of the farm (terrain, trees, buildings,
/// machines) is flat-coloured. Never set for the ground, whose looks are always sampled.
/// </param>
internal readonly record struct SurfaceVariant(int FogMode, bool Sway, bool Snow, bool Untextured = false)
{
    /// <summary>
    /// The variant drawing <paramref name="material"/> with <paramref name="kind"/> in a pass of <paramref name="fogMode"/>,
    /// <paramref name="textured"/> telling whether the draw binds a texture of its own.
    /// </summary>
    public static SurfaceVariant For(ShaderKind kind, Material material, int fogMode, bool textured = true) => new(
        fogMode,
        material.GetVector(SurfaceEffects.SwayProperty).X > 0f,
        // Only lit surfaces other than the ground take snow (the ground has its own snow look).
        kind is ShaderKind.Lit or ShaderKind.Transparent && material.GetVector(SurfaceEffects.SnowProperty).W > 0f,
        !textured && kind != ShaderKind.Ground);

    /// <summary>The preprocessor lines of this variant that the fragment program reads.</summary>
    public string FragmentDefines => Untextured ? "#define UNTEXTURED\n" : "";

    /// <summary>The preprocessor lines that compile this variant.</summary>
    public string Defines =>
        "#define FOG_MODE " + FogMode.ToString(CultureInfo.InvariantCulture) + "\n" + (Sway ? "#define SWAY\n" : "") + (Snow ? "#define SNOW\n" : "");
}
