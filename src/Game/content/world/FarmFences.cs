using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Post-and-rail fences, the garden's picket fence and the hedges between the fields, merged per 100 m
/// cell. Each run is solid as one wall whose ends taper to a rounded point (a box between two convex
/// wedges), so a machine that drives into a run at an angle slides along its face, and one that meets its
/// end just inside its line is turned along it instead of stopping head-on; the gaps between runs are where
/// the tracks pass.
/// </summary>
internal static class FarmFences
{
    private const float PostSpacing = 4f;
    private const float RailHeight = 1.25f;
    private const float PicketHeight = 0.9f;
    private const float HedgeHeight = 1.9f;
    private const float HedgeWidth = 1.4f;

    /// <summary>
    /// Share of the view's height under which a cell's hedges are drawn with lighter lumps along their tops:
    /// a 1.9 m hedge at the cell's nearest point beyond about 60 m through the gameplay camera's 55 degrees.
    /// </summary>
    internal const float LightHedgesBelow = 0.03f;

    /// <summary>A cell's rail fences draw their posts as flat boards beyond about 50 m (a 1.3 m fence under 18 px at 720 lines).</summary>
    internal const float LightFencesBelow = 0.025f;

    /// <summary>Longest piece of a rail or hedge body (m), so haze and light are right along it.</summary>
    private const float MaxPiece = 20f;

    private static readonly Color Post = new(0.45f, 0.33f, 0.22f);
    private static readonly Color Rail = new(0.58f, 0.45f, 0.3f);
    private static readonly Color Picket = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Hedge = new(0.2f, 0.4f, 0.15f);

    public static void Build(Transform parent, FarmSolids solids)
    {
        var root = new GameObject("Fences");
        root.transform.SetParent(parent, false);
        var chunks = new SceneryChunks(120f, RailHeight, LightFencesBelow);
        var hedges = new SceneryChunks(120f, HedgeHeight, LightHedgesBelow);
        var rng = new Random(41);
        // The lighter lumps draw their own jitter, so the near hedges stay as they were.
        var farRng = new Random(42);
        foreach (var run in FarmLayout.Fences)
        {
            switch (run.Style)
            {
                case FarmLayout.FenceStyle.Rail:
                    RailFence(chunks, run.From, run.To);
                    solids.RoundWall("Fence", run.From, run.To, 0.3f, RailHeight + 0.1f);
                    break;
                case FarmLayout.FenceStyle.Picket:
                    PicketFence(chunks, run.From, run.To);
                    solids.RoundWall("Garden Fence", run.From, run.To, 0.2f, PicketHeight + 0.1f);
                    break;
                case FarmLayout.FenceStyle.Hedge:
                    HedgeRow(hedges, run.From, run.To, rng, farRng);
                    solids.RoundWall("Hedge", run.From, run.To, HedgeWidth, HedgeHeight);
                    break;
            }
        }
        var wood = new Material(ShaderKind.Lit) { name = "Fences" };
        chunks.Build("Fence", wood, root.transform);
        hedges.Build("Hedge", new Material(ShaderKind.Lit) { name = "Hedges" }, root.transform);
    }

    private static void RailFence(SceneryChunks chunks, Vector2 from, Vector2 to)
    {
        var y0 = FarmLayout.GroundY;
        var len = Vector2.Distance(from, to);
        var dir = (to - from) / len;
        var yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
        var posts = Math.Max(1, (int)MathF.Ceiling(len / PostSpacing));
        for (var i = 0; i <= posts; i++)
        {
            var p = from + dir * (len * i / posts);
            // Three-sided posts: at 14 cm nobody counts the sides, and they cost 6 triangles instead of 10.
            chunks.At(p.X, p.Y).Prism(Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.X, y0, p.Y), 0.1f, 0.09f, RailHeight + 0.05f, 3, Post, top: false, turn: i * 0.5f);
            // From afar a post is a line a pixel or two wide: a board in the fence's line, one face each side (4 triangles).
            var far = chunks.FarAt(p.X, p.Y);
            var across = new Vector3(dir.Y, 0f, -dir.X);
            var half = new Vector3(dir.X, 0f, dir.Y) * 0.09f;
            var foot = new Vector3(p.X, y0, p.Y);
            var up = new Vector3(0f, RailHeight + 0.05f, 0f);
            foreach (var face in new[] { across, -across })
            {
                var o = face * 0.045f;
                far.Quad(foot - half + o, foot + half + o, foot + half + up + o, foot - half + up + o, Post, face);
            }
        }
        foreach (var h in new[] { 0.55f, 1.1f })
        {
            Board(chunks, from, to, y0 + h, 0.12f, 0.08f, Rail);
            Board(chunks, from, to, y0 + h, 0.12f, 0.08f, Rail, far: true);
        }
    }

    private static void PicketFence(SceneryChunks chunks, Vector2 from, Vector2 to)
    {
        var y0 = FarmLayout.GroundY;
        var len = Vector2.Distance(from, to);
        var dir = (to - from) / len;
        var side = new Vector2(dir.Y, -dir.X);
        var n = new Vector3(side.X, 0f, side.Y);
        var along = new Vector3(dir.X, 0f, dir.Y);
        var count = Math.Max(1, (int)MathF.Round(len / 0.7f));
        for (var i = 0; i <= count; i++)
        {
            var p = from + dir * (len * i / count);
            var c = new Vector3(p.X, y0, p.Y);
            // A flat slat with a pointed top, seen from both sides.
            var l = c - along * 0.05f;
            var r = c + along * 0.05f;
            var up = new Vector3(0f, PicketHeight - 0.1f, 0f);
            var tip = c + new Vector3(0f, PicketHeight, 0f);
            // The same near and far: two faces are as light as a slat gets.
            foreach (var kit in new[] { chunks.At(p.X, p.Y), chunks.FarAt(p.X, p.Y) })
            {
                foreach (var face in new[] { n, -n })
                {
                    var o = face * 0.011f;
                    kit.Quad(l + o, r + o, r + up + o, l + up + o, Picket, face);
                    kit.Triangle(l + up + o, r + up + o, tip + o, Picket, face);
                }
            }
        }
        foreach (var far in new[] { false, true })
        {
            Board(chunks, from, to, y0 + 0.3f, 0.08f, 0.04f, Picket, far);
            Board(chunks, from, to, y0 + 0.65f, 0.08f, 0.04f, Picket, far);
        }
    }

    /// <summary>A horizontal board from one point to another at height <paramref name="y"/>, in pieces.</summary>
    private static void Board(SceneryChunks chunks, Vector2 from, Vector2 to, float y, float height, float thickness, Color color, bool far = false)
    {
        var len = Vector2.Distance(from, to);
        var dir = (to - from) / len;
        var side = new Vector2(dir.Y, -dir.X) * (thickness * 0.5f);
        var pieces = Math.Max(1, (int)MathF.Ceiling(len / MaxPiece));
        for (var i = 0; i < pieces; i++)
        {
            var a = from + dir * (len * i / pieces);
            var b = from + dir * (len * (i + 1) / pieces);
            var kit = far ? chunks.FarAt((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f) : chunks.At((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);
            var lo = y - height * 0.5f;
            var hi = y + height * 0.5f;
            // Both faces; the top edge of a board a few centimetres thick is not worth its triangles.
            foreach (var s in new[] { side, -side })
            {
                var n = new Vector3(s.X, 0f, s.Y);
                kit.Quad(At(a + s, lo), At(b + s, lo), At(b + s, hi), At(a + s, hi), color, n);
            }
        }
    }

    /// <summary>A hedge: a dense green body with lumpy crowns along its top and sides.</summary>
    private static void HedgeRow(SceneryChunks chunks, Vector2 from, Vector2 to, Random rng, Random farRng)
    {
        var y0 = FarmLayout.GroundY;
        var len = Vector2.Distance(from, to);
        var dir = (to - from) / len;
        var yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
        // The solid tapers to a point over the last metres of each end (FarmSolids.RoundWall): the hedge is
        // trimmed thinner there in two steps, so a header that brushes an end does not sink into the leaves.
        var taper = FarmSolids.TaperLength(HedgeWidth, len);
        var body = len - 2f * taper;
        var pieces = Math.Max(1, (int)MathF.Ceiling(body / MaxPiece));
        var shade = SceneryKit.Shade(Hedge, 0.85f);
        for (var i = 0; i < pieces; i++)
            Piece(taper + body * i / pieces, taper + body * (i + 1) / pieces, 0.85f);
        foreach (var (near, far, width) in new[] { (0f, 0.5f, 0.3f), (0.5f, 1f, 0.7f) })
        {
            Piece(taper * near, taper * far, width);
            Piece(len - taper * far, len - taper * near, width);
        }
        var lumps = (int)MathF.Ceiling(len / 3f);
        for (var i = 0; i <= lumps; i++)
        {
            var s = len * i / lumps;
            var p = from + dir * s;
            var kit = chunks.At(p.X, p.Y);
            var size = 1f + 0.25f * (float)rng.NextDouble();
            var tint = SceneryKit.Shade(Hedge, 0.9f + 0.25f * (float)rng.NextDouble());
            // As wide as the hedge is there: full in the middle, narrowing towards the points.
            var wide = 0.95f * Math.Clamp(MathF.Min(s, len - s) / taper, 0.35f, 1f);
            var across = new Vector2(MathF.Abs(dir.Y), MathF.Abs(dir.X));
            var radii = new Vector3(wide * across.X + 0.95f * across.Y, size * 0.75f, wide * across.Y + 0.95f * across.X);
            kit.Lump(new Vector3(p.X, y0 + HedgeHeight - size * 0.7f, p.Y), radii, tint, rng, 0.2f);
            chunks.FarAt(p.X, p.Y).FarLump(new Vector3(p.X, y0 + HedgeHeight - size * 0.7f, p.Y), radii, tint, farRng, 0.2f);
        }

        // A block of hedge from s0 to s1 metres along the run, its width a share of the solid's.
        void Piece(float s0, float s1, float share)
        {
            if (s1 - s0 < 0.01f)
                return;
            var m = from + dir * ((s0 + s1) * 0.5f);
            var centre = new Vector3(m.X, y0, m.Y);
            var block = new Vector3(HedgeWidth * share, HedgeHeight * 0.8f, s1 - s0);
            chunks.At(m.X, m.Y).Block(centre, block, shade, yaw);
            chunks.FarAt(m.X, m.Y).Block(centre, block, shade, yaw);
        }
    }

    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);
}
