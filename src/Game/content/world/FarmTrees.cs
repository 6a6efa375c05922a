using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Low-poly trees: broadleaves (a trunk and one or two lumpy crowns) and conifers (stacked cones), merged
/// per ground cell. Single trees and belts round the farm come from <see cref="FarmLayout"/>; woods dot
/// the hills beyond. Trees in the driving area get a trunk collider; none stands on a field, track,
/// fence, building or the pond.
/// </summary>
internal static class FarmTrees
{
    private static readonly Color Bark = new(0.36f, 0.26f, 0.18f);
    private static readonly Color[] Leaves =
    {
        new(0.26f, 0.46f, 0.16f), new(0.32f, 0.52f, 0.19f), new(0.22f, 0.41f, 0.15f), new(0.36f, 0.5f, 0.2f),
    };
    private static readonly Color Needles = new(0.15f, 0.31f, 0.16f);

    /// <summary>Height of a tree in metres, for its size on screen.</summary>
    private const float TreeSize = 9f;

    /// <summary>
    /// Share of the view's height under which a cell's trees are drawn with fewer facets: a 9 m tree at the
    /// cell's nearest point beyond about 80 m through the gameplay camera's 55 degrees (78 px at 720 lines).
    /// </summary>
    internal const float LightTreesBelow = 0.108f;

    /// <summary>Height of a tree of the hill woods in metres.</summary>
    private const float HillTreeSize = 11f;

    /// <summary>The hill woods' cells go three-sided beyond about 300 m (an 11 m tree 25 px high at 720 lines).</summary>
    internal const float LightHillTreesBelow = 0.035f;

    /// <summary>Builds the trees; returns the material of the near trees (the ones near enough to be seen swaying).</summary>
    public static Material Build(Transform parent, FarmSolids solids)
    {
        var root = new GameObject("Trees");
        root.transform.SetParent(parent, false);
        var near = new SceneryChunks(120f, TreeSize, LightTreesBelow);
        var far = new SceneryChunks(300f, HillTreeSize, LightHillTreesBelow);
        var rng = new Random(5);
        // The lighter versions draw their own jitter, so the near trees stay as they were.
        var farRng = new Random(6);
        var placed = new List<Vector2>();

        foreach (var t in FarmLayout.Trees)
            Plant(near, solids, new Vector2(t.X, t.Z), conifer: false, scale: 1.1f + 0.2f * (float)rng.NextDouble(), rng, farRng);

        foreach (var belt in FarmLayout.Belts)
        {
            var r = new Random(belt.Seed);
            var count = 0;
            for (var attempt = 0; attempt < belt.Count * 20 && count < belt.Count; attempt++)
            {
                var p = new Vector2(
                    belt.Area.MinX + belt.Area.Size.X * (float)r.NextDouble(),
                    belt.Area.MinZ + belt.Area.Size.Y * (float)r.NextDouble());
                if (!IsFree(p, 3f) || placed.Any(q => Vector2.DistanceSquared(p, q) < 16f))
                    continue;
                placed.Add(p);
                // Belts and woods are seen from tens of metres away at least: plainer trees there.
                Plant(near, solids, p, r.NextDouble() < belt.ConiferShare, 0.95f + 0.5f * (float)r.NextDouble(), r, farRng, plain: true);
                count++;
            }
        }

        HillWoods(far, rng);
        var material = new Material(ShaderKind.Lit) { name = "Trees" };
        near.Build("Trees", material, root.transform);
        // The woods on the hills stand still: at that distance nobody sees a crown move.
        far.Build("Hill Trees", new Material(ShaderKind.Lit) { name = "Hill Trees" }, root.transform);
        return material;
    }

    /// <summary>Whether a tree of crown radius <paramref name="radius"/> at <paramref name="p"/> keeps clear of everything the farm uses.</summary>
    internal static bool IsFree(Vector2 p, float radius)
    {
        foreach (var f in FieldLayouts.All)
        {
            var area = FarmLayout.Area.Around(f.Position.X, f.Position.Z, f.Width, f.Depth).Grow(6f + radius);
            if (area.Contains(p.X, p.Y))
                return false;
        }
        var fixedAreas = new[]
        {
            FarmLayout.Yard, FarmLayout.BarnApron, FarmLayout.GrainBarn, FarmLayout.MachineShed, FarmLayout.Farmhouse,
            FarmLayout.Pasture, FarmLayout.BaleStack,
        };
        foreach (var a in fixedAreas.Concat(FarmLayout.KeepClear))
        {
            if (a.Grow(radius + 1f).Contains(p.X, p.Y))
                return false;
        }
        foreach (var s in FarmLayout.Silos.Concat(FarmLayout.GrainBins).Append(FarmLayout.WaterTower))
        {
            if (Vector2.Distance(p, s) < radius + 5f)
                return false;
        }
        foreach (var t in FarmLayout.Tracks)
        {
            for (var i = 0; i + 1 < t.Points.Length; i++)
            {
                if (DistanceToSegment(p, t.Points[i], t.Points[i + 1]) < t.Width * 0.5f + radius + 1f)
                    return false;
            }
        }
        foreach (var f in FarmLayout.Fences)
        {
            if (DistanceToSegment(p, f.From, f.To) < radius + 1f)
                return false;
        }
        return MathF.Abs(p.Y - FarmLayout.RailZ) > radius + 6f;
    }

    private static void Plant(SceneryChunks chunks, FarmSolids solids, Vector2 p, bool conifer, float scale, Random rng, Random farRng, bool plain = false)
    {
        var kit = chunks.At(p.X, p.Y);
        var far = chunks.FarAt(p.X, p.Y);
        var foot = new Vector3(p.X, FarmGround.SurfaceHeight(p.X, p.Y) - 0.1f, p.Y);
        if (conifer)
            Conifer(kit, far, foot, scale, rng, plain ? 2 : 3);
        else
            Broadleaf(kit, far, foot, scale, rng, farRng, plain);
        if (p.Length() < FarmLayout.TreeColliderRange)
            solids.Add("Tree", foot with { Y = FarmLayout.GroundY }, new Vector3(0.7f, 4f, 0.7f));
    }

    /// <summary>A broadleaf into <paramref name="kit"/> and, with a three-sided trunk and ten-faced crowns, into <paramref name="far"/>.</summary>
    private static void Broadleaf(SceneryKit kit, SceneryKit far, Vector3 foot, float scale, Random rng, Random farRng, bool plain)
    {
        var trunk = (2.2f + 0.8f * (float)rng.NextDouble()) * scale;
        kit.Prism(Matrix4x4.CreateTranslation(foot), 0.28f * scale, 0.2f * scale, trunk + 0.6f, plain ? 3 : 5, Bark, top: false, turn: 0.5f);
        far.Prism(Matrix4x4.CreateTranslation(foot), 0.28f * scale, 0.2f * scale, trunk + 0.6f, 3, Bark, top: false, turn: 0.5f);
        var leaves = Leaves[rng.Next(Leaves.Length)];
        var r = (2.2f + 0.8f * (float)rng.NextDouble()) * scale;
        var crown = foot + new Vector3(0f, trunk + r * 0.8f, 0f);
        kit.Lump(crown, new Vector3(r, r * 0.9f, r), leaves, rng, 0.18f);
        far.FarLump(crown, new Vector3(r, r * 0.9f, r), leaves, farRng, 0.18f);
        if (!plain && scale > 1.2f)
        {
            var offset = new Vector3((float)rng.NextDouble() - 0.5f, 0.6f, (float)rng.NextDouble() - 0.5f) * r;
            kit.Lump(crown + offset, new Vector3(r, r, r) * 0.65f, SceneryKit.Shade(leaves, 1.08f), rng, 0.2f);
            far.FarLump(crown + offset, new Vector3(r, r, r) * 0.65f, SceneryKit.Shade(leaves, 1.08f), farRng, 0.2f);
        }
    }

    /// <summary>A conifer into <paramref name="kit"/> and, with four-sided tiers, into <paramref name="far"/>.</summary>
    private static void Conifer(SceneryKit kit, SceneryKit far, Vector3 foot, float scale, Random rng, int tiers)
    {
        var h = (7f + 3f * (float)rng.NextDouble()) * scale;
        kit.Prism(Matrix4x4.CreateTranslation(foot), 0.22f * scale, 0.18f * scale, h * 0.3f, 3, Bark, top: false);
        far.Prism(Matrix4x4.CreateTranslation(foot), 0.22f * scale, 0.18f * scale, h * 0.3f, 3, Bark, top: false);
        var r = h * 0.3f;
        var turn = (float)rng.NextDouble();
        // Stacked tiers, each narrower and starting higher; the top one carries the tip.
        for (var k = 0; k < tiers; k++)
        {
            var t = k / (float)tiers;
            var baseY = h * (0.2f + 0.55f * t);
            var height = (h - baseY) * (k == tiers - 1 ? 1f : 0.7f);
            kit.Cone(foot + new Vector3(0f, baseY, 0f), r * (1f - 0.7f * t), height, 6, SceneryKit.Shade(Needles, 0.95f + 0.1f * k), turn + k * 0.5f);
            far.Cone(foot + new Vector3(0f, baseY, 0f), r * (1f - 0.7f * t), height, 4, SceneryKit.Shade(Needles, 0.95f + 0.1f * k), turn + k * 0.5f);
        }
    }

    /// <summary>Clumps of woodland on the hills (cheap shapes: they are seen through haze), none in the valley of the road and rail.</summary>
    private static void HillWoods(SceneryChunks chunks, Random rng)
    {
        var planted = 0;
        for (var attempt = 0; attempt < FarmLayout.HillTrees * 30 && planted < FarmLayout.HillTrees; attempt++)
        {
            var angle = (float)rng.NextDouble() * MathF.Tau;
            var dist = 250f + 450f * MathF.Sqrt((float)rng.NextDouble());
            var p = FarmLayout.FarmCentre + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * dist;
            if (MathF.Abs(p.Y - FarmLayout.ValleyZ) < FarmLayout.ValleyHalfWidth + 20f)
                continue;
            if (FarmNoise.Value(p.X / 110f, p.Y / 110f, 77) < 0.58f)
                continue;
            var kit = chunks.At(p.X, p.Y);
            var light = chunks.FarAt(p.X, p.Y);
            var foot = new Vector3(p.X, FarmGround.SurfaceHeight(p.X, p.Y) - 0.5f, p.Y);
            var s = 0.9f + 0.5f * (float)rng.NextDouble();
            if (rng.NextDouble() < 0.7)
            {
                var needles = SceneryKit.Shade(Needles, 0.9f + 0.2f * (float)rng.NextDouble());
                var turn = (float)rng.NextDouble();
                kit.Cone(foot, 3f * s, 11f * s, 5, needles, turn);
                light.Cone(foot, 3f * s, 11f * s, 3, needles, turn);
            }
            else
            {
                // A round crown from afar: a short cone under a tall one, on the ground (the trunk is hidden by haze).
                var r = 3.8f * s;
                var leaves = Leaves[rng.Next(Leaves.Length)];
                var turn = (float)rng.NextDouble();
                kit.Prism(Matrix4x4.CreateTranslation(foot), r * 0.35f, r, r * 0.9f, 5, SceneryKit.Shade(leaves, 0.85f), top: false, turn: turn);
                kit.Cone(foot + new Vector3(0f, r * 0.9f, 0f), r, r * 1.3f, 5, leaves, turn);
                light.Prism(Matrix4x4.CreateTranslation(foot), r * 0.35f, r, r * 0.9f, 3, SceneryKit.Shade(leaves, 0.85f), top: false, turn: turn);
                light.Cone(foot + new Vector3(0f, r * 0.9f, 0f), r, r * 1.3f, 3, leaves, turn);
            }
            planted++;
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
