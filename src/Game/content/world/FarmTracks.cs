using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The gravel yard, the concrete barn apron, the tracks and the road: flat strips a few centimetres above
/// the grass (below the fields' ground at 0), coloured across their width by vertex colours (ruts, edge
/// lines). No colliders: the solid ground carries the machines everywhere.
/// </summary>
internal static class FarmTracks
{
    /// <summary>Heights above the grass: the yard lowest, each track a little above the one before so crossings never flicker.</summary>
    private const float YardY = -0.036f;
    private const float ApronY = -0.033f;
    private const float TrackBaseY = -0.03f;
    private const float TrackStepY = 0.004f;

    /// <summary>Longest piece of a strip (m): lighting and haze are worked out per corner, so long strips are cut up.</summary>
    private const float MaxPiece = 20f;

    private static readonly Color GravelEdge = new(0.52f, 0.5f, 0.42f);
    private static readonly Color Gravel = new(0.7f, 0.66f, 0.57f);
    private static readonly Color Verge = new(0.45f, 0.5f, 0.3f);
    private static readonly Color Rut = new(0.5f, 0.4f, 0.28f);
    private static readonly Color Median = new(0.42f, 0.53f, 0.26f);
    private static readonly Color Tar = new(0.27f, 0.27f, 0.29f);
    private static readonly Color TarEdge = new(0.45f, 0.44f, 0.4f);
    private static readonly Color Paint = new(0.92f, 0.92f, 0.88f);
    private static readonly Color Slab = new(0.74f, 0.73f, 0.69f);

    /// <summary>Cross sections: offsets across the strip (fractions of the width, left to right) and their colours.</summary>
    private static readonly (float At, Color Color)[] GravelSection =
    {
        (-0.5f, GravelEdge), (-0.36f, Gravel), (0.36f, Gravel), (0.5f, GravelEdge),
    };

    private static readonly (float At, Color Color)[] DirtSection =
    {
        (-0.5f, Verge), (-0.38f, Rut), (-0.22f, Rut), (-0.1f, Median), (0.1f, Median), (0.22f, Rut), (0.38f, Rut), (0.5f, Verge),
    };

    private static readonly (float At, Color Color)[] AsphaltSection =
    {
        (-0.5f, TarEdge), (-0.47f, Paint), (-0.45f, Paint), (-0.43f, Tar), (0.43f, Tar), (0.45f, Paint), (0.47f, Paint), (0.5f, TarEdge),
    };

    public static void Build(Transform parent)
    {
        var root = new GameObject("Tracks");
        root.transform.SetParent(parent, false);
        var material = new Material(ShaderKind.Lit) { name = "Tracks" };

        var near = new SceneryKit();
        // The road runs out to the edge of the land: cut into 150 m cells so most of it is culled.
        var road = new SceneryChunks(150f);
        Yard(near, FarmLayout.Yard, YardY);
        Apron(near, FarmLayout.BarnApron, ApronY);
        for (var t = 0; t < FarmLayout.Tracks.Length; t++)
        {
            var track = FarmLayout.Tracks[t];
            var y = TrackBaseY + TrackStepY * t;
            Func<Vector2, SceneryKit> kit = track.Surface == FarmLayout.Surface.Asphalt ? p => road.At(p.X, p.Y) : _ => near;
            var section = track.Surface switch
            {
                FarmLayout.Surface.Dirt => DirtSection,
                FarmLayout.Surface.Asphalt => AsphaltSection,
                _ => GravelSection,
            };
            Strip(kit, track.Points, track.Width, y, section);
            if (track.Surface == FarmLayout.Surface.Asphalt)
                Dashes(kit, track.Points, y + 0.01f);
        }
        near.Build("Yard and Tracks", material, root.transform);
        // Where a stuck machine is put back (the yard's roads, the field tracks and the public road).
        root.AddComponent<ResetTracks>(r => r.lines = FarmLayout.Tracks.Select(t => t.Points).ToArray());
        road.Build("Road", material, root.transform);
    }

    /// <summary>A strip along <paramref name="points"/>, split into pieces of at most <see cref="MaxPiece"/> m.</summary>
    private static void Strip(Func<Vector2, SceneryKit> kitAt, Vector2[] points, float width, float y, (float At, Color Color)[] section)
    {
        for (var s = 0; s + 1 < points.Length; s++)
        {
            var a = points[s];
            var b = points[s + 1];
            var len = Vector2.Distance(a, b);
            if (len < 1e-3f)
                continue;
            var dir = (b - a) / len;
            var side = new Vector2(dir.Y, -dir.X);
            var pieces = Math.Max(1, (int)MathF.Ceiling(len / MaxPiece));
            for (var p = 0; p < pieces; p++)
            {
                var p0 = a + dir * (len * p / pieces);
                var p1 = a + dir * (len * (p + 1) / pieces);
                var kit = kitAt((p0 + p1) * 0.5f);
                for (var k = 0; k + 1 < section.Length; k++)
                {
                    var o0 = section[k].At * width;
                    var o1 = section[k + 1].At * width;
                    var c0 = section[k].Color;
                    var c1 = section[k + 1].Color;
                    var q00 = At(p0 + side * o0, y);
                    var q01 = At(p0 + side * o1, y);
                    var q10 = At(p1 + side * o0, y);
                    var q11 = At(p1 + side * o1, y);
                    kit.Triangle(q00, q01, q11, c0, c1, c1, Vector3.UnitY);
                    kit.Triangle(q00, q11, q10, c0, c1, c0, Vector3.UnitY);
                }
            }
        }
    }

    /// <summary>The dashed middle line of the road, drawn only where it can be seen (within 260 m of the farm).</summary>
    private static void Dashes(Func<Vector2, SceneryKit> kitAt, Vector2[] points, float y)
    {
        const float dash = 3f;
        const float gap = 6f;
        const float half = 0.08f;
        const float reach = 260f;
        for (var s = 0; s + 1 < points.Length; s++)
        {
            var a = points[s];
            var b = points[s + 1];
            var len = Vector2.Distance(a, b);
            var dir = (b - a) / len;
            var side = new Vector2(dir.Y, -dir.X) * half;
            for (var d = 0f; d + dash <= len; d += dash + gap)
            {
                var p0 = a + dir * d;
                var p1 = p0 + dir * dash;
                if (p0.Length() > reach)
                    continue;
                kitAt(p0).FlatQuad(At(p0 - side, y), At(p1 - side, y), At(p1 + side, y), At(p0 + side, y), Paint);
            }
        }
    }

    /// <summary>The farmyard: packed gravel in 6 m cells, worn darker in drifting patches.</summary>
    private static void Yard(SceneryKit kit, FarmLayout.Area area, float y)
    {
        const float cell = 6f;
        var nx = Math.Max(1, (int)MathF.Round(area.Size.X / cell));
        var nz = Math.Max(1, (int)MathF.Round(area.Size.Y / cell));
        Color Tone(float x, float z)
        {
            var n = FarmNoise.Fbm(x / 11f, z / 11f, 17);
            var edge = MathF.Min(MathF.Min(x - area.MinX, area.MaxX - x), MathF.Min(z - area.MinZ, area.MaxZ - z));
            var k = 0.86f + 0.2f * n - (edge < 0.5f ? 0.08f : 0f);
            return SceneryKit.Shade(Gravel, k);
        }
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var x0 = area.MinX + area.Size.X * i / nx;
                var x1 = area.MinX + area.Size.X * (i + 1) / nx;
                var z0 = area.MinZ + area.Size.Y * j / nz;
                var z1 = area.MinZ + area.Size.Y * (j + 1) / nz;
                var c00 = Tone(x0, z0);
                var c10 = Tone(x1, z0);
                var c11 = Tone(x1, z1);
                var c01 = Tone(x0, z1);
                kit.Triangle(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), c00, c10, c11, Vector3.UnitY);
                kit.Triangle(new(x0, y, z0), new(x1, y, z1), new(x0, y, z1), c00, c11, c01, Vector3.UnitY);
            }
        }
    }

    /// <summary>The barn apron: 4 m concrete slabs, each a slightly different shade.</summary>
    private static void Apron(SceneryKit kit, FarmLayout.Area area, float y)
    {
        const float slab = 4f;
        var nx = Math.Max(1, (int)MathF.Round(area.Size.X / slab));
        var nz = Math.Max(1, (int)MathF.Round(area.Size.Y / slab));
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var x0 = area.MinX + area.Size.X * i / nx;
                var x1 = area.MinX + area.Size.X * (i + 1) / nx;
                var z0 = area.MinZ + area.Size.Y * j / nz;
                var z1 = area.MinZ + area.Size.Y * (j + 1) / nz;
                // A thin dark joint between slabs: each slab is drawn a few centimetres smaller.
                var c = SceneryKit.Shade(Slab, 0.92f + 0.1f * FarmNoise.Hash(i, j, 31));
                kit.FlatQuad(new(x0 + 0.04f, y, z0 + 0.04f), new(x1 - 0.04f, y, z0 + 0.04f), new(x1 - 0.04f, y, z1 - 0.04f), new(x0 + 0.04f, y, z1 - 0.04f), c);
            }
        }
        kit.FlatQuad(new(area.MinX, y - 0.002f, area.MinZ), new(area.MaxX, y - 0.002f, area.MinZ), new(area.MaxX, y - 0.002f, area.MaxZ), new(area.MinX, y - 0.002f, area.MaxZ), SceneryKit.Shade(Slab, 0.6f));
    }

    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);
}
