using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

internal static partial class FarmBuildings
{
    /// <summary>
    /// The machine shed: green sheet walls on three sides, a shallow grey roof on steel posts, open to the
    /// yard on the north, a dark concrete floor and a few drums and a bench inside.
    /// </summary>
    private static void MachineShed(Transform parent, Material material, FarmSolids solids)
    {
        var a = FarmLayout.MachineShed;
        var kit = new SceneryKit();
        var y0 = FarmLayout.GroundY;
        const float backH = 4.6f;
        const float frontH = 5.4f;
        const float t = 0.25f;
        // Walls: back (south) and the two ends, their tops following the roof slope.
        kit.Block(new Vector3(a.Centre.X, y0, a.MinZ + t * 0.5f), new Vector3(a.Size.X, backH, t), ShedGreen);
        foreach (var x in new[] { a.MinX + t * 0.5f, a.MaxX - t * 0.5f })
        {
            var side = new List<Vector2> { new(a.MinZ, 0f), new(a.MaxZ, 0f), new(a.MaxZ, frontH), new(a.MinZ, backH) };
            // Outline x = world z here, so sweep it along world x by turning it a quarter.
            kit.Extrusion(side, t, Matrix4x4.CreateRotationY(-MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(x, y0, 0f), ShedGreen);
        }
        // Ribs on the walls read as sheet metal from the yard.
        for (var x = a.MinX + 1f; x < a.MaxX; x += 2f)
            kit.Box(new Vector3(x, y0 + backH * 0.5f, a.MinZ - 0.05f), new Vector3(0.12f, backH, 0.1f), SceneryKit.Shade(ShedGreen, 0.82f));
        // Posts along the open front.
        for (var i = 0; i <= 4; i++)
        {
            var x = a.MinX + 0.2f + (a.Size.X - 0.4f) * i / 4f;
            kit.Block(new Vector3(x, y0, a.MaxZ - 0.2f), new Vector3(0.25f, frontH, 0.25f), DarkSteel);
            solids.Add("Shed Post", new Vector3(x, y0, a.MaxZ - 0.2f), new Vector3(0.3f, frontH, 0.3f));
        }
        kit.Box(new Vector3(a.Centre.X, y0 + frontH - 0.2f, a.MaxZ - 0.2f), new Vector3(a.Size.X, 0.4f, 0.3f), DarkSteel);
        // The roof: one slab rising from the back to the front, a little larger than the walls.
        var rise = MathF.Atan2(frontH - backH, a.Size.Y);
        var roof = Matrix4x4.CreateRotationX(-rise) * Matrix4x4.CreateTranslation(a.Centre.X, y0 + (frontH + backH) * 0.5f + 0.15f, a.Centre.Y);
        kit.Box(roof, new Vector3(a.Size.X + 0.8f, 0.2f, a.Size.Y / MathF.Cos(rise) + 0.8f), RoofGrey, bottom: true);
        // Inside: a dark floor, a bench and fuel drums.
        var floorY = FarmLayout.GroundY + 0.03f;
        kit.FlatQuad(new(a.MinX, floorY, a.MinZ), new(a.MaxX, floorY, a.MinZ), new(a.MaxX, floorY, a.MaxZ), new(a.MinX, floorY, a.MaxZ), new Color(0.42f, 0.42f, 0.42f));
        kit.Block(new Vector3(a.MinX + 3f, y0, a.MinZ + 0.8f), new Vector3(4f, 0.9f, 1f), Wood);
        for (var i = 0; i < 3; i++)
            kit.Prism(new Vector3(a.MaxX - 1.2f - i * 0.7f, y0, a.MinZ + 0.8f), 0.3f, 0.9f, 8, i == 1 ? new Color(0.2f, 0.35f, 0.6f) : new Color(0.7f, 0.2f, 0.15f));
        kit.Build("Machine Shed", material, parent);

        solids.Add("Shed Back Wall", new Vector3(a.Centre.X, y0, a.MinZ + t * 0.5f), new Vector3(a.Size.X, backH, t));
        solids.Add("Shed Side Wall", new Vector3(a.MinX + t * 0.5f, y0, a.Centre.Y), new Vector3(t, frontH, a.Size.Y));
        solids.Add("Shed Side Wall", new Vector3(a.MaxX - t * 0.5f, y0, a.Centre.Y), new Vector3(t, frontH, a.Size.Y));
    }

    /// <summary>
    /// The farmhouse: two cream storeys on a stone footing, a red tiled gable roof along x, a brick chimney,
    /// windows all round and the front door with a small porch roof facing the yard.
    /// </summary>
    private static void Farmhouse(Transform parent, Material material, FarmSolids solids)
    {
        var a = FarmLayout.Farmhouse;
        var kit = new SceneryKit();
        var y0 = FarmLayout.GroundY;
        const float wall = 6f;
        const float ridge = 3.4f;
        var c = new Vector3(a.Centre.X, y0, a.Centre.Y);
        kit.Block(c, new Vector3(a.Size.X + 0.2f, 0.6f, a.Size.Y + 0.2f), Stone);
        kit.Block(c + new Vector3(0f, 0.6f, 0f), new Vector3(a.Size.X, wall - 0.6f, a.Size.Y), Cream);
        var halfD = a.Size.Y * 0.5f;
        // Gable ends in the wall colour, then the tiled roof over them.
        var gable = new List<Vector2> { new(halfD, 0f), new(0f, ridge), new(-halfD, 0f) };
        kit.Extrusion(gable, a.Size.X, AlongX(c + new Vector3(0f, wall, 0f)), Cream);
        var top = new Vector2[] { new(-halfD, 0f), new(0f, ridge), new(halfD, 0f) };
        kit.Extrusion(RoofBand(top, 0.28f, 0.6f), a.Size.X + 1f, AlongX(c + new Vector3(0f, wall, 0f)), Tiles);
        kit.Block(new Vector3(a.MaxX - 2.5f, y0 + wall, a.Centre.Y + 1.5f), new Vector3(0.9f, ridge + 1.2f, 0.9f), Brick);
        // Windows: two storeys on the long sides, one column on each end.
        foreach (var (z, n) in new[] { (a.MaxZ, Vector3.UnitZ), (a.MinZ, -Vector3.UnitZ) })
        {
            for (var i = 0; i < 4; i++)
            {
                var x = a.MinX + a.Size.X * (i + 0.5f) / 4f;
                if (n.Z > 0f && i == 1)
                    continue; // the front door is here
                Window(kit, new Vector3(x, y0 + 2f, z), n, 1.1f, 1.3f);
                Window(kit, new Vector3(x, y0 + 4.6f, z), n, 1.1f, 1.2f);
            }
        }
        foreach (var (x, n) in new[] { (a.MaxX, Vector3.UnitX), (a.MinX, -Vector3.UnitX) })
        {
            Window(kit, new Vector3(x, y0 + 2f, a.Centre.Y), n, 1.1f, 1.3f);
            Window(kit, new Vector3(x, y0 + 4.6f, a.Centre.Y), n, 1.1f, 1.2f);
            Window(kit, new Vector3(x, y0 + wall + 1.2f, a.Centre.Y), n, 0.8f, 0.8f);
        }
        var doorX = a.MinX + a.Size.X * 1.5f / 4f;
        kit.Panel(new Vector3(doorX, y0 + 1.15f + 0.3f, a.MaxZ + 0.04f), Vector3.UnitZ, 1.4f, 2.5f, Trim);
        kit.Panel(new Vector3(doorX, y0 + 1.1f + 0.3f, a.MaxZ + 0.07f), Vector3.UnitZ, 1.0f, 2.2f, new Color(0.3f, 0.42f, 0.3f));
        var porch = Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(doorX, y0 + 3.1f, a.MaxZ + 0.8f);
        kit.Box(porch, new Vector3(2.6f, 0.15f, 1.8f), Tiles, bottom: true);
        foreach (var dx in new[] { -1.1f, 1.1f })
            kit.Block(new Vector3(doorX + dx, y0, a.MaxZ + 1.5f), new Vector3(0.14f, 2.8f, 0.14f), Trim);
        kit.Block(new Vector3(doorX, y0, a.MaxZ + 0.9f), new Vector3(2.4f, 0.2f, 1.6f), Stone);
        kit.Build("Farmhouse", material, parent);

        solids.Add("Farmhouse", a, wall + ridge);
    }
}
