using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The farm's buildings, each merged into one mesh of vertex-coloured parts (one batch per building, culled
/// on its own), with box colliders where a machine could touch them: the red grain barn with its big
/// east door, the open machine shed, the farmhouse, two silos, two grain bins and a water tower.
/// </summary>
internal static partial class FarmBuildings
{
    private static readonly Color BarnRed = new(0.62f, 0.15f, 0.11f);
    private static readonly Color Trim = new(0.94f, 0.93f, 0.88f);
    private static readonly Color RoofGrey = new(0.36f, 0.38f, 0.4f);
    private static readonly Color Dark = new(0.13f, 0.1f, 0.09f);
    private static readonly Color Glass = new(0.22f, 0.3f, 0.38f);
    private static readonly Color Steel = new(0.72f, 0.74f, 0.77f);
    private static readonly Color DarkSteel = new(0.3f, 0.31f, 0.33f);
    private static readonly Color Concrete = new(0.8f, 0.79f, 0.75f);
    private static readonly Color Cream = new(0.93f, 0.89f, 0.78f);
    private static readonly Color Tiles = new(0.55f, 0.22f, 0.16f);
    private static readonly Color Brick = new(0.55f, 0.3f, 0.24f);
    private static readonly Color Stone = new(0.52f, 0.5f, 0.47f);
    private static readonly Color ShedGreen = new(0.36f, 0.46f, 0.38f);
    private static readonly Color Wood = new(0.5f, 0.36f, 0.22f);

    public static void Build(Transform parent, FarmSolids solids)
    {
        var root = new GameObject("Buildings");
        root.transform.SetParent(parent, false);
        var material = new Material(ShaderKind.Lit) { name = "Buildings" };
        GrainBarn(root.transform, material, solids);
        MachineShed(root.transform, material, solids);
        Farmhouse(root.transform, material, solids);
        Silos(root.transform, material, solids);
        GrainBins(root.transform, material, solids);
        WaterTower(root.transform, material, solids);
    }

    /// <summary>
    /// Points of an open 2D line running left to right over the top of a profile, pushed outwards (to the
    /// line's left, i.e. up and away from the building) by <paramref name="by"/>, with mitred corners.
    /// </summary>
    private static Vector2[] Offset(IReadOnlyList<Vector2> line, float by)
    {
        var result = new Vector2[line.Count];
        for (var i = 0; i < line.Count; i++)
        {
            var prev = i > 0 ? line[i] - line[i - 1] : line[1] - line[0];
            var next = i + 1 < line.Count ? line[i + 1] - line[i] : line[i] - line[i - 1];
            var n0 = Vector2.Normalize(new Vector2(-prev.Y, prev.X));
            var n1 = Vector2.Normalize(new Vector2(-next.Y, next.X));
            var n = Vector2.Normalize(n0 + n1);
            var k = by / MathF.Max(0.3f, Vector2.Dot(n, n0));
            result[i] = line[i] + n * k;
        }
        return result;
    }

    /// <summary>A roof band: the top line of a profile thickened outwards, as one closed outline.</summary>
    private static List<Vector2> RoofBand(IReadOnlyList<Vector2> topLine, float thickness, float overhang)
    {
        var inner = new List<Vector2>(topLine);
        // Let the eaves run past the walls by the overhang, following the slope of the first and last pieces.
        var first = Vector2.Normalize(inner[0] - inner[1]);
        var last = Vector2.Normalize(inner[^1] - inner[^2]);
        inner[0] += first * overhang;
        inner[^1] += last * overhang;
        var outer = Offset(inner, thickness);
        var band = new List<Vector2>(inner);
        for (var i = outer.Length - 1; i >= 0; i--)
            band.Add(outer[i]);
        return band;
    }

    /// <summary>Turns an outline drawn across z (x of the outline = world z offset) into one swept along world x.</summary>
    private static Matrix4x4 AlongX(Vector3 centre) =>
        Matrix4x4.CreateRotationY(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(centre);

    /// <summary>A window with a light frame on a wall facing <paramref name="outward"/>.</summary>
    private static void Window(SceneryKit kit, Vector3 centre, Vector3 outward, float width, float height)
    {
        var n = Vector3.Normalize(outward);
        kit.Panel(centre + n * 0.04f, n, width + 0.3f, height + 0.3f, Trim);
        kit.Panel(centre + n * 0.07f, n, width, height, Glass);
    }
}
