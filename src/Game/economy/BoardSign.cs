using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Shows one of the stock manager's boards on a sign in the world: the board's text cells (and product
/// pictures) are painted as a grid into a texture on the sign's face, with the <see cref="BoardFont"/>,
/// and painted again whenever a cell's text or colour changes (a price event, a sale into the own stock).
/// Columns are as wide as their longest text when the board is first painted.
/// </summary>
public class BoardSign : Behaviour
{
    /// <summary>Which board the sign shows.</summary>
    public enum Board
    {
        Prices,
        OwnStock,
    }

    public StockManager? Stock;

    public Board Shows;

    /// <summary>The heading painted over the grid.</summary>
    public string Title = "";

    /// <summary>Where the painted texture is shown: a quad facing its object's −z, scaled to the texture's shape.</summary>
    public MeshRenderer? Face;

    /// <summary>Texels per font pixel of the grid (the title is one size larger).</summary>
    public int Scale = 3;

    /// <summary>Texels per metre of the face: sets the sign's size in the world.</summary>
    public float PixelsPerMetre = 110f;

    /// <summary>Fewest characters of a column, so a price that grows in an event still fits.</summary>
    public int MinColumnChars = 6;

    public Color Background = new(0.09f, 0.2f, 0.12f);
    public Color Stripe = new(0.12f, 0.26f, 0.16f);
    public Color TitleColor = new(0.98f, 0.84f, 0.38f);
    public Color Rule = new(0.55f, 0.5f, 0.32f);

    private readonly record struct Cell(Text? Text, Image? Image);

    private Cell[][] _grid = Array.Empty<Cell[]>();
    private string?[] _shownText = Array.Empty<string?>();
    private Color[] _shownColor = Array.Empty<Color>();
    private int[] _columnWidth = Array.Empty<int>();
    private Texture2D? _texture;
    private Color32[] _pixels = Array.Empty<Color32>();
    private int _width;
    private int _height;

    /// <summary>The painted face, once the board exists.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>Raised once the board's size is known: width and height of the face, m.</summary>
    public event Action<float, float>? Sized;

    /// <summary>How often the face has been painted.</summary>
    public int Paints { get; private set; }

    // A board waits for its turn when another was painted in this frame: the boards of a level all change
    // at its start (about a millisecond each), and spread over frames they make no hitch.
    private sealed class PaintTurn
    {
        public int Frame = -1;
    }

    // One turn per game (see ServiceRegistry): two games at once keep their own frame count.
    private static PaintTurn Turn => ServiceRegistry.Current.Get<PaintTurn>();
    private bool _dirty;

    protected override void LateUpdate()
    {
        if (_texture is null && !Collect())
            return;
        _dirty |= Changed();
        var turn = Turn;
        if (!_dirty || turn.Frame == Time.frameCount)
            return;
        turn.Frame = Time.frameCount;
        _dirty = false;
        Paint();
    }

    /// <summary>Finds the board's cells once the stock manager has built it; false while it has not.</summary>
    private bool Collect()
    {
        if (Stock is not { IsAlive: true } s)
            return false;
        var rows = new List<Cell[]>();
        if (Shows == Board.Prices)
        {
            if (!s.PricesShown || s.panelProductContainer is not { } rowsParent)
                return false;
            for (var r = 0; r < rowsParent.childCount; r++)
            {
                var row = rowsParent.GetChild(r);
                var cells = new List<Cell> { r == 0 || s.panelboardshow is null || r - 1 >= s.panelboardshow.childCount
                    ? default
                    : CellOf(s.panelboardshow.GetChild(r - 1)) };
                for (var c = 0; c < row.childCount; c++)
                    cells.Add(CellOf(row.GetChild(c)));
                rows.Add(cells.ToArray());
            }
        }
        else
        {
            if (!s.StockShown || s.sContentContainer is not { } columnsParent)
                return false;
            var depth = 0;
            for (var c = 0; c < columnsParent.childCount; c++)
                depth = Math.Max(depth, columnsParent.GetChild(c).childCount);
            for (var r = 0; r < depth; r++)
            {
                var cells = new Cell[columnsParent.childCount];
                for (var c = 0; c < cells.Length; c++)
                {
                    var column = columnsParent.GetChild(c);
                    cells[c] = r < column.childCount ? CellOf(column.GetChild(r)) : default;
                }
                rows.Add(cells);
            }
        }
        _grid = rows.ToArray();
        var count = _grid.Sum(r => r.Length);
        _shownText = new string?[count];
        _shownColor = new Color[count];
        Layout();
        return true;
    }

    private static Cell CellOf(Transform t) => new(t.GetComponentInChildren<Text>(true), t.GetComponentInChildren<Image>(true));

    private int Unit => Math.Max(1, Scale);

    private int Pad => 3 * Unit;

    private int RowHeight => (BoardFont.GlyphHeight + 6) * Unit;

    private int TitleHeight => Title.Length == 0 ? 0 : BoardFont.GlyphHeight * (Unit + 1) + 2 * Pad;

    private static bool HasPicture(Cell cell) => cell.Image is { sprite: not null };

    private void Layout()
    {
        var columns = _grid.Length == 0 ? 0 : _grid.Max(r => r.Length);
        _columnWidth = new int[columns];
        foreach (var row in _grid)
        {
            for (var c = 0; c < row.Length; c++)
            {
                var chars = Math.Max(MinColumnChars, row[c].Text?.text.Length ?? 0);
                var w = chars * BoardFont.Advance * Unit + (HasPicture(row[c]) ? (BoardFont.GlyphHeight + 2) * Unit : 0) + 2 * Pad;
                _columnWidth[c] = Math.Max(_columnWidth[c], w);
            }
        }
        _width = Math.Max(BoardFont.Width(Title) * (Unit + 1) + 2 * Pad, _columnWidth.Sum() + 2 * Pad);
        _height = TitleHeight + _grid.Length * RowHeight + 2 * Pad;
        // Mipmaps keep the letters readable, not shimmering, when the board is seen from far off or at a slant.
        _texture = new Texture2D(_width, _height, TextureFormat.RGBA32, true) { name = "Board " + Title, filterMode = FilterMode.Trilinear, wrapMode = TextureWrapMode.Clamp };
        _pixels = new Color32[_width * _height];
        if (Face is not null)
        {
            Face.sharedMaterial = new Material(ShaderKind.Unlit, Color.white) { name = "Board " + Title, mainTexture = _texture };
            Face.transform.localScale = new Vector3(_width / PixelsPerMetre, _height / PixelsPerMetre, 1f);
        }
        Sized?.Invoke(_width / PixelsPerMetre, _height / PixelsPerMetre);
    }

    private bool Changed()
    {
        var changed = false;
        var i = 0;
        foreach (var row in _grid)
        {
            foreach (var cell in row)
            {
                var text = cell.Text?.text;
                var color = cell.Text?.color ?? Color.white;
                // A new string object for every change of a cell: comparing references costs nothing per frame.
                if (!ReferenceEquals(text, _shownText[i]) || color != _shownColor[i])
                {
                    _shownText[i] = text;
                    _shownColor[i] = color;
                    changed = true;
                }
                i++;
            }
        }
        return changed || Paints == 0;
    }

    private void Paint()
    {
        Array.Fill(_pixels, (Color32)Background);
        var y = Pad;
        if (Title.Length > 0)
        {
            var big = Unit + 1;
            DrawText(Title, (_width - BoardFont.Width(Title) * big) / 2, y + Pad, big, TitleColor);
            y += TitleHeight;
            FillRect(Pad, y - Unit, _width - 2 * Pad, Unit, Rule);
        }
        for (var r = 0; r < _grid.Length; r++)
        {
            if (r % 2 == 1)
                FillRect(Pad, y, _width - 2 * Pad, RowHeight, Stripe);
            var x = Pad;
            for (var c = 0; c < _grid[r].Length; c++)
            {
                var cell = _grid[r][c];
                var tx = x + Pad;
                var ty = y + 3 * Unit;
                if (HasPicture(cell))
                {
                    DrawSprite(cell.Image!.sprite!, tx, ty, BoardFont.GlyphHeight * Unit);
                    tx += (BoardFont.GlyphHeight + 2) * Unit;
                }
                if (cell.Text is { } text)
                    DrawText(text.text, tx, ty, Unit, text.color);
                x += _columnWidth[c];
            }
            y += RowHeight;
        }
        _texture!.SetPixels32(_pixels);
        _texture.Apply(true);
        Paints++;
    }

    // Painting works in rows from the top; the texture's row 0 is its bottom.
    private void Put(int x, int y, Color32 c)
    {
        if (x >= 0 && x < _width && y >= 0 && y < _height)
            _pixels[(_height - 1 - y) * _width + x] = c;
    }

    private void FillRect(int x, int y, int w, int h, Color color)
    {
        Color32 c = color;
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w; i++)
                Put(x + i, y + j, c);
        }
    }

    private void DrawText(string text, int x, int y, int scale, Color color)
    {
        Color32 c = color;
        Color32 shadow = new Color(0f, 0f, 0f, 1f);
        foreach (var ch in text)
        {
            for (var gy = 0; gy < BoardFont.GlyphHeight; gy++)
            {
                for (var gx = 0; gx < BoardFont.GlyphWidth; gx++)
                {
                    if (!BoardFont.Lit(ch, gx, gy))
                        continue;
                    for (var j = 0; j < scale; j++)
                    {
                        for (var i = 0; i < scale; i++)
                        {
                            // A one-texel drop shadow keeps light letters readable on light stripes.
                            Put(x + gx * scale + i + 1, y + gy * scale + j + 1, shadow);
                        }
                    }
                }
            }
            for (var gy = 0; gy < BoardFont.GlyphHeight; gy++)
            {
                for (var gx = 0; gx < BoardFont.GlyphWidth; gx++)
                {
                    if (!BoardFont.Lit(ch, gx, gy))
                        continue;
                    for (var j = 0; j < scale; j++)
                    {
                        for (var i = 0; i < scale; i++)
                            Put(x + gx * scale + i, y + gy * scale + j, c);
                    }
                }
            }
            x += BoardFont.Advance * scale;
        }
    }

    /// <summary>The sprite's picture, nearest texel, into a square of <paramref name="size"/> texels.</summary>
    private void DrawSprite(Sprite sprite, int x, int y, int size)
    {
        var tex = sprite.texture;
        var rect = sprite.rect;
        for (var j = 0; j < size; j++)
        {
            for (var i = 0; i < size; i++)
            {
                var sx = (int)(rect.x + (i + 0.5f) / size * rect.width);
                // Sprite rows run upwards: the square's top row samples the sprite's top.
                var sy = (int)(rect.y + rect.height - (j + 0.5f) / size * rect.height);
                Color32 p = tex.GetPixel(sx, sy);
                if (p.a > 127)
                    Put(x + i, y + j, p);
            }
        }
    }
}
