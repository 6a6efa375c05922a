using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The rail line along the south edge of the farm: a ballast bed, sleepers (near the farm only, where
/// they can be told apart), two rails, telegraph poles, and a row of wagons standing on it. Static; the
/// wagons have box colliders, the bed none (it is barely half a metre high).
/// </summary>
internal static class RailLine
{
    private const float Gauge = 1.5f;
    private const float BedTop = 0.45f;
    private const float BedTopWidth = 3.2f;
    private const float BedBottomWidth = 5f;
    private const float RailTop = BedTop + 0.3f;
    private const float SleeperReach = 160f;
    private const float Piece = 25f;

    private static readonly Color Ballast = new(0.5f, 0.48f, 0.45f);
    private static readonly Color Sleeper = new(0.33f, 0.26f, 0.2f);
    private static readonly Color RailSteel = new(0.5f, 0.48f, 0.46f);
    private static readonly Color Pole = new(0.38f, 0.3f, 0.22f);
    private static readonly Color Iron = new(0.16f, 0.16f, 0.17f);

    public static void Build(Transform parent, FarmSolids solids)
    {
        var root = new GameObject("Rail Line");
        root.transform.SetParent(parent, false);
        var track = new SceneryChunks(150f);
        var z = FarmLayout.RailZ;
        var y0 = FarmLayout.GroundY;
        var end = FarmLayout.TerrainHalfSize;
        for (var x = -end; x < end; x += Piece)
        {
            var kit = track.At(x + Piece * 0.5f, z);
            var x1 = x + Piece;
            var ht = BedTopWidth * 0.5f;
            var hb = BedBottomWidth * 0.5f;
            var top = y0 + BedTop;
            kit.FlatQuad(new(x, top, z - ht), new(x1, top, z - ht), new(x1, top, z + ht), new(x, top, z + ht), Ballast);
            kit.Quad(new(x, y0, z - hb), new(x1, y0, z - hb), new(x1, top, z - ht), new(x, top, z - ht), SceneryKit.Shade(Ballast, 0.9f), -Vector3.UnitZ + Vector3.UnitY);
            kit.Quad(new(x, y0, z + hb), new(x1, y0, z + hb), new(x1, top, z + ht), new(x, top, z + ht), SceneryKit.Shade(Ballast, 0.9f), Vector3.UnitZ + Vector3.UnitY);
            foreach (var side in new[] { -1f, 1f })
            {
                var rz = z + side * Gauge * 0.5f;
                Rail(kit, x, x1, rz, y0 + RailTop);
            }
        }
        for (var x = -SleeperReach; x <= SleeperReach; x += 1.1f)
        {
            // Only the tops: the sleepers barely stand out of the ballast.
            var c = new Vector3(x, y0 + BedTop + 0.04f, z);
            var h = new Vector3(0.13f, 0f, 1.3f);
            track.At(x, z).FlatQuad(c + new Vector3(-h.X, 0f, -h.Z), c + new Vector3(h.X, 0f, -h.Z), c + new Vector3(h.X, 0f, h.Z), c + new Vector3(-h.X, 0f, h.Z), Sleeper);
        }
        // Telegraph poles on the north side of the line.
        for (var x = -300f; x <= 300f; x += 50f)
        {
            var foot = new Vector3(x, y0, z + 4.5f);
            var kit = track.At(x, z);
            kit.Prism(Matrix4x4.CreateTranslation(foot), 0.14f, 0.11f, 7.5f, 5, Pole);
            kit.Box(foot + new Vector3(0f, 7f, 0f), new Vector3(0.12f, 0.12f, 1.6f), Pole);
        }
        var material = new Material(ShaderKind.Lit) { name = "Rail" };
        track.Build("Rail", material, root.transform);

        var wagons = new SceneryKit();
        foreach (var (x, kind) in FarmLayout.Wagons)
        {
            Wagon(wagons, new Vector3(x, y0 + RailTop, z), kind);
            solids.Add("Wagon", new Vector3(x, y0, z), new Vector3(12f, 4.2f, 3f));
        }
        wagons.Build("Wagons", material, root.transform);
    }

    /// <summary>A rail from x0 to x1 at z: its top and both sides (a flat-bottom rail seen from above looks like a bar).</summary>
    private static void Rail(SceneryKit kit, float x0, float x1, float z, float top)
    {
        const float w = 0.04f;
        const float h = 0.15f;
        kit.FlatQuad(new(x0, top, z - w), new(x1, top, z - w), new(x1, top, z + w), new(x0, top, z + w), SceneryKit.Shade(RailSteel, 1.2f));
        foreach (var s in new[] { -1f, 1f })
            kit.Quad(new(x0, top - h, z + s * w), new(x1, top - h, z + s * w), new(x1, top, z + s * w), new(x0, top, z + s * w), RailSteel, new Vector3(0f, 0f, s));
    }

    /// <summary>A wagon 12 m long, its wheels resting on the rails at <paramref name="rails"/>.</summary>
    private static void Wagon(SceneryKit kit, Vector3 rails, FarmLayout.WagonKind kind)
    {
        const float length = 11.6f;
        var deck = rails + new Vector3(0f, 1.05f, 0f);
        // Two bogies: a dark frame and three visible wheels per side.
        foreach (var bx in new[] { -4f, 4f })
        {
            kit.Box(rails + new Vector3(bx, 0.5f, 0f), new Vector3(2.4f, 0.35f, 2f), Iron);
            foreach (var wx in new[] { -0.75f, 0.75f })
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // A wheel: a short six-sided drum whose cap faces out (the inside is never seen).
                    var m = Matrix4x4.CreateRotationX(side * MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(rails + new Vector3(bx + wx, 0.42f, side * (Gauge * 0.5f - 0.04f)));
                    kit.Prism(m, 0.42f, 0.42f, 0.12f, 6, Iron, top: true);
                }
            }
        }
        kit.Box(deck, new Vector3(length, 0.3f, 2.8f), Iron, bottom: true);
        foreach (var ex in new[] { -length * 0.5f - 0.3f, length * 0.5f + 0.3f })
            kit.Box(deck + new Vector3(ex, 0f, 0f), new Vector3(0.6f, 0.15f, 0.3f), Iron);
        var top = deck + new Vector3(0f, 0.15f, 0f);
        switch (kind)
        {
            case FarmLayout.WagonKind.Boxcar:
                var red = new Color(0.5f, 0.2f, 0.14f);
                kit.Block(top, new Vector3(length, 2.8f, 2.9f), red);
                kit.Box(top + new Vector3(0f, 2.9f, 0f), new Vector3(length + 0.2f, 0.2f, 3.1f), new Color(0.3f, 0.3f, 0.3f));
                foreach (var s in new[] { -1f, 1f })
                    kit.Panel(top + new Vector3(0f, 1.3f, s * 1.47f), new Vector3(0f, 0f, s), 2.6f, 2.4f, SceneryKit.Shade(red, 0.75f));
                break;
            case FarmLayout.WagonKind.Tank:
                var white = new Color(0.85f, 0.85f, 0.82f);
                kit.LyingCylinder(top + new Vector3(0f, 1.4f, 0f), 1.35f, length - 0.6f, 12, white, 90f, SceneryKit.Shade(white, 0.9f));
                kit.Prism(top + new Vector3(0f, 2.6f, 0f), 0.5f, 0.5f, 8, white);
                kit.Box(top + new Vector3(0f, 0.15f, 0f), new Vector3(length - 1f, 0.3f, 1.6f), Iron);
                break;
            case FarmLayout.WagonKind.Hopper:
                var grey = new Color(0.55f, 0.57f, 0.52f);
                var outline = new List<Vector2> { new(-1.2f, -0.6f), new(1.2f, -0.6f), new(1.45f, 2.6f), new(-1.45f, 2.6f) };
                kit.Extrusion(outline, length - 0.4f, Matrix4x4.CreateRotationY(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(top + new Vector3(0f, 0.6f, 0f)), grey);
                kit.FlatQuad(top + new Vector3(-5.3f, 3.22f, -1.3f), top + new Vector3(5.3f, 3.22f, -1.3f), top + new Vector3(5.3f, 3.22f, 1.3f), top + new Vector3(-5.3f, 3.22f, 1.3f), new Color(0.78f, 0.66f, 0.36f));
                break;
            case FarmLayout.WagonKind.Flat:
                var wood = new Color(0.55f, 0.42f, 0.28f);
                for (var i = 0; i < 3; i++)
                {
                    for (var j = 0; j < 3 - i; j++)
                        kit.LyingCylinder(top + new Vector3(0f, 0.3f + i * 0.52f, (j - (2 - i) * 0.5f) * 0.6f), 0.3f, length - 1f, 7, wood, 90f, new Color(0.75f, 0.62f, 0.42f));
                }
                foreach (var px in new[] { -5f, -1.7f, 1.7f, 5f })
                {
                    foreach (var s in new[] { -1f, 1f })
                        kit.Block(top + new Vector3(px, 0f, s * 1.25f), new Vector3(0.12f, 1.6f, 0.12f), Iron);
                }
                break;
        }
    }
}
