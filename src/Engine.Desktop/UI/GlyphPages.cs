using System.Numerics;
using Raylib_cs;

namespace Furrow.Engine.Desktop.UI;

/// <summary>
/// Large textures that hold the glyph atlases of every UI font size side by side, with a white square
/// for plain colour: texts of all sizes and the panels under them are drawn with one texture bound, so
/// they share GPU draws instead of starting one at every change of size (each draw costs the software
/// rasteriser's main thread tens of microseconds to set up). Atlases are packed on shelves; a page is
/// freed when no atlas on it is left.
/// </summary>
internal sealed class GlyphPages : IDisposable
{
    /// <summary>Page side, texels (8 MB of grey-alpha texels); a font atlas larger than this keeps a texture of its own.</summary>
    public const int Size = 2048;

    /// <summary>Side of the white square at a page's origin, texels.</summary>
    private const int WhiteSide = 4;

    /// <summary>Texels left free between atlases so no glyph's padding reaches a neighbour's.</summary>
    private const int Gap = 2;

    private readonly List<Page> _pages = new();

    internal sealed class Page
    {
        public uint Id;
        public int X, Y, Shelf;
        public int Users;

        /// <summary>The white square's middle texel, as texture coordinates.</summary>
        public Vector2 WhiteUv;
    }

    /// <summary>Pages in use (for tests).</summary>
    public int Count => _pages.Count;

    /// <summary>
    /// Copies a font atlas image (grey-alpha texels, as raylib builds them) into a page; returns the page
    /// and where its top-left texel landed, or null when it does not fit in an empty page.
    /// </summary>
    public unsafe (Page Page, int X, int Y)? Place(Raylib_cs.Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width + Gap > Size || atlas.Height + Gap > Size - WhiteSide - Gap)
            return null;
        var page = _pages.Count > 0 ? _pages[^1] : null;
        if (page is null || !Reserve(page, atlas.Width, atlas.Height, out var x, out var y))
        {
            page = NewPage();
            if (page is null || !Reserve(page, atlas.Width, atlas.Height, out x, out y))
                return null;
        }
        Rlgl.UpdateTexture(page.Id, x, y, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha, atlas.Data);
        page.Users++;
        return (page, x, y);
    }

    /// <summary>An atlas on <paramref name="page"/> is gone; the page goes with its last one.</summary>
    public void Release(Page page)
    {
        if (--page.Users > 0)
            return;
        if (_pages.Remove(page) && page.Id != 0)
            Rlgl.UnloadTexture(page.Id);
        page.Id = 0;
    }

    private static bool Reserve(Page page, int width, int height, out int x, out int y)
    {
        if (page.X + width + Gap > Size)
        {
            page.Y += page.Shelf + Gap;
            page.X = 0;
            page.Shelf = 0;
        }
        (x, y) = (page.X, page.Y);
        if (page.Y + height + Gap > Size)
            return false;
        page.X += width + Gap;
        page.Shelf = Math.Max(page.Shelf, height);
        return true;
    }

    private unsafe Page? NewPage()
    {
        var id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedGrayAlpha, 1);
        if (id == 0)
            return null;
        Raylib.SetTextureFilter(new Raylib_cs.Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha }, TextureFilter.Point);
        // Blank rows under the white square, whose grey-alpha texels are all 255.
        var white = stackalloc byte[WhiteSide * WhiteSide * 2];
        new Span<byte>(white, WhiteSide * WhiteSide * 2).Fill(255);
        Rlgl.UpdateTexture(id, 0, 0, WhiteSide, WhiteSide, PixelFormat.UncompressedGrayAlpha, white);
        var page = new Page
        {
            Id = id,
            Y = WhiteSide + Gap,
            WhiteUv = new Vector2(WhiteSide / 2f / Size, WhiteSide / 2f / Size) + new Vector2(0.5f / Size, 0.5f / Size),
        };
        _pages.Add(page);
        return page;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            if (page.Id != 0)
                Rlgl.UnloadTexture(page.Id);
            page.Id = 0;
        }
        _pages.Clear();
    }

    /// <summary>Forgets the pages without freeing them: their window and its textures are already gone.</summary>
    public void Abandon() => _pages.Clear();
}
