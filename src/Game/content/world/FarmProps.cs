using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>Hay bales (a stack of square bales, round bales, some wrapped), a trough and a mailbox, merged per ground cell.</summary>
internal static class FarmProps
{
    private static readonly Color Straw = new(0.86f, 0.74f, 0.42f);
    private static readonly Color StrawEnd = new(0.78f, 0.64f, 0.34f);
    private static readonly Color Wrap = new(0.92f, 0.93f, 0.9f);
    private static readonly Color WrapEnd = new(0.82f, 0.84f, 0.8f);
    private static readonly Color Metal = new(0.55f, 0.58f, 0.6f);

    public static void Build(Transform parent, FarmSolids solids)
    {
        var root = new GameObject("Props");
        root.transform.SetParent(parent, false);
        // Bales lie all over the farm: one mesh per 120 m cell, so those out of view are culled.
        var chunks = new SceneryChunks(120f);
        var rng = new Random(61);
        var y0 = FarmLayout.GroundY;

        // The bale stack: three layers of square bales (2.4 × 0.9 × 1.2 m), each layer set back.
        var s = FarmLayout.BaleStack;
        var kit = chunks.At(s.Centre.X, s.Centre.Y);
        const float bl = 2.4f;
        const float bh = 0.9f;
        const float bw = 1.2f;
        for (var layer = 0; layer < 3; layer++)
        {
            var inset = layer * 0.8f;
            var nx = (int)((s.Size.X - 2f * inset) / bl);
            var nz = (int)((s.Size.Y - 2f * inset) / bw);
            // Separate bales round the outside of the layer; one filler block inside, where nothing shows.
            for (var i = 0; i < nx; i++)
            {
                for (var j = 0; j < nz; j++)
                {
                    if (i > 0 && i < nx - 1 && j > 0 && j < nz - 1)
                        continue;
                    var c = new Vector3(s.MinX + inset + bl * (i + 0.5f), y0 + bh * (layer + 0.5f), s.MinZ + inset + bw * (j + 0.5f));
                    kit.Box(c, new Vector3(bl - 0.06f, bh - 0.04f, bw - 0.06f), SceneryKit.Shade(Straw, 0.9f + 0.15f * (float)rng.NextDouble()));
                }
            }
            if (nx > 2 && nz > 2)
            {
                var inner = new Vector3(s.MinX + inset + bl * nx * 0.5f, y0 + bh * (layer + 0.5f), s.MinZ + inset + bw * nz * 0.5f);
                kit.Box(inner, new Vector3(bl * (nx - 2), bh - 0.04f, bw * (nz - 2)), SceneryKit.Shade(Straw, 0.95f));
            }
        }
        solids.Add("Bale Stack", s, bh * 3f);

        // Round bales: straw on the ground, every third wrapped in white film.
        for (var i = 0; i < FarmLayout.RoundBales.Length; i++)
        {
            var b = FarmLayout.RoundBales[i];
            var wrapped = i % 3 == 2;
            var centre = new Vector3(b.X, y0 + 0.72f, b.Z);
            chunks.At(b.X, b.Z).LyingCylinder(centre, 0.75f, 1.25f, 9, wrapped ? Wrap : Straw, b.Yaw, wrapped ? WrapEnd : StrawEnd);
            if (new Vector2(b.X, b.Z).Length() < FarmLayout.TreeColliderRange)
                solids.Add("Round Bale", new Vector3(b.X, y0, b.Z), new Vector3(1.5f, 1.5f, 1.3f), b.Yaw + 90f);
        }

        // A water trough in the pasture and a mailbox by the road.
        var p = FarmLayout.Pasture;
        var trough = new Vector3(p.MinX + 6f, y0, p.MaxZ - 5f);
        kit = chunks.At(trough.X, trough.Z);
        kit.Block(trough, new Vector3(3f, 0.6f, 0.9f), Metal);
        kit.FlatQuad(trough + new Vector3(-1.4f, 0.55f, -0.38f), trough + new Vector3(1.4f, 0.55f, -0.38f), trough + new Vector3(1.4f, 0.55f, 0.38f), trough + new Vector3(-1.4f, 0.55f, 0.38f), new Color(0.25f, 0.4f, 0.5f));
        var mail = new Vector3(5f, y0, -55f);
        kit = chunks.At(mail.X, mail.Z);
        kit.Block(mail, new Vector3(0.1f, 1.1f, 0.1f), new Color(0.45f, 0.33f, 0.22f));
        kit.Box(mail + new Vector3(0f, 1.25f, 0f), new Vector3(0.3f, 0.3f, 0.5f), new Color(0.75f, 0.15f, 0.12f), bottom: true);
        chunks.Build("Props", new Material(ShaderKind.Lit) { name = "Props" }, root.transform);
    }
}
