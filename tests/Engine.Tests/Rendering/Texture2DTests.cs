/*
 * Compares what Texture2D stores, encodes and reads back with values the tests work out
 * themselves. It covers PNG encoding and decoding, alpha in a format without it, block writes at
 * and past the edges, reads outside the texture and the version counter. Every test makes its own
 * textures, so none depends on another's state or on run order. Where row order or channel count
 * matters, StbImageSharp decodes the PNG instead of LoadImage, so a mistake made the same way in
 * encoding and loading cannot cancel itself out.
 */
using Furrow.Engine;
using StbImageSharp;

namespace Furrow.Engine.Tests.Rendering;

public class Texture2DTests
{
    /// <summary>
    /// The fixed seed gives the same pixels on every run, so a failure repeats. Alpha is random
    /// too, which means a round trip that dropped or premultiplied it would show.
    /// </summary>
    private static Texture2D Noise(int w, int h, TextureFormat format = TextureFormat.RGBA32, int seed = 7)
    {
        var random = new Random(seed);
        var tex = new Texture2D(w, h, format, false);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
                tex.SetPixel(x, y, new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        }
        tex.Apply();
        return tex;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(17, 5)]
    [InlineData(64, 64)]
    public void PngRoundTripKeepsEveryPixel(int w, int h)
    {
        var source = Noise(w, h);
        var png = source.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // Starts at 2 x 2, a size none of the cases use, so LoadImage has to take the size from
        // the PNG.
        var copy = new Texture2D(2, 2);
        Assert.True(copy.LoadImage(png));
        Assert.Equal(w, copy.width);
        Assert.Equal(h, copy.height);
        Assert.Equal(source.GetPixels32(), copy.GetPixels32());
    }

    [Fact]
    public void PixelZeroIsTheBottomLeftAndComesLastInThePngRows()
    {
        var tex = new Texture2D(3, 2);
        tex.SetPixel(0, 0, Color.red);   // bottom-left
        tex.SetPixel(2, 1, Color.blue);  // top-right
        // Asking for four channels makes a row 3 * 4 = 12 bytes: the third pixel sits at bytes 8
        // to 11 and the next row starts at 12.
        var image = ImageResult.FromMemory(tex.EncodeToPNG(), ColorComponents.RedGreenBlueAlpha);
        // PNG rows run from the top: the top-right pixel is the third of row 0, the bottom-left opens row 1.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, image.Data[8..12]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, image.Data[12..16]);
    }

    [Fact]
    public void AnRgbTextureReadsOpaqueAndWritesThreeChannelPng()
    {
        var tex = new Texture2D(4, 4, TextureFormat.RGB24, false);
        // The alpha of 0.1 has nowhere to go in RGB24, so it must read back as 1, as must a pixel
        // that was never written.
        tex.SetPixel(1, 1, new Color(0.2f, 0.4f, 0.6f, 0.1f));
        Assert.Equal(1f, tex.GetPixel(1, 1).a);
        Assert.Equal(1f, tex.GetPixel(0, 0).a);
        var image = ImageResult.FromMemory(tex.EncodeToPNG());
        Assert.Equal(ColorComponents.RedGreenBlue, image.SourceComp);
    }

    [Fact]
    public void GarbageIsNotAnImageAndLeavesTheTextureAlone()
    {
        using var log = new Storage.LogCapture();
        var tex = Noise(8, 8);
        var before = tex.GetPixels32();
        // Taken after the Apply inside Noise, so any later change could only come from the failed
        // load.
        var version = tex.Version;
        Assert.False(tex.LoadImage(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }));
        Assert.Equal(before, tex.GetPixels32());
        Assert.Equal(version, tex.Version);
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void ABlockPaintedAroundAPointCoversTheSquareAroundIt()
    {
        // Four blocks of 4 x 4 with lower-left corners around (128, 128) make the square 124..131.
        var tex = new Texture2D(256, 256);
        var block = Enumerable.Repeat(Color.red, 16).ToArray();
        foreach (var (x, y) in new[] { (128, 128), (128, 124), (124, 128), (124, 124) })
            tex.SetPixels(x, y, 4, 4, block);
        // Scans four pixels beyond the square on each side, so a block shifted by even one pixel
        // fails both inside and outside it.
        for (var y = 120; y < 136; y++)
        {
            for (var x = 120; x < 136; x++)
            {
                var inside = x is >= 124 and <= 131 && y is >= 124 and <= 131;
                Assert.Equal(inside ? Color.red : Color.clear, tex.GetPixel(x, y));
            }
        }
    }

    [Theory]
    [InlineData(-2, -2)]
    [InlineData(6, 6)]
    [InlineData(-3, 5)]
    public void ABlockReachingPastTheEdgeIsClipped(int x, int y)
    {
        var tex = new Texture2D(8, 8);
        // Sixteen different reds, so each pixel shows which block element landed on it.
        var block = Enumerable.Range(0, 16).Select(i => new Color(i / 15f, 0f, 0f, 1f)).ToArray();
        tex.SetPixels(x, y, 4, 4, block);
        for (var py = 0; py < 8; py++)
        {
            for (var px = 0; px < 8; px++)
            {
                var bx = px - x;
                var by = py - y;
                // With the block at (-2, -2), pixel (0, 0) must hold element 2 * 4 + 2 = 10:
                // clipping skips source elements and does not shift the rest. Both sides become
                // Color32 so that they round to bytes alike.
                var expected = bx is >= 0 and < 4 && by is >= 0 and < 4 ? (Color32)block[by * 4 + bx] : (Color32)Color.clear;
                Assert.Equal(expected, (Color32)tex.GetPixel(px, py));
            }
        }
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat, -1, 3)]
    [InlineData(TextureWrapMode.Repeat, 5, 1)]
    [InlineData(TextureWrapMode.Clamp, -1, 0)]
    [InlineData(TextureWrapMode.Clamp, 9, 3)]
    [InlineData(TextureWrapMode.Mirror, -1, 0)]
    [InlineData(TextureWrapMode.Mirror, 4, 3)]
    [InlineData(TextureWrapMode.Mirror, 6, 1)]
    public void ReadingOutsideWrapsByTheWrapMode(TextureWrapMode mode, int x, int expectedX)
    {
        // In a row of four, Repeat takes 5 to 5 - 4 = 1, Clamp takes 9 to the last column, 3, and
        // Mirror repeats the edge pixel, so 4 reads 3 and 6 reads 1.
        var tex = new Texture2D(4, 1) { wrapMode = mode };
        for (var i = 0; i < 4; i++)
            tex.SetPixel(i, 0, new Color(i / 4f, 0f, 0f, 1f));
        Assert.Equal(tex.GetPixel(expectedX, 0), tex.GetPixel(x, 0));
    }

    [Fact]
    public void ApplyBumpsTheVersionTheRendererUploadsOn()
    {
        var tex = new Texture2D(2, 2);
        // Compared relative to this value, so the test does not depend on the number a new texture
        // starts with.
        var v = tex.Version;
        tex.SetPixel(0, 0, Color.red);
        Assert.Equal(v, tex.Version);
        tex.Apply();
        Assert.Equal(v + 1, tex.Version);
    }
}
