using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Furrow.Engine.Desktop.UI;

/// <summary>
/// One face rasterised at one pixel size, drawn glyph by glyph at whole-pixel positions so text is
/// crisp. The advances it reports are the ones it draws with, so laid-out text lands exactly.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly float[] _latin = new float[256];
    private readonly int[] _latinIndex = new int[256];
    private readonly Dictionary<int, float> _other = new();
    private readonly float _fallback;
    private readonly bool _owned;

    /// <param name="scale">Whole-number magnification (the built-in pixel font); 1 for TrueType atlases.</param>
    private FontAtlas(Font font, bool owned, int scale, int ascent, float lineHeight, bool fauxBold, float spacing)
    {
        Font = font;
        _owned = owned;
        Scale = scale;
        Ascent = ascent;
        LineHeight = lineHeight;
        FauxBold = fauxBold;
        Spacing = spacing;
        Array.Fill(_latinIndex, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if ((uint)g.Value < 256 && _latinIndex[g.Value] < 0)
                _latinIndex[g.Value] = i;
            var advance = (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) * scale + spacing + (fauxBold ? scale : 0);
            if ((uint)g.Value < 256)
                _latin[g.Value] = advance;
            else
                _other[g.Value] = advance;
        }
        _fallback = _latin['?'] > 0f ? _latin['?'] : MathF.Max(1f, font.BaseSize * scale * 0.5f);
        for (var c = 0; c < 256; c++)
        {
            if (_latin[c] == 0f && c >= 32)
                _latin[c] = _fallback;
        }
    }

    public Font Font { get; }

    public int Scale { get; }

    /// <summary>Pixels from the top of a line box to the baseline, as the rasteriser placed the glyphs.</summary>
    public int Ascent { get; }

    public float LineHeight { get; }

    /// <summary>No bold face: bold is drawn twice, one pixel apart.</summary>
    public bool FauxBold { get; }

    /// <summary>Extra pixels after every glyph (the built-in font's letter gap).</summary>
    public float Spacing { get; }

    /// <summary>
    /// Texture coordinates of a white texel in the atlas (raylib puts a 3x3 white square in the bottom-right
    /// corner of the atlases it builds), or null: plain-colour UI can be drawn with the atlas bound
    /// instead of the white texture, in the same draw as the text over it.
    /// </summary>
    public Vector2? WhiteUv { get; private set; }

    /// <summary>Frame it was last used in, for evicting old sizes.</summary>
    public long LastUsed { get; set; }

    /// <summary>
    /// Rasterises a TrueType face so that its em square is <paramref name="nominalSize"/> pixels (raylib
    /// fits ascender-to-descender into the size it is given, so it is asked for a little more).
    /// </summary>
    /// <param name="pages">Where the atlas's texels go to share a texture with the other sizes; null keeps a texture of its own.</param>
    public static FontAtlas? FromTrueType(byte[] ttf, TrueTypeMetrics m, int nominalSize, int[] codepoints, bool fauxBold, GlyphPages? pages = null)
    {
        var atlasSize = Math.Max(1, (int)MathF.Round(nominalSize * m.Span / (float)m.UnitsPerEm));
        // Tall glyphs such as '|' reach past the ascender and make raylib warn about every size: hush it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Font font;
        try
        {
            font = Raylib.LoadFontFromMemory(".ttf", ttf, atlasSize, codepoints, codepoints.Length);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (font.GlyphCount <= 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
        var scale = atlasSize / (float)m.Span;
        var ascent = (int)(m.Ascender * scale);
        var lineHeight = (m.Span + m.LineGap) * scale;
        if (pages is not null && MoveToPage(ref font, pages) is { } page)
            return new FontAtlas(font, true, 1, ascent, lineHeight, fauxBold, 0f) { WhiteUv = page.WhiteUv, _pages = pages, _page = page };
        return new FontAtlas(font, true, 1, ascent, lineHeight, fauxBold, 0f) { WhiteUv = FindWhite(font.Texture) };
    }

    private GlyphPages? _pages;
    private GlyphPages.Page? _page;

    /// <summary>Whether the glyphs live on a page shared with other sizes.</summary>
    public bool OnPage => _page is not null;

    /// <summary>
    /// Copies the font's atlas into a shared page and points the font there (its glyph rectangles moved by
    /// the atlas's place); the glyphs keep their texels, so they are drawn exactly as from their own atlas.
    /// </summary>
    private static GlyphPages.Page? MoveToPage(ref Font font, GlyphPages pages)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            // Only the part the glyphs and their padding use: raylib's atlas is a power-of-two square, mostly empty below.
            var (usedWidth, usedHeight) = (1, 1);
            for (var i = 0; i < font.GlyphCount; i++)
            {
                usedWidth = Math.Max(usedWidth, (int)MathF.Ceiling(font.Recs[i].X + font.Recs[i].Width) + font.GlyphPadding);
                usedHeight = Math.Max(usedHeight, (int)MathF.Ceiling(font.Recs[i].Y + font.Recs[i].Height) + font.GlyphPadding);
            }
            Raylib.ImageCrop(ref image, new Rectangle(0, 0, Math.Min(usedWidth, image.Width), Math.Min(usedHeight, image.Height)));
            if (pages.Place(image) is not var (page, x, y))
                return null;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                font.Recs[i].X += x;
                font.Recs[i].Y += y;
            }
            Raylib.UnloadTexture(font.Texture);
            font.Texture = new Raylib_cs.Texture2D { Id = page.Id, Width = GlyphPages.Size, Height = GlyphPages.Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            return page;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Vector2? FindWhite(Raylib_cs.Texture2D texture)
    {
        if (texture.Width < 4 || texture.Height < 4)
            return null;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            for (var y = image.Height - 3; y < image.Height; y++)
            {
                for (var x = image.Width - 3; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255)
                        return null;
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // The middle texel of the square; v counts texture rows as they were uploaded.
        return new Vector2((texture.Width - 1.5f) / texture.Width, (texture.Height - 1.5f) / texture.Height);
    }

    /// <summary>The built-in 10 px font at the nearest whole magnification.</summary>
    public static FontAtlas Builtin(int nominalSize, bool bold)
    {
        var font = Raylib.GetFontDefault();
        var scale = Math.Max(1, (int)MathF.Round(nominalSize / (float)Math.Max(1, font.BaseSize)));
        return new FontAtlas(font, false, scale, (int)MathF.Round(font.BaseSize * 0.8f * scale) , font.BaseSize * 1.2f * scale, bold, scale);
    }

    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 256)
            return _latin[codepoint];
        return _other.TryGetValue(codepoint, out var a) ? a : _fallback;
    }

    /// <summary>
    /// Off: glyphs are drawn with raylib's text drawing, whose quads take in the transparent padding around
    /// each glyph in the atlas (4 texels a side: about twice the pixels a small glyph covers); on, a rasteriser
    /// atlas's glyphs are drawn as quads of exactly their rectangles, the same pixels (the padding blends to
    /// nothing) for fewer to shade. For tests and benchmarks to compare.
    /// </summary>
    internal static bool TightGlyphs { get; set; } = true;

    /// <summary>Draws <paramref name="text"/> with its line box's top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, RlColor tint)
    {
        if (TightGlyphs && Scale == 1)
        {
            DrawTight(text, topLeft, tint);
            return;
        }
        var size = Font.BaseSize * Scale;
        var x = topLeft.X;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp != ' ' && cp != '\u00A0')
            {
                var at = new Vector2(x, topLeft.Y);
                Raylib.DrawTextCodepoint(Font, cp, at, size, tint);
                if (FauxBold)
                    Raylib.DrawTextCodepoint(Font, cp, at + new Vector2(Scale, 0f), size, tint);
            }
            x += Advance(cp);
        }
    }

    /// <summary>
    /// The glyphs as quads of their atlas rectangles, corners in raylib's order (top-left, bottom-left,
    /// bottom-right, top-right: the same two triangles), all in one batch entry with the tint set once.
    /// </summary>
    /// <summary>The code point at <paramref name="i"/>, a surrogate pair as one (then <paramref name="i"/> is left on its second half).</summary>
    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(text[i - 1], text[i]);
        }
        return text[i];
    }

    private void DrawTight(ReadOnlySpan<char> text, Vector2 topLeft, RlColor tint)
    {
        var texture = Font.Texture;
        var (tw, th) = ((float)texture.Width, (float)texture.Height);
        Rlgl.CheckRenderBatchLimit(4 * text.Length * (FauxBold ? 2 : 1));
        // rlgl opens an entry at a texture change with the quad mode and resets the texture at a mode change: texture, mode, texture again.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var x = topLeft.X;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp != ' ' && cp != '\u00A0')
            {
                var index = GlyphIndex(cp);
                var glyph = Font.Glyphs[index];
                var rec = Font.Recs[index];
                var (x0, y0) = (x + glyph.OffsetX, topLeft.Y + glyph.OffsetY);
                GlyphQuad(x0, y0, rec, tw, th);
                if (FauxBold)
                    GlyphQuad(x0 + Scale, y0, rec, tw, th);
            }
            x += Advance(cp);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void GlyphQuad(float x, float y, Rectangle rec, float tw, float th)
    {
        var (u0, v0, u1, v1) = (rec.X / tw, rec.Y / th, (rec.X + rec.Width) / tw, (rec.Y + rec.Height) / th);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x, y + rec.Height);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x + rec.Width, y + rec.Height);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x + rec.Width, y);
    }

    /// <summary>The glyph drawn for <paramref name="codepoint"/>, as raylib chooses it (its fallback for a missing one).</summary>
    private int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 256 && _latinIndex[codepoint] >= 0)
            return _latinIndex[codepoint];
        return Raylib.GetGlyphIndex(Font, codepoint);
    }

    public void Dispose()
    {
        if (_page is not null)
        {
            // The texture is the page's: free the glyphs and their rectangles, and the atlas's place.
            Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            Raylib.MemFree(Font.Recs);
            _pages!.Release(_page);
            _page = null;
            return;
        }
        if (_owned && Font.Texture.Id != 0)
            Raylib.UnloadFont(Font);
    }
}
