using System.Numerics;
using System.Runtime.CompilerServices;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The five looks of field ground, drawn once per process in code: stubble, ploughed furrows, seeded
/// soil, sprayed soil and grass. Each is a tileable 256 × 256 picture covering
/// <see cref="MetresPerRepeat"/> metres a side (1.6 cm per pixel), with mipmaps and trilinear filtering
/// so distant ground averages instead of shimmering. Rows and furrows run along the picture's v axis,
/// which the fields lay along world z; shading assumes light from −x, −z (the farm's sun). Alpha holds
/// the relief (0 low .. 1 high) the ground shader uses where two looks meet: stalks, ridges and clods
/// stand out of a neighbouring look's edge first.
/// </summary>
internal static class SoilTextures
{
    /// <summary>Side of every soil picture in pixels (a power of two, so every mip level tiles).</summary>
    public const int Size = 256;

    /// <summary>Ground covered by one repeat, in metres (the fields' ground uvs are metres / 4).</summary>
    public const float MetresPerRepeat = 4f;

    /// <summary>Drill rows (stubble, seeded, sprayed) per repeat: 12.5 cm apart.</summary>
    private const int DrillRows = 32;

    private static readonly Action<Canvas>[] Painters = { DrawStubble, DrawPloughed, DrawSeeded, DrawSprayed, DrawGrass };
    private static readonly string[] Names = { "Soil Stubble", "Soil Ploughed", "Soil Seeded", "Soil Sprayed", "Soil Grass" };
    private static readonly Texture2D?[] Cache = new Texture2D?[5];

    /// <summary>Harvested ground: pale cut stalks in the drill rows and straw lying on dry brown soil.</summary>
    public static Texture2D Stubble => Get(0);

    /// <summary>Ploughed ground: dark turned slabs between deep parallel furrows (12 per repeat, 33 cm apart), with clods.</summary>
    public static Texture2D Ploughed => Get(1);

    /// <summary>Seeded ground: fine harrowed soil with darker drill rows and tiny green sprouts.</summary>
    public static Texture2D Seeded => Get(2);

    /// <summary>Sprayed ground: damp, darker seeded soil with a faint green-blue sheen.</summary>
    public static Texture2D Sprayed => Get(3);

    /// <summary>Grass: varied greens, blades and a few dry patches.</summary>
    public static Texture2D Grass => Get(4);

    private static Texture2D Get(int index)
    {
        lock (Cache)
        {
            if (Cache[index] is { IsAlive: true } t)
                return t;
            // The first request draws every missing look at once, one per core: about 35 ms in all on
            // first use (most of it compiling the drawing code), against about 60 ms one after another.
            var pixels = new Color32[Cache.Length][];
            var work = new List<Task>();
            for (var i = 0; i < Cache.Length; i++)
            {
                if (Cache[i] is { IsAlive: true })
                    continue;
                var look = i;
                work.Add(Task.Run(() =>
                {
                    var canvas = new Canvas();
                    Painters[look](canvas);
                    pixels[look] = canvas.ToPixels();
                }));
            }
            Task.WaitAll(work);
            for (var i = 0; i < Cache.Length; i++)
            {
                if (pixels[i] is null)
                    continue;
                var texture = new Texture2D(Size, Size, TextureFormat.RGBA32, true)
                {
                    name = Names[i],
                    wrapMode = TextureWrapMode.Repeat,
                    filterMode = FilterMode.Trilinear,
                };
                texture.SetPixels32(pixels[i]);
                texture.Apply();
                Cache[i] = texture;
            }
            return Cache[index]!;
        }
    }

    // ---- the looks ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawStubble(Canvas c)
    {
        var rng = new Random(101);
        var soilDark = new Vector3(0.40f, 0.31f, 0.20f);
        var soilLight = new Vector3(0.55f, 0.45f, 0.30f);
        var large = Noise(8, 4, 1);
        var fine = Noise(64, 1, 2);
        for (var i = 0; i < Size * Size; i++)
        {
            var n = large[i];
            c.Set(i, Vector3.Lerp(soilDark, soilLight, n) * (1f + 0.18f * (fine[i] - 0.5f)), 0.15f + 0.2f * n);
        }
        // Straw the combine spread, lying mostly along the driving direction.
        for (var i = 0; i < 600; i++)
        {
            var angle = MathF.PI * 0.5f + (float)(rng.NextDouble() - 0.5) * 1.6f;
            var length = 5 + rng.Next(10);
            var tone = 0.72f + 0.22f * (float)rng.NextDouble();
            c.Stroke(rng.Next(Size), rng.Next(Size), angle, length, new Vector3(0.94f, 0.84f, 0.55f) * tone, 0.6f, 0.85f);
        }
        for (var i = 0; i < 2200; i++)
            c.Blend(rng.Next(Size), rng.Next(Size), new Vector3(0.82f, 0.73f, 0.49f), 0.7f, 0.45f);
        // Cut stalks in the drill rows: a bright top, a shadow away from the light.
        const int spacing = Size / DrillRows;
        for (var row = 0; row < DrillRows; row++)
        {
            var x0 = row * spacing + spacing / 2;
            for (var y = rng.Next(4); y < Size; y += 3 + rng.Next(4))
            {
                var x = x0 + rng.Next(-1, 2);
                var straw = new Vector3(0.97f, 0.88f, 0.60f) * (0.85f + 0.15f * (float)rng.NextDouble());
                c.Darken(x + 1, y + 1, 0.55f);
                c.Darken(x + 2, y + 1, 0.7f);
                c.Darken(x + 1, y + 2, 0.7f);
                c.Set(x, y, straw, 1f);
                c.Set(x + 1, y, straw * 0.86f, 0.95f);
                c.Set(x, y + 1, straw * 0.93f, 0.95f);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawPloughed(Canvas c)
    {
        const float furrows = 12f;
        const float period = Size / furrows;
        var trough = new Vector3(0.085f, 0.06f, 0.045f);
        var slab = new Vector3(0.27f, 0.19f, 0.13f);
        var lit = new Vector3(0.38f, 0.27f, 0.18f);
        var wobble = Noise(4, 2, 11);
        var clods = Noise(32, 3, 12);
        var grain = Noise(128, 1, 14);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var i = y * Size + x;
                // Furrow lines wander by up to 4 px (6 cm) so they do not look ruled.
                var t = (x + (wobble[i] - 0.5f) * 8f) / period;
                t -= MathF.Floor(t);
                // Across one furrow: the lit face of the turned slab, its crown, the shaded side, the trough.
                float shade, height;
                if (t < 0.12f)
                {
                    var k = t / 0.12f;
                    shade = 0.55f + 0.45f * k;
                    height = 0.25f + 0.55f * k;
                }
                else if (t < 0.62f)
                {
                    var k = (t - 0.12f) / 0.5f;
                    shade = 1f - 0.35f * k;
                    height = 0.8f + 0.2f * MathF.Sin(k * MathF.PI);
                }
                else if (t < 0.82f)
                {
                    var k = (t - 0.62f) / 0.2f;
                    shade = 0.65f - 0.5f * k;
                    height = 0.8f - 0.7f * k;
                }
                else
                {
                    var k = (t - 0.82f) / 0.18f;
                    shade = 0.15f + 0.4f * k * k;
                    height = 0.1f + 0.15f * k;
                }
                var clod = clods[i];
                var colour = shade < 0.5f
                    ? Vector3.Lerp(trough, slab, shade * 2f)
                    : Vector3.Lerp(slab, lit, (shade - 0.5f) * 2f);
                colour *= (0.8f + 0.4f * clod) * (1f + 0.2f * (grain[i] - 0.5f));
                c.Set(i, colour, Math.Clamp(height * 0.8f + 0.2f * clod, 0f, 1f));
            }
        }
        // Clods on the slabs: lumps lit on the sun's side with a shadow on the other.
        var rng = new Random(103);
        for (var i = 0; i < 500; i++)
            c.Lump(rng.Next(Size), rng.Next(Size), 1 + rng.Next(3), 0.35f + 0.25f * (float)rng.NextDouble());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawSeeded(Canvas c)
    {
        DrawSownSoil(c, new Vector3(0.33f, 0.235f, 0.15f), new Vector3(0.47f, 0.35f, 0.23f), 0.62f, 21);
        // Tiny sprouts in the rows, 4..9 px (6..14 cm) apart.
        var rng = new Random(107);
        const int spacing = Size / DrillRows;
        for (var row = 0; row < DrillRows; row++)
        {
            var x0 = row * spacing + spacing / 2;
            for (var y = rng.Next(6); y < Size; y += 4 + rng.Next(6))
            {
                var green = Vector3.Lerp(new Vector3(0.30f, 0.52f, 0.14f), new Vector3(0.52f, 0.70f, 0.24f), (float)rng.NextDouble());
                var x = x0 + rng.Next(-1, 1);
                c.Set(x, y, green, 0.9f);
                if (rng.Next(3) > 0)
                    c.Set(x + (rng.Next(2) == 0 ? -1 : 1), y + 1, green * 0.85f, 0.8f);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawSprayed(Canvas c)
    {
        DrawSownSoil(c, new Vector3(0.19f, 0.14f, 0.095f), new Vector3(0.28f, 0.205f, 0.14f), 0.72f, 31);
        // A wet film: evenly damp with a faint green-blue sheen, a little stronger in shallow pools.
        var pools = Noise(8, 3, 32);
        var tint = new Vector3(0.15f, 0.25f, 0.24f);
        for (var i = 0; i < Size * Size; i++)
        {
            var s = 0.16f + 0.08f * Smooth(0.4f, 0.8f, pools[i]);
            c.Mix(i, tint, s);
            c.Lower(i, 0.35f);
        }
        // Droplets catching the light.
        var rng = new Random(109);
        for (var i = 0; i < 350; i++)
            c.Blend(rng.Next(Size), rng.Next(Size), new Vector3(0.34f, 0.43f, 0.44f), 0.45f, 0.35f);
    }

    /// <summary>Fine soil between the drill rows, whose grooves are darker by the factor <paramref name="groove"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawSownSoil(Canvas c, Vector3 dark, Vector3 light, float groove, int seed)
    {
        const float period = (float)Size / DrillRows;
        var large = Noise(8, 3, seed);
        var crumbs = Noise(64, 2, seed + 1);
        var wobble = Noise(4, 1, seed + 2);
        var rng = new Random(seed);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var i = y * Size + x;
                var t = (x + (wobble[i] - 0.5f) * 3f) / period;
                t -= MathF.Floor(t);
                // The groove is 3 px wide in the middle of each row, its sides shading into it.
                var inGroove = 1f - Smooth(1f, 2.5f, MathF.Abs(t - 0.5f) * period);
                var crumb = crumbs[i];
                var colour = Vector3.Lerp(dark, light, 0.3f + 0.5f * large[i] + 0.3f * (crumb - 0.5f));
                colour *= (1f - (1f - groove) * inGroove) * (1f + 0.14f * ((float)rng.NextDouble() - 0.5f));
                c.Set(i, colour, Math.Clamp(0.45f + 0.3f * crumb - 0.35f * inGroove, 0f, 1f));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawGrass(Canvas c)
    {
        var dark = new Vector3(0.19f, 0.33f, 0.10f);
        var light = new Vector3(0.35f, 0.50f, 0.16f);
        var dry = new Vector3(0.50f, 0.52f, 0.24f);
        var tufts = Noise(8, 4, 41);
        var patches = Noise(4, 2, 42);
        for (var i = 0; i < Size * Size; i++)
        {
            var n = tufts[i];
            var colour = Vector3.Lerp(Vector3.Lerp(dark, light, n), dry, 0.45f * Smooth(0.62f, 0.85f, patches[i]));
            c.Set(i, colour, 0.3f + 0.3f * n);
        }
        // Blades seen from above: short strokes in every direction, lit or in shadow.
        var rng = new Random(113);
        for (var i = 0; i < 5200; i++)
        {
            var angle = (float)(rng.NextDouble() * Math.PI);
            var length = 3 + rng.Next(5);
            var bright = rng.Next(3) > 0;
            var tone = 0.8f + 0.4f * (float)rng.NextDouble();
            var colour = bright
                ? Vector3.Lerp(new Vector3(0.36f, 0.56f, 0.18f), new Vector3(0.50f, 0.64f, 0.24f), (float)rng.NextDouble()) * tone
                : new Vector3(0.13f, 0.25f, 0.07f) * tone;
            c.Stroke(rng.Next(Size), rng.Next(Size), angle, length, colour, bright ? 0.8f : 0.4f, 0.7f);
        }
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ---- drawing helpers ----

    /// <summary>Colour and relief of a picture being drawn; every coordinate wraps, so features cross the edges seamlessly.</summary>
    private sealed class Canvas
    {
        private readonly Vector3[] _colour = new Vector3[Size * Size];
        private readonly float[] _height = new float[Size * Size];

        private static int Index(int x, int y) => (y & (Size - 1)) * Size + (x & (Size - 1));

        public void Set(int i, Vector3 colour, float height)
        {
            _colour[i] = colour;
            _height[i] = height;
        }

        public void Set(int x, int y, Vector3 colour, float height)
        {
            var i = Index(x, y);
            _colour[i] = colour;
            _height[i] = height;
        }

        /// <summary>Lays <paramref name="colour"/> over a pixel with opacity <paramref name="alpha"/>; the relief rises to at least <paramref name="height"/>.</summary>
        public void Blend(int x, int y, Vector3 colour, float alpha, float height)
        {
            var i = Index(x, y);
            _colour[i] = Vector3.Lerp(_colour[i], colour, alpha);
            _height[i] = MathF.Max(_height[i], height);
        }

        public void Mix(int i, Vector3 colour, float amount) => _colour[i] = Vector3.Lerp(_colour[i], colour, amount);

        public void Darken(int x, int y, float factor) => _colour[Index(x, y)] *= factor;

        /// <summary>Scales the relief of a pixel (a liquid film evens the ground out).</summary>
        public void Lower(int i, float factor) => _height[i] *= factor;

        public void Stroke(int x, int y, float angle, int length, Vector3 colour, float height, float alpha)
        {
            var dx = MathF.Cos(angle);
            var dy = MathF.Sin(angle);
            for (var s = 0; s < length; s++)
                Blend(x + (int)MathF.Round(dx * s), y + (int)MathF.Round(dy * s), colour, alpha, height);
        }

        /// <summary>
        /// A round lump of the soil already there, raised to full relief: brighter by up to
        /// <paramref name="contrast"/> on the side towards the light (−x, −y), darker on the other, with
        /// a shadow cast beside it.
        /// </summary>
        public void Lump(int cx, int cy, int radius, float contrast)
        {
            var r2 = radius * radius + radius;
            for (var y = -radius - 1; y <= radius + 1; y++)
            {
                for (var x = -radius - 1; x <= radius + 1; x++)
                {
                    var i = Index(cx + x, cy + y);
                    if (x * x + y * y <= r2)
                    {
                        var side = -(x + y) / (2f * radius + 1f);
                        _colour[i] *= 1.05f + contrast * side;
                        _height[i] = MathF.Max(_height[i], 0.9f - 0.2f * (x * x + y * y) / r2);
                    }
                    else if (x + y > 0 && (x - 1) * (x - 1) + (y - 1) * (y - 1) <= r2)
                    {
                        _colour[i] *= 0.6f;
                    }
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Color32[] ToPixels()
        {
            var pixels = new Color32[Size * Size];
            for (var i = 0; i < pixels.Length; i++)
            {
                var c = Vector3.Clamp(_colour[i], Vector3.Zero, Vector3.One) * 255f + new Vector3(0.5f);
                pixels[i] = new Color32((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)(Math.Clamp(_height[i], 0f, 1f) * 255f + 0.5f));
            }
            return pixels;
        }
    }

    /// <summary>
    /// Tileable value noise over the whole picture: octaves of smoothly interpolated random lattice
    /// values whose lattices wrap at the picture's edge, 0..1 (each octave doubles the frequency and
    /// halves the weight), one value per pixel, row by row.
    /// </summary>
    /// <param name="period">Lattice cells across the picture in the first octave (a power of two up to <see cref="Size"/>).</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Noise(int period, int octaves, int seed)
    {
        var rng = new Random(seed * 7919 + period);
        var result = new float[Size * Size];
        var x0 = new int[Size];
        var x1 = new int[Size];
        var tx = new float[Size];
        var weight = 1f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            var p = Math.Min(Size, period << o);
            var lattice = new float[p * p];
            for (var i = 0; i < lattice.Length; i++)
                lattice[i] = (float)rng.NextDouble() * weight;
            // Pixel centres in lattice units, smoothstepped between lattice points.
            for (var i = 0; i < Size; i++)
            {
                var f = (i + 0.5f) * p / Size;
                var cell = (int)f;
                var t = f - cell;
                x0[i] = cell % p;
                x1[i] = (cell + 1) % p;
                tx[i] = t * t * (3f - 2f * t);
            }
            var column = new float[p];
            for (var y = 0; y < Size; y++)
            {
                // Blend the two lattice rows around this pixel row once, then along x per pixel.
                var row0 = x0[y] * p;
                var row1 = x1[y] * p;
                var ty = tx[y];
                for (var k = 0; k < p; k++)
                    column[k] = lattice[row0 + k] + (lattice[row1 + k] - lattice[row0 + k]) * ty;
                var dst = result.AsSpan(y * Size, Size);
                for (var x = 0; x < dst.Length; x++)
                {
                    var a = column[x0[x]];
                    dst[x] += a + (column[x1[x]] - a) * tx[x];
                }
            }
            total += weight;
            weight *= 0.5f;
        }
        var scale = 1f / total;
        for (var i = 0; i < result.Length; i++)
            result[i] *= scale;
        return result;
    }
}
