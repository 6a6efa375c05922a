using System.Runtime.InteropServices;

namespace Furrow.Engine.Desktop;

/// <summary>
/// A texture's whole mipmap chain made on the CPU, laid out as raylib uploads it (level 0, then each
/// half-size level, sizes halved by integer division and never below 1 pixel). With Mesa's software GL,
/// glGenerateMipmap compiles and runs a blit pipeline per texture: 12-90 ms a texture on the first
/// frame, where a 2x2 box filter here takes well under a millisecond for the game's sizes.
/// </summary>
internal static class MipChain
{
    /// <summary>Pixels (RGBA8) of the whole chain of <paramref name="levels"/> levels of a width x height picture.</summary>
    public static int PixelCount(int width, int height, int levels)
    {
        var total = 0;
        for (var i = 0; i < levels; i++)
        {
            total += width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// Fills <paramref name="chain"/> (at least <see cref="PixelCount"/> long) with the picture and its
    /// smaller levels. Each pixel of a level is the rounded mean of the 2x2 block under it in the level
    /// above; on an odd edge the last row or column is used again.
    /// </summary>
    public static void Build(ReadOnlySpan<Color32> pixels, int width, int height, int levels, Span<Color32> chain)
    {
        pixels[..(width * height)].CopyTo(chain);
        var bytes = MemoryMarshal.AsBytes(chain);
        var src = 0;
        var (w, h) = (width, height);
        for (var level = 1; level < levels; level++)
        {
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var dst = src + w * h;
            for (var y = 0; y < nh; y++)
            {
                var row0 = src + Math.Min(2 * y, h - 1) * w;
                var row1 = src + Math.Min(2 * y + 1, h - 1) * w;
                var outRow = dst + y * nw;
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1);
                    var x1 = Math.Min(2 * x + 1, w - 1);
                    int a = (row0 + x0) * 4, b = (row0 + x1) * 4, c = (row1 + x0) * 4, d = (row1 + x1) * 4;
                    var o = (outRow + x) * 4;
                    for (var k = 0; k < 4; k++)
                        bytes[o + k] = (byte)((bytes[a + k] + bytes[b + k] + bytes[c + k] + bytes[d + k] + 2) >> 2);
                }
            }
            src = dst;
            (w, h) = (nw, nh);
        }
    }
}
