using System.Globalization;
using Furrow.Engine.Backend;

namespace Furrow.Engine.Desktop;

/// <summary>
/// What a surface program is compiled for besides its kind: the pass's fog formula (0 none, 1 linear,
/// 2 exponential, 3 exponential squared) and whether the material leans in the wind or carries snow.
/// </summary>
internal readonly record struct SurfaceVariant(int FogMode, bool Sway, bool Snow)
{
    /// <summary>The variant drawing <paramref name="material"/> with <paramref name="kind"/> in a pass of <paramref name="fogMode"/>.</summary>
    public static SurfaceVariant For(ShaderKind kind, Material material, int fogMode) => new(
        fogMode,
        material.GetVector(SurfaceEffects.SwayProperty).X > 0f,
        // Only lit surfaces other than the ground take snow (the ground has its own snow look).
        kind is ShaderKind.Lit or ShaderKind.Transparent && material.GetVector(SurfaceEffects.SnowProperty).W > 0f);

    /// <summary>A small number telling variants apart (fog mode in the low bits).</summary>
    public int Key => FogMode | (Sway ? 4 : 0) | (Snow ? 8 : 0);

    /// <summary>The preprocessor lines that compile this variant.</summary>
    public string Defines =>
        "#define FOG_MODE " + FogMode.ToString(CultureInfo.InvariantCulture) + "\n" + (Sway ? "#define SWAY\n" : "") + (Snow ? "#define SNOW\n" : "");
}
