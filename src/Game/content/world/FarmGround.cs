using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The land: flat grass where the machines drive (one solid box carries them) and rolling hills in a
/// patchwork of meadows, crops and woods beyond <see cref="FarmLayout.HillStart"/>, so the horizon is
/// never a bare plane. The hills do not collide; they are far outside the driving area.
/// </summary>
internal static class FarmGround
{
    /// <summary>
    /// Ground the farm covers with something flat of its own (the yard, the barn apron), shrunk a little so
    /// no gap opens at their edges: no grass is drawn there, so those pixels are shaded once. (Not under the
    /// fields: scenes without fields, like the menu, would show holes.)
    /// </summary>
    private static readonly FarmLayout.Area[] Holes = MakeHoles();

    /// <summary>Grid lines along x and z: 40 m cells over the flat middle, coarser out towards the edge, plus the edges of the holes.</summary>
    private static readonly float[] XLines = MakeLines(Holes.SelectMany(h => new[] { h.MinX, h.MaxX }));

    private static readonly float[] ZLines = MakeLines(Holes.SelectMany(h => new[] { h.MinZ, h.MaxZ }));

    /// <summary>Drawn chunks per axis (each culled on its own).</summary>
    private const int ChunksPerAxis = 3;

    private static readonly Color Grass = new(0.4f, 0.58f, 0.24f);
    private static readonly Color GrassDry = new(0.57f, 0.62f, 0.31f);
    private static readonly Color GrassLush = new(0.27f, 0.48f, 0.18f);

    /// <summary>Far fields and woods on the hills.</summary>
    private static readonly Color[] Patchwork =
    {
        new(0.4f, 0.58f, 0.24f), new(0.34f, 0.52f, 0.22f), new(0.62f, 0.62f, 0.32f), new(0.72f, 0.66f, 0.36f),
        new(0.24f, 0.4f, 0.18f), new(0.22f, 0.37f, 0.17f), new(0.47f, 0.6f, 0.27f), new(0.55f, 0.44f, 0.3f),
    };

    public static void Build(Transform parent)
    {
        var root = new GameObject("Ground");
        root.transform.SetParent(parent, false);

        // The machines drive on a plain box: exact, cheap, and flat wherever they can go.
        var solid = new GameObject("Solid Ground");
        solid.transform.SetParent(root.transform, false);
        solid.transform.position = new Vector3(0f, FarmLayout.GroundY, 0f);
        var box = solid.AddComponent<BoxCollider>();
        box.size = new Vector3(FarmLayout.SolidGroundSize, 1f, FarmLayout.SolidGroundSize);
        box.center = new Vector3(0f, -0.5f, 0f);

        var material = new Material(ShaderKind.Lit) { name = "Terrain" };
        var cellsX = XLines.Length - 1;
        var cellsZ = ZLines.Length - 1;
        var perX = (cellsX + ChunksPerAxis - 1) / ChunksPerAxis;
        var perZ = (cellsZ + ChunksPerAxis - 1) / ChunksPerAxis;
        for (var cz = 0; cz < ChunksPerAxis; cz++)
        {
            for (var cx = 0; cx < ChunksPerAxis; cx++)
            {
                var kit = new SceneryKit();
                for (var j = cz * perZ; j < Math.Min(cellsZ, (cz + 1) * perZ); j++)
                {
                    for (var i = cx * perX; i < Math.Min(cellsX, (cx + 1) * perX); i++)
                        Cell(kit, i, j);
                }
                if (!kit.IsEmpty)
                    kit.Build($"Terrain {cx},{cz}", material, root.transform);
            }
        }
    }

    /// <summary>Height of the land at (x, z): the flat ground inside the hill ring and along the valley of the road and rail.</summary>
    public static float Height(float x, float z)
    {
        var r = Vector2.Distance(new Vector2(x, z), FarmLayout.FarmCentre);
        var rise = FarmNoise.SmoothStep(FarmLayout.HillStart, FarmLayout.HillFull, r);
        if (rise <= 0f)
            return FarmLayout.GroundY;
        var valley = FarmNoise.SmoothStep(FarmLayout.ValleyHalfWidth, FarmLayout.ValleyHalfWidth + 70f, MathF.Abs(z - FarmLayout.ValleyZ));
        var n = FarmNoise.Fbm(x / 230f, z / 230f, 5);
        var swell = 6f + 62f * n * n + 10f * FarmNoise.SmoothStep(420f, 850f, r);
        return FarmLayout.GroundY + rise * valley * swell;
    }

    /// <summary>
    /// Height of the drawn land at (x, z): the facets between grid points, which lie a little above or
    /// below <see cref="Height"/> on the hills. Things standing on the hills use this so they neither float nor sink.
    /// </summary>
    public static float SurfaceHeight(float x, float z)
    {
        var i = Cell(XLines, x);
        var j = Cell(ZLines, z);
        if (i < 0 || j < 0)
            return Height(x, z);
        var x0 = XLines[i];
        var x1 = XLines[i + 1];
        var z0 = ZLines[j];
        var z1 = ZLines[j + 1];
        var u = (x - x0) / (x1 - x0);
        var v = (z - z0) / (z1 - z0);
        var ha = Height(x0, z0);
        var hb = Height(x1, z0);
        var hc = Height(x1, z1);
        var hd = Height(x0, z1);
        if (((i + j) & 1) == 0)
        {
            // Split along a-c.
            return u >= v ? ha + (hb - ha) * u + (hc - hb) * v : ha + (hc - hd) * u + (hd - ha) * v;
        }
        // Split along b-d.
        return u + v <= 1f ? ha + (hb - ha) * u + (hd - ha) * v : hc + (hd - hc) * (1f - u) + (hb - hc) * (1f - v);
    }

    private static int Cell(float[] lines, float value)
    {
        if (value < lines[0] || value > lines[^1])
            return -1;
        var k = Array.BinarySearch(lines, value);
        if (k < 0)
            k = ~k - 1;
        return Math.Min(k, lines.Length - 2);
    }

    private static void Cell(SceneryKit kit, int i, int j)
    {
        var x0 = XLines[i];
        var x1 = XLines[i + 1];
        var z0 = ZLines[j];
        var z1 = ZLines[j + 1];
        var centre = new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
        if (Holes.Any(h => h.Contains(centre.X, centre.Y)))
            return;
        var a = Point(x0, z0);
        var b = Point(x1, z0);
        var c = Point(x1, z1);
        var d = Point(x0, z1);
        var mid = new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
        var far = Vector2.Distance(mid, FarmLayout.FarmCentre) > FarmLayout.HillStart + 40f;
        // Alternate the diagonal so the facets of the hills do not all lean the same way.
        var flip = ((i + j) & 1) == 0;
        if (far)
        {
            // Flat patches of far fields and woods, one colour per cell.
            var pick = FarmNoise.Hash(i, j, 3);
            var colour = Patchwork[(int)(pick * Patchwork.Length) % Patchwork.Length];
            var shade = 0.94f + 0.1f * FarmNoise.Hash(i, j, 4);
            colour = SceneryKit.Shade(colour, shade);
            if (flip)
            {
                kit.Triangle(a, b, c, colour, Vector3.UnitY);
                kit.Triangle(a, c, d, colour, Vector3.UnitY);
            }
            else
            {
                kit.Triangle(a, b, d, colour, Vector3.UnitY);
                kit.Triangle(b, c, d, colour, Vector3.UnitY);
            }
            return;
        }
        var ca = Tint(a);
        var cb = Tint(b);
        var cc = Tint(c);
        var cd = Tint(d);
        if (flip)
        {
            kit.Triangle(a, b, c, ca, cb, cc, Vector3.UnitY);
            kit.Triangle(a, c, d, ca, cc, cd, Vector3.UnitY);
        }
        else
        {
            kit.Triangle(a, b, d, ca, cb, cd, Vector3.UnitY);
            kit.Triangle(b, c, d, cb, cc, cd, Vector3.UnitY);
        }
    }

    private static Vector3 Point(float x, float z) => new(x, Height(x, z), z);

    /// <summary>Meadow colour drifting between dry and lush patches tens of metres across.</summary>
    private static Color Tint(Vector3 p)
    {
        var n = FarmNoise.Fbm(p.X / 70f, p.Z / 70f, 9);
        var c = n < 0.5f ? Lerp(GrassLush, Grass, n * 2f) : Lerp(Grass, GrassDry, (n - 0.5f) * 2f);
        return c;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

    private static float[] MakeLines(IEnumerable<float> extra)
    {
        var lines = new List<float>();
        var outer = new[] { 250f, 300f, 360f, 430f, 510f, 600f, 720f, FarmLayout.TerrainHalfSize };
        for (var k = outer.Length - 1; k >= 0; k--)
            lines.Add(-outer[k]);
        for (var v = -200f; v <= 200f; v += 40f)
            lines.Add(v);
        lines.AddRange(outer);
        lines.AddRange(extra);
        return lines.Distinct().OrderBy(v => v).ToArray();
    }

    private static FarmLayout.Area[] MakeHoles()
    {
        return new[] { FarmLayout.Yard.Grow(-0.5f), FarmLayout.BarnApron.Grow(-0.5f) };
    }
}
