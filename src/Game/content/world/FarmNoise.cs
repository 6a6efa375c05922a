namespace Furrow.Game.Content;

/// <summary>Smooth value noise on the ground plane, the same on every run (no global random state).</summary>
internal static class FarmNoise
{
    /// <summary>Value noise in 0..1 with features about one unit apart.</summary>
    public static float Value(float x, float y, int seed = 0)
    {
        var x0 = MathF.Floor(x);
        var y0 = MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var ix = (int)x0;
        var iy = (int)y0;
        var a = Hash(ix, iy, seed);
        var b = Hash(ix + 1, iy, seed);
        var c = Hash(ix, iy + 1, seed);
        var d = Hash(ix + 1, iy + 1, seed);
        var u = fx * fx * (3f - 2f * fx);
        var v = fy * fy * (3f - 2f * fy);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Three octaves of <see cref="Value"/>, 0..1.</summary>
    public static float Fbm(float x, float y, int seed = 0)
    {
        var sum = Value(x, y, seed) * 0.57f + Value(x * 2.03f, y * 2.03f, seed + 1) * 0.29f + Value(x * 4.1f, y * 4.1f, seed + 2) * 0.14f;
        return sum;
    }

    /// <summary>A repeatable number in 0..1 for a grid cell.</summary>
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
