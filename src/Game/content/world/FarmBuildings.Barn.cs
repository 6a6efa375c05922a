using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

internal static partial class FarmBuildings
{
    /// <summary>
    /// The red grain barn: walls and gambrel gables as one extruded profile along x, a grey roof band, white
    /// trim, the big dark doorway in the east gable (where the delivery volume lies) with its two leaves slid
    /// open, a loft door, side windows and a cupola on the ridge.
    /// </summary>
    private static void GrainBarn(Transform parent, Material material, FarmSolids solids)
    {
        var area = FarmLayout.GrainBarn;
        var kit = new SceneryKit();
        var half = area.Size.Y * 0.5f;
        var wall = FarmLayout.BarnWallHeight;
        var y0 = FarmLayout.GroundY;
        var centre = new Vector3(area.Centre.X, y0, area.Centre.Y);
        // Across the barn (outline x = world z offset), left to right over the top.
        var top = new Vector2[]
        {
            new(-half, wall), new(-half * 0.64f, wall + 3.6f), new(0f, wall + 5.4f), new(half * 0.64f, wall + 3.6f), new(half, wall),
        };
        var body = new List<Vector2> { new(half, 0f), new(-half, 0f) };
        body.AddRange(top);
        kit.Extrusion(body, area.Size.X, AlongX(centre), BarnRed);
        kit.Extrusion(RoofBand(top, 0.3f, 0.5f), area.Size.X + 1f, AlongX(centre), RoofGrey);

        var east = area.MaxX;
        var west = area.MinX;
        var doorZ = LevelTable.BarnDoor.Z;
        const float doorW = 6.4f;
        const float doorH = 5.6f;
        var outE = Vector3.UnitX;
        // The doorway and its frame; the leaves stand slid aside on their track.
        kit.Panel(new Vector3(east + 0.05f, y0 + doorH * 0.5f, doorZ), outE, doorW, doorH, Dark);
        kit.Box(new Vector3(east + 0.12f, y0 + doorH + 0.15f, doorZ), new Vector3(0.24f, 0.3f, doorW + 7f), Trim);
        foreach (var side in new[] { -1f, 1f })
        {
            var leafZ = doorZ + side * (doorW * 0.5f + 1.7f);
            kit.Box(new Vector3(east + 0.2f, y0 + doorH * 0.5f, leafZ), new Vector3(0.16f, doorH, 3.3f), BarnRed);
            var c0 = new Vector3(east + 0.3f, y0 + 0.2f, leafZ - 1.5f);
            var c1 = new Vector3(east + 0.3f, y0 + doorH - 0.2f, leafZ + 1.5f);
            kit.Beam(c0, c1, 0.16f, Trim);
            kit.Beam(new Vector3(c0.X, c1.Y, c0.Z), new Vector3(c0.X, c0.Y, c1.Z), 0.16f, Trim);
            kit.Box(new Vector3(east + 0.3f, y0 + doorH * 0.5f, leafZ - side * 1.55f), new Vector3(0.1f, doorH, 0.2f), Trim);
            kit.Box(new Vector3(east + 0.3f, y0 + doorH * 0.5f, leafZ + side * 1.55f), new Vector3(0.1f, doorH, 0.2f), Trim);
            kit.Box(new Vector3(east + 0.3f, y0 + doorH - 0.1f, leafZ), new Vector3(0.1f, 0.2f, 3.3f), Trim);
            kit.Box(new Vector3(east + 0.3f, y0 + 0.1f, leafZ), new Vector3(0.1f, 0.2f, 3.3f), Trim);
        }
        // The hay loft door high in each gable, with the hoist beam over the east one.
        foreach (var (x, n) in new[] { (east, 1f), (west, -1f) })
        {
            var loft = new Vector3(x + n * 0.05f, y0 + wall + 1.6f, doorZ);
            kit.Panel(loft + new Vector3(n * 0.02f, 0f, 0f), new Vector3(n, 0f, 0f), 2.9f, 2.7f, Trim);
            kit.Panel(loft + new Vector3(n * 0.05f, 0f, 0f), new Vector3(n, 0f, 0f), 2.4f, 2.2f, Dark);
        }
        kit.Box(new Vector3(east + 0.9f, y0 + wall + 4.1f, doorZ), new Vector3(1.8f, 0.3f, 0.3f), Wood);
        // White corner boards and eave trim.
        foreach (var x in new[] { west, east })
        {
            foreach (var z in new[] { area.MinZ, area.MaxZ })
                kit.Block(new Vector3(x, y0, z), new Vector3(0.35f, wall, 0.35f), Trim);
        }
        foreach (var z in new[] { area.MinZ, area.MaxZ })
            kit.Box(new Vector3(centre.X, y0 + wall - 0.15f, z), new Vector3(area.Size.X, 0.3f, 0.3f), Trim);
        // Windows along both long sides.
        for (var i = 0; i < 4; i++)
        {
            var x = west + area.Size.X * (i + 0.5f) / 4f;
            Window(kit, new Vector3(x, y0 + 3.8f, area.MinZ), -Vector3.UnitZ, 1.2f, 1.2f);
            Window(kit, new Vector3(x, y0 + 3.8f, area.MaxZ), Vector3.UnitZ, 1.2f, 1.2f);
        }
        // A small cupola on the ridge.
        var ridge = new Vector3(centre.X, y0 + wall + 5.4f, centre.Z);
        kit.Block(ridge - new Vector3(0f, 0.4f, 0f), new Vector3(1.8f, 1.9f, 1.8f), Trim);
        kit.Cone(ridge + new Vector3(0f, 1.5f, 0f), 1.6f, 1.4f, 4, RoofGrey, 0.5f);
        kit.Beam(ridge + new Vector3(0f, 2.9f, 0f), ridge + new Vector3(0f, 3.9f, 0f), 0.08f, DarkSteel);
        kit.Build("Grain Barn", material, parent);

        solids.Add("Grain Barn", area, wall + 5.4f);
    }
}
