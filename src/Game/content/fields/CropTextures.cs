using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Procedural pictures of the crops, drawn once per process: side views (stalks on a transparent
/// background, for upright sprites), top views (a canopy of heads) and the soil detail of the ground.
/// Crop pictures are pale so that a sprite's tint gives their colour: green while growing, yellow ripe.
/// </summary>
internal static class CropTextures
{
    /// <summary>Pixels per metre of the crop sprites.</summary>
    public const float PixelsPerUnit = 64f;

    private static readonly Dictionary<string, Sprite> Cache = new();
    private static Texture2D? s_soil;

    /// <summary>A 2 m × 1 m side view of <paramref name="crop"/>, pivot at the bottom centre.</summary>
    /// <remarks>
    /// The whole picture is kept even where its top rows are empty (rice): the picture's top edge is the
    /// crop's standing height, which the rows' bounds report.
    /// </remarks>
    public static Sprite Side(MainTile.PlantsName crop) => Get("side " + crop, () => DrawSide(crop), new Vector2(0.5f, 0f), trim: false);

    /// <summary>A 1 m × 1 m top view of the canopy of <paramref name="crop"/>, pivot in the centre.</summary>
    public static Sprite Top(MainTile.PlantsName crop) => Get("top " + crop, () => DrawTop(crop), new Vector2(0.5f, 0.5f), trim: false);

    /// <summary>
    /// A 2 m × 1 m side view of cut stalks, pivot at the bottom centre. The quad keeps only the rows that
    /// show (see <see cref="Trimmed"/>): the stalks stand 12 texels of 64, so the quad over the whole
    /// picture shaded and discarded five pixels for each one it drew.
    /// </summary>
    public static Sprite Stubble(MainTile.PlantsName crop) => Get("stubble " + crop, () => DrawStubble(crop), new Vector2(0.5f, 0f), trim: true);

    /// <summary>Grey soil detail, tiled across field ground (one repeat per 4 m).</summary>
    public static Texture2D Soil
    {
        get
        {
            if (s_soil is { IsAlive: true })
                return s_soil;
            var t = new Texture2D(128, 128) { name = "Soil", wrapMode = TextureWrapMode.Repeat };
            var rng = new Random(7);
            for (var y = 0; y < t.height; y++)
            {
                for (var x = 0; x < t.width; x++)
                {
                    // Fine grain plus faint clods; stays light so the soil colours of the shader dominate.
                    var v = 0.82f + 0.12f * (float)rng.NextDouble() + 0.06f * MathF.Sin(x * 0.35f + MathF.Sin(y * 0.21f) * 2f);
                    v = Math.Clamp(v, 0f, 1f);
                    t.SetPixel(x, y, new Color(v, v, v));
                }
            }
            t.Apply();
            return s_soil = t;
        }
    }

    private static Sprite Get(string key, Func<Texture2D> draw, Vector2 pivot, bool trim)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s) && s.IsAlive && s.texture.IsAlive)
                return s;
            var texture = draw();
            texture.name = key;
            texture.wrapMode = TextureWrapMode.Clamp;
            texture.Apply();
            s = trim ? Trimmed(texture, pivot, PixelsPerUnit) : Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, PixelsPerUnit);
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>
    /// A sprite of <paramref name="texture"/> cut down to the rows that can show, its pivot (a fraction of the
    /// whole picture) kept on the same texel, so every texel it keeps lands where it lands in the whole
    /// picture. The cut rows only cost pixels: each was shaded and then discarded. One empty row is kept
    /// above and below the opaque ones: bilinear filtering spreads an opaque row's alpha half a texel
    /// into its neighbour, up to the 0.5 cut-off. Only rows are cut, never columns: an upright strip's
    /// corners stay where the wind's phase is worked out, so it sways exactly as the whole picture did.
    /// The quad's size on screen follows from the texture (<see cref="PictureSize"/>), not from the rect.
    /// </summary>
    internal static Sprite Trimmed(Texture2D texture, Vector2 pivot, float pixelsPerUnit)
    {
        var (bottom, top) = OpaqueRows(texture);
        if (top < bottom)
            return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, pixelsPerUnit);
        bottom = Math.Max(bottom - 1, 0);
        top = Math.Min(top + 1, texture.height - 1);
        var rows = top - bottom + 1;
        // The pivot in texels of the whole picture, as a fraction of the kept rect.
        var pivotTexels = pivot * new Vector2(texture.width, texture.height);
        var keptPivot = new Vector2(pivotTexels.X / texture.width, (pivotTexels.Y - bottom) / rows);
        return Sprite.Create(texture, new Rect(0, bottom, texture.width, rows), keptPivot, pixelsPerUnit);
    }

    /// <summary>The lowest and highest rows with a texel the cut-off keeps (top below bottom when none has).</summary>
    private static (int Bottom, int Top) OpaqueRows(Texture2D texture)
    {
        int bottom = texture.height, top = -1;
        for (var y = 0; y < texture.height; y++)
        {
            for (var x = 0; x < texture.width; x++)
            {
                if (texture.GetPixel(x, y).a > 0f)
                {
                    bottom = Math.Min(bottom, y);
                    top = y;
                    break;
                }
            }
        }
        return (bottom, top);
    }

    /// <summary>The whole picture of a crop sprite in metres, whatever rows its quad keeps: what a template scales to the tile.</summary>
    public static Vector2 PictureSize(Sprite sprite) => new(sprite.texture.width / sprite.pixelsPerUnit, sprite.texture.height / sprite.pixelsPerUnit);

    // ---- drawing ----

    private static readonly Color Stalk = new(0.78f, 0.74f, 0.56f);
    private static readonly Color Leaf = new(0.7f, 0.74f, 0.56f);

    /// <summary>A head colour with some light variation, pale gold so that tints keep their hue.</summary>
    private static Color HeadTone(Random rng)
    {
        var v = 0.78f + 0.22f * (float)rng.NextDouble();
        return new Color(v, v * 0.9f, v * 0.72f);
    }

    private static Texture2D DrawSide(MainTile.PlantsName crop)
    {
        var t = new Texture2D(128, 64);
        var rng = new Random(11 + (int)crop);
        switch (crop)
        {
            case MainTile.PlantsName.Corn:
                for (var i = 0; i < 12; i++)
                {
                    var x = 5 + i * 10 + rng.Next(-3, 4);
                    var top = 54 + rng.Next(0, 9);
                    Line(t, x, 0, x + rng.Next(-2, 3), top, 3, Stalk);
                    for (var k = 0; k < 6; k++)
                    {
                        // Leaves leave the stalk and arch outwards and down.
                        var y = 8 + k * 8 + rng.Next(-2, 3);
                        var dir = (k + i) % 2 == 0 ? 1 : -1;
                        var reach = rng.Next(8, 14);
                        Line(t, x, y, x + dir * reach, y + rng.Next(3, 7), 2, Leaf);
                        Line(t, x + dir * reach, y + 5, x + dir * (reach + 5), y - 1, 2, Leaf);
                    }
                    Ellipse(t, x + 3, 28 + rng.Next(-3, 4), 2, 6, HeadTone(rng));
                    Line(t, x, top, x - 3, Math.Min(63, top + 4), 1, HeadTone(rng));
                    Line(t, x, top, x + 3, Math.Min(63, top + 4), 1, HeadTone(rng));
                }
                break;
            case MainTile.PlantsName.Rice:
                for (var i = 0; i < 90; i++)
                {
                    var x = rng.Next(1, 127);
                    var top = rng.Next(38, 56);
                    var lean = rng.Next(-5, 6);
                    Line(t, x, 0, x + lean, top, 1, i % 3 == 0 ? Leaf : Stalk);
                    // Panicles droop to one side from the top of the stalk.
                    var side = rng.Next(2) == 0 ? -1 : 1;
                    var tone = HeadTone(rng);
                    for (var k = 0; k < 8; k++)
                    {
                        Dot(t, x + lean + side * k, top - k * k / 6, tone);
                        Dot(t, x + lean + side * k, top - k * k / 6 - 1, tone);
                    }
                }
                break;
            default:
                for (var i = 0; i < 110; i++)
                {
                    var x = rng.Next(1, 127);
                    var top = rng.Next(46, 61);
                    var lean = rng.Next(-3, 4);
                    Line(t, x, 0, x + lean, top - 8, 1, i % 4 == 0 ? Leaf : Stalk);
                    Ellipse(t, x + lean, top - 4, 1, 4, HeadTone(rng));
                    Line(t, x + lean, top, x + lean + rng.Next(-2, 3), Math.Min(63, top + 3), 1, HeadTone(rng));
                }
                // Leaves close the lower part so that the rows do not look like single stems.
                for (var i = 0; i < 70; i++)
                {
                    var x = rng.Next(1, 127);
                    var y = rng.Next(0, 26);
                    Line(t, x, y, x + rng.Next(-6, 7), y + rng.Next(4, 12), 1, Leaf);
                }
                break;
        }
        return t;
    }

    private static Texture2D DrawTop(MainTile.PlantsName crop)
    {
        var t = new Texture2D(64, 64);
        var rng = new Random(23 + (int)crop);
        if (crop == MainTile.PlantsName.Corn)
        {
            // Leaves radiating from each plant seen from above.
            for (var i = 0; i < 16; i++)
            {
                var x = rng.Next(0, 64);
                var y = rng.Next(0, 64);
                for (var k = 0; k < 6; k++)
                {
                    var a = k * 1.05f + (float)rng.NextDouble();
                    Line(t, x, y, x + (int)(MathF.Cos(a) * 10), y + (int)(MathF.Sin(a) * 10), 2, Leaf);
                }
            }
            return t;
        }
        // A dense carpet of small heads; the gaps are small enough to read as one crop surface.
        for (var i = 0; i < 900; i++)
            Ellipse(t, rng.Next(0, 64), rng.Next(0, 64), 0, 1, HeadTone(rng));
        return t;
    }

    private static Texture2D DrawStubble(MainTile.PlantsName crop)
    {
        var t = new Texture2D(128, 64);
        var rng = new Random(31 + (int)crop);
        var count = crop == MainTile.PlantsName.Corn ? 14 : 90;
        var width = crop == MainTile.PlantsName.Corn ? 3 : 1;
        for (var i = 0; i < count; i++)
        {
            var x = rng.Next(1, 127);
            Line(t, x, 0, x + rng.Next(-1, 2), rng.Next(4, 12), width, Stalk);
        }
        return t;
    }

    private static void Dot(Texture2D t, int x, int y, Color c) => t.SetPixel(x, y, c);

    private static void Line(Texture2D t, int x0, int y0, int x1, int y1, int width, Color c)
    {
        var steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0)) + 1;
        for (var s = 0; s <= steps; s++)
        {
            var f = s / (float)steps;
            var x = (int)MathF.Round(x0 + (x1 - x0) * f);
            var y = (int)MathF.Round(y0 + (y1 - y0) * f);
            for (var w = 0; w < width; w++)
                t.SetPixel(x + w - width / 2, y, c);
        }
    }

    private static void Ellipse(Texture2D t, int cx, int cy, int rx, int ry, Color c)
    {
        for (var y = -ry; y <= ry; y++)
        {
            for (var x = -rx; x <= rx; x++)
            {
                if (x * x * ry * ry + y * y * rx * rx <= rx * rx * ry * ry + 1)
                    t.SetPixel(cx + x, cy + y, c);
            }
        }
    }
}
