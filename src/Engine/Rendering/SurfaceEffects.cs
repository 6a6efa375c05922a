using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Vertex effects a lit or unlit material can ask the renderer for, set as vector properties on the
/// material. They are worked out on the GPU from the vertex's world position, so thousands of swaying
/// leaves cost no CPU time and every object sharing the material moves together.
/// </summary>
public static class SurfaceEffects
{
    /// <summary>
    /// Wind sway: x = metres of sideways movement per metre of height above the ground (0 = off),
    /// y = angular frequency (radians per second), z = the ground height (world y, m) below which nothing
    /// moves, w = how fast the phase changes across the world (radians per metre), so neighbours sway out of step.
    /// </summary>
    public const string SwayProperty = "_Sway";

    /// <summary>
    /// Snow lying on upward-facing surfaces (lit kinds only): rgb = the snow's colour, a = how much of a
    /// level surface it covers (0..1); steep faces stay bare.
    /// </summary>
    public const string SnowProperty = "_SnowCover";

    /// <summary>The sway vector for <see cref="SwayProperty"/>.</summary>
    public static Vector4 Sway(float perMetre, float frequency, float groundY, float phasePerMetre) =>
        new(perMetre, frequency, groundY, phasePerMetre);
}
