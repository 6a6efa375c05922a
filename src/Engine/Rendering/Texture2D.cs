using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Furrow.Engine;

/// <summary>
/// A picture with pixel access. Pixel (0, 0) is the bottom-left corner and rows run upwards, matching
/// texture coordinates (uv (0, 0) = bottom-left). Pixel writes stay on the CPU until
/// <see cref="Apply"/>, which bumps the version the renderer uploads on. PNG encoding and decoding
/// work without a window.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width;
    private int _height;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false)
    {
    }

    /// <param name="mipChain">Whether the GPU copy gets mipmaps (used with trilinear filtering).</param>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs at least 1 x 1 pixels, not {width} x {height}");
        _width = width;
        _height = height;
        this.format = format;
        mipmapCount = mipChain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height))) : 1;
        _pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24)
            Array.Fill(_pixels, new Color32(0, 0, 0, 255));
        name = "Texture2D";
    }

    public override int width => _width;

    public override int height => _height;

    public TextureFormat format { get; }

    public int mipmapCount { get; }

    /// <summary>Increases on every <see cref="Apply"/> (and on <see cref="LoadImage"/>, which applies).</summary>
    internal int Version { get; private set; }

    /// <summary>The pixel store itself, bottom row first (read by the renderer on upload).</summary>
    internal Color32[] RawPixels => _pixels;

    /// <summary>Marks the pixel changes made since the last call for upload.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => Version++;

    /// <summary>Changes the size; the pixels are cleared. Call <see cref="Apply"/> after writing new ones.</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width < 1 || height < 1)
            return false;
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24)
            Array.Fill(_pixels, new Color32(0, 0, 0, 255));
        return true;
    }

    // ---- single pixels ----

    /// <summary>The pixel at (x, y); coordinates outside the texture wrap or clamp by <see cref="Texture.wrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => _pixels[Wrap(y, _height) * _width + Wrap(x, _width)];

    /// <summary>Writes one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            return;
        _pixels[y * _width + x] = Store(color);
    }

    /// <summary>Bilinear sample at texture coordinates (0..1; (0, 0) is the bottom-left corner).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * _width - 0.5f;
        var fy = v * _height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    private int Wrap(int i, int size)
    {
        if ((uint)i < (uint)size)
            return i;
        switch (wrapMode)
        {
            case TextureWrapMode.Clamp:
                return Math.Clamp(i, 0, size - 1);
            case TextureWrapMode.Mirror:
                var period = size * 2;
                var m = ((i % period) + period) % period;
                return m < size ? m : period - 1 - m;
            default:
                return ((i % size) + size) % size;
        }
    }

    private Color32 Store(Color c)
    {
        Color32 p = c;
        if (format == TextureFormat.RGB24)
            p.a = 255;
        return p;
    }

    // ---- blocks ----

    /// <summary>All pixels, bottom row first, each row left to right.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, _width, _height);

    /// <summary>A block of pixels, bottom row first; the block must lie inside the texture.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > _width || y + blockHeight > _height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block {x},{y} {blockWidth}x{blockHeight} is outside the {_width}x{_height} texture");
        var result = new Color[blockWidth * blockHeight];
        for (var row = 0; row < blockHeight; row++)
        {
            var src = (y + row) * _width + x;
            for (var col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = _pixels[src + col];
        }
        return result;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Replaces every pixel (bottom row first); the array must hold width × height colours.</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors.Length < _pixels.Length)
        {
            Debug.LogError($"texture {name}: {colors.Length} colours cannot fill {_width}x{_height} pixels; ignored");
            return;
        }
        for (var i = 0; i < _pixels.Length; i++)
            _pixels[i] = Store(colors[i]);
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length < _pixels.Length)
        {
            Debug.LogError($"texture {name}: {colors.Length} colours cannot fill {_width}x{_height} pixels; ignored");
            return;
        }
        Array.Copy(colors, _pixels, _pixels.Length);
        if (format == TextureFormat.RGB24)
        {
            for (var i = 0; i < _pixels.Length; i++)
                _pixels[i].a = 255;
        }
    }

    /// <summary>
    /// Writes a block whose lower-left corner is (x, y), rows of <paramref name="blockWidth"/> colours
    /// from the bottom up. The parts of the block that fall outside the texture are clipped away.
    /// </summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (blockWidth <= 0 || blockHeight <= 0)
            return;
        if (colors.Length < blockWidth * blockHeight)
        {
            Debug.LogError($"texture {name}: {colors.Length} colours cannot fill a {blockWidth}x{blockHeight} block; ignored");
            return;
        }
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(_width, x + blockWidth);
        var y1 = Math.Min(_height, y + blockHeight);
        for (var py = y0; py < y1; py++)
        {
            var src = (py - y) * blockWidth - x;
            var dst = py * _width;
            for (var px = x0; px < x1; px++)
                _pixels[dst + px] = Store(colors[src + px]);
        }
    }

    /// <summary>Fills every pixel with one colour (call <see cref="Apply"/> to upload).</summary>
    public void Fill(Color color) => Array.Fill(_pixels, Store(color));

    // ---- PNG ----

    /// <summary>The picture as PNG bytes (RGBA, or RGB for <see cref="TextureFormat.RGB24"/>), top row first as PNG wants.</summary>
    public byte[] EncodeToPNG()
    {
        var channels = format == TextureFormat.RGB24 ? 3 : 4;
        var data = new byte[_width * _height * channels];
        for (var row = 0; row < _height; row++)
        {
            var src = (_height - 1 - row) * _width;
            var dst = row * _width * channels;
            for (var x = 0; x < _width; x++)
            {
                var p = _pixels[src + x];
                data[dst++] = p.r;
                data[dst++] = p.g;
                data[dst++] = p.b;
                if (channels == 4)
                    data[dst++] = p.a;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(data, _width, _height, channels == 4 ? WriteComponents.RedGreenBlueAlpha : WriteComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Replaces size and pixels with a decoded PNG (or JPEG, BMP, TGA) and applies. Returns false, with a
    /// warning, when the bytes are not an image; the texture is then unchanged.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            Debug.LogWarning($"texture {name}: the bytes are not a readable image ({e.Message})");
            return false;
        }
        if (image is null || image.Width < 1 || image.Height < 1)
        {
            Debug.LogWarning($"texture {name}: the bytes are not a readable image");
            return false;
        }
        Reinitialize(image.Width, image.Height);
        var src = image.Data;
        for (var row = 0; row < _height; row++)
        {
            var s = (_height - 1 - row) * _width * 4;
            var d = row * _width;
            for (var x = 0; x < _width; x++, s += 4)
                _pixels[d + x] = Store(new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]));
        }
        Apply();
        return true;
    }

    /// <summary>An independent copy of size, format, sampling and pixels.</summary>
    public Texture2D Clone()
    {
        var copy = new Texture2D(_width, _height, format, mipmapCount > 1)
        {
            name = name,
            filterMode = filterMode,
            wrapMode = wrapMode,
        };
        Array.Copy(_pixels, copy._pixels, _pixels.Length);
        copy.Apply();
        return copy;
    }

    private static Texture2D? _white;

    /// <summary>A shared 4 × 4 white texture.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (_white is null || !_white.IsAlive)
            {
                _white = new Texture2D(4, 4) { name = "White" };
                _white.Fill(Color.white);
                _white.Apply();
            }
            return _white;
        }
    }
}
