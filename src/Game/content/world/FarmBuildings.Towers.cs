/*
 * Builds the farm's round towers: silos, grain bins and a water tower. Each method collects its
 * parts in its own SceneryKit at the positions FarmLayout gives, registers simple boxes with
 * FarmSolids along the way, and calls the kit's Build last, so all parts of one kind end up under
 * one name. The methods don't depend on each other's results; they share only the material, the
 * parent and the class's colours. Heights are stacked by hand from the ground up, so changing one
 * part means moving those above it.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

internal static partial class FarmBuildings
{
    private const float SiloRadius = 3.2f;
    private const float SiloHeight = 15f;
    private const float BinRadius = 3.2f;
    private const float BinHeight = 6.2f;

    /// <summary>Two tall concrete silos with domed metal caps, hoops and a ladder, beside the grain barn.</summary>
    private static void Silos(Transform parent, Material material, FarmSolids solids)
    {
        var kit = new SceneryKit();
        var y0 = FarmLayout.GroundY;
        foreach (var p in FarmLayout.Silos)
        {
            var foot = new Vector3(p.X, y0, p.Y);
            kit.Prism(foot, SiloRadius, SiloHeight, 14, Concrete, top: false);
            // Hoops sit at 3, 6, 9 and 12 m; the strict comparison leaves out 15 m, where the cap
            // begins. The extra 0.06 m of radius keeps them proud of the wall.
            for (var h = 3f; h < SiloHeight; h += 3f)
                kit.Prism(Matrix4x4.CreateTranslation(foot + new Vector3(0f, h, 0f)), SiloRadius + 0.06f, SiloRadius + 0.06f, 0.25f, 14, SceneryKit.Shade(Concrete, 0.8f), top: false);
            // The dome is two tapering rings: 3.3 m in to 1.76 m, then 1.76 m in to 0.5 m. The top
            // radius here must equal the next ring's bottom radius or a step shows.
            kit.Prism(Matrix4x4.CreateTranslation(foot + new Vector3(0f, SiloHeight, 0f)), SiloRadius + 0.1f, SiloRadius * 0.55f, 1.6f, 14, Steel, top: false);
            kit.Prism(Matrix4x4.CreateTranslation(foot + new Vector3(0f, SiloHeight + 1.6f, 0f)), SiloRadius * 0.55f, 0.5f, 0.8f, 14, Steel);
            // The ladder faces the barn track.
            var ladder = foot + new Vector3(SiloRadius + 0.25f, 0f, 0f);
            kit.Block(ladder + new Vector3(0f, 0f, -0.25f), new Vector3(0.08f, SiloHeight, 0.08f), DarkSteel);
            kit.Block(ladder + new Vector3(0f, 0f, 0.25f), new Vector3(0.08f, SiloHeight, 0.08f), DarkSteel);
            solids.Add("Silo", foot, new Vector3(SiloRadius * 2f, SiloHeight, SiloRadius * 2f));
        }
        kit.Build("Silos", material, parent);
    }

    /// <summary>Two squat corrugated grain bins with conical roofs north-east of the yard.</summary>
    private static void GrainBins(Transform parent, Material material, FarmSolids solids)
    {
        var kit = new SceneryKit();
        var y0 = FarmLayout.GroundY;
        // Keep this even: panel 17 meets panel 0, and only an even count gives that pair different
        // shades too. The cone takes the same count so its edge follows the wall's facets.
        const int sides = 18;
        foreach (var p in FarmLayout.GrainBins)
        {
            var foot = new Vector3(p.X, y0, p.Y);
            kit.Block(foot, new Vector3(BinRadius * 2f + 0.8f, 0.3f, BinRadius * 2f + 0.8f), Concrete);
            // Alternate shades side by side read as corrugated sheet.
            for (var i = 0; i < sides; i++)
            {
                var a0 = i / (float)sides * MathF.Tau;
                var a1 = (i + 1) / (float)sides * MathF.Tau;
                var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * BinRadius;
                var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * BinRadius;
                var shade = SceneryKit.Shade(Steel, (i & 1) == 0 ? 1f : 0.88f);
                var b = foot + new Vector3(0f, 0.3f, 0f);
                // Both offsets are measured from the bin's axis, so their sum points outwards
                // through the middle of the panel.
                kit.Quad(b + d0, b + d1, b + d1 + new Vector3(0f, BinHeight, 0f), b + d0 + new Vector3(0f, BinHeight, 0f), shade, d0 + d1);
            }
            kit.Cone(foot + new Vector3(0f, BinHeight + 0.3f, 0f), BinRadius + 0.25f, 2.2f, sides, SceneryKit.Shade(Steel, 1.06f));
            // The collar starts 0.2 m below the cone's tip, where the roof is about 0.31 m in
            // radius, so its 0.4 m encloses the tip.
            kit.Prism(foot + new Vector3(0f, BinHeight + 2.3f, 0f), 0.4f, 0.5f, 6, DarkSteel);
            solids.Add("Grain Bin", foot, new Vector3(BinRadius * 2f + 0.8f, BinHeight + 2.5f, BinRadius * 2f + 0.8f));
        }
        // The auger from the ground up to the first bin's roof.
        var first = FarmLayout.GrainBins[0];
        // The lower end rests at the top of the 0.8 m block below. Needs at least one bin in the
        // layout.
        kit.Beam(new Vector3(first.X - 6f, y0 + 0.8f, first.Y - 4.5f), new Vector3(first.X - 0.5f, y0 + BinHeight + 2.3f, first.Y - 0.5f), 0.35f, DarkSteel);
        kit.Block(new Vector3(first.X - 6f, y0, first.Y - 4.5f), new Vector3(0.8f, 0.8f, 0.8f), DarkSteel);
        kit.Build("Grain Bins", material, parent);
    }

    /// <summary>The water tower: four splayed steel legs with cross braces carrying a round tank and a pointed roof.</summary>
    private static void WaterTower(Transform parent, Material material, FarmSolids solids)
    {
        var kit = new SceneryKit();
        var p = FarmLayout.WaterTower;
        var y0 = FarmLayout.GroundY;
        const float legTop = 11f;
        const float footSpread = 2.5f;
        const float topSpread = 1.7f;
        // Listed in order around the square, so each corner and the next share a side and the
        // braces never cut through the middle.
        var corners = new[] { new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(1f, 1f), new Vector2(-1f, 1f) };
        Vector3 Leg(Vector2 c, float h)
        {
            // Linear from 2.5 m at the ground to 1.7 m at the leg's top, e.g. 2.1 m at 5.5 m.
            // Braces use the same function, so their ends stay on the sloping legs.
            var spread = footSpread + (topSpread - footSpread) * (h / legTop);
            return new Vector3(p.X + c.X * spread, y0 + h, p.Y + c.Y * spread);
        }
        for (var i = 0; i < 4; i++)
        {
            var c = corners[i];
            var n = corners[(i + 1) % 4];
            kit.Beam(Leg(c, 0f), Leg(c, legTop), 0.3f, DarkSteel);
            kit.Beam(Leg(c, 1f), Leg(n, 5.5f), 0.1f, DarkSteel);
            kit.Beam(Leg(n, 1f), Leg(c, 5.5f), 0.1f, DarkSteel);
            kit.Beam(Leg(c, 5.5f), Leg(n, 10f), 0.1f, DarkSteel);
            kit.Beam(Leg(n, 5.5f), Leg(c, 10f), 0.1f, DarkSteel);
            // One upright box per foot, leaving the space between the legs open; it does not
            // follow the lean.
            solids.Add("Water Tower Leg", Leg(c, 0f) with { Y = y0 }, new Vector3(0.5f, legTop, 0.5f));
        }
        var tankFoot = new Vector3(p.X, y0 + legTop, p.Y);
        // The underside is closed because the tank stands on open legs and can be seen from below.
        kit.Prism(Matrix4x4.CreateTranslation(tankFoot), 2.9f, 2.9f, 4f, 16, new Color(0.78f, 0.3f, 0.22f), top: false, bottom: true);
        kit.Prism(Matrix4x4.CreateTranslation(tankFoot + new Vector3(0f, 1.9f, 0f)), 2.95f, 2.95f, 0.25f, 16, Trim, top: false);
        kit.Cone(tankFoot + new Vector3(0f, 4f, 0f), 3.2f, 1.8f, 16, RoofGrey);
        kit.Beam(tankFoot + new Vector3(0f, 5.8f, 0f), tankFoot + new Vector3(0f, 6.6f, 0f), 0.1f, DarkSteel);
        kit.Build("Water Tower", material, parent);
    }
}
