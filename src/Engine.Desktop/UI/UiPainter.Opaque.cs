using Furrow.Engine.Backend;
using Raylib_cs;

namespace Furrow.Engine.Desktop.UI;

/// <summary>
/// Plain opaque panels drawn first, without blending: Mesa's software rasteriser shades an opaque pixel
/// without reading the one under it, and can drop what was binned before in a 64 x 64 tile that an opaque
/// triangle covers whole, so the scene under a large button need not be shaded at all (measured on level 1:
/// about 0.9 ms of presenting saved, on a busy machine). A quad is moved to this first
/// pass only when nothing drawn before it overlaps it, so the picture stays the same: it would have
/// covered those pixels with its own colour (alpha 1 blends to exactly the source) whatever came before.
/// </summary>
internal static partial class UiPainter
{
    /// <summary>Off: every triangle is drawn in list order with blending (tests compare the two pictures, benchmarks their cost).</summary>
    internal static bool OpaqueFirst { get; set; } = true;

    /// <summary>At most this many quads in the opaque pass: one batch buffer holds them all.</summary>
    private const int MaxEarly = 1024;

    /// <summary>Pixels added around what came before when testing overlap (glyph edges, rounding).</summary>
    private const float Margin = 2f;

    private struct Box
    {
        public float X0, Y0, X1, Y1;

        public readonly bool Overlaps(in Box o) => X0 < o.X1 + Margin && o.X0 < X1 + Margin && Y0 < o.Y1 + Margin && o.Y0 < Y1 + Margin;
    }

    /// <summary>Boxes of what is drawn in list order (screen pixels, bottom-left origin); grown, never shrunk.</summary>
    private static Box[] _drawn = new Box[128];
    private static int _drawnCount;

    /// <summary>Per vertex of the list: the first corner of a quad or triangle drawn in the opaque pass.</summary>
    private static bool[] _early = new bool[1024];
    private static int _earlyCount;

    /// <summary>Quads and triangles of the last frame drawn in the opaque pass (for tests and benchmarks).</summary>
    internal static int LastOpaqueFirst => _earlyCount;

    /// <summary>Whether the quad or triangle starting at vertex <paramref name="i"/> was drawn in the opaque pass.</summary>
    private static bool Early(int i) => _earlyCount > 0 && _early[i];

    /// <summary>
    /// Marks the plain, unclipped, fully opaque quads and triangles that overlap nothing drawn before them
    /// in list order (apart from other marked ones, whose order among themselves is kept).
    /// </summary>
    private static void MarkEarly()
    {
        _earlyCount = 0;
        _drawnCount = 0;
        if (!OpaqueFirst)
            return;
        var vertices = List.VertexSpan;
        if (_early.Length < vertices.Length)
            _early = new bool[Math.Max(vertices.Length, _early.Length * 2)];
        Array.Clear(_early, 0, vertices.Length);
        var commands = List.CommandSpan;
        foreach (ref readonly var c in commands)
        {
            if (c.Kind == UiCommandKind.Text)
            {
                MarkTexts(c);
                continue;
            }
            var movable = c.Texture is null && !c.Clipped;
            var end = c.Start + c.Count;
            var i = c.Start;
            while (i + 2 < end)
            {
                var n = i + 5 < end && Same(vertices[i + 3], vertices[i]) && Same(vertices[i + 4], vertices[i + 2]) ? 6 : 3;
                var box = Bounds(vertices.Slice(i, n));
                if (movable && _earlyCount < MaxEarly && Opaque(vertices.Slice(i, n)) && !OverlapsDrawn(box))
                {
                    _early[i] = true;
                    _earlyCount++;
                }
                else
                {
                    AddDrawn(box);
                }
                i += n;
            }
        }
    }

    private static void MarkTexts(in UiCommand c)
    {
        var runs = List.TextRunSpan;
        for (var i = c.Start; i < c.Start + c.Count; i++)
        {
            var run = runs[i];
            if (run.Rotation != 0f)
            {
                // Turned text: keep it simple, it bars the whole window.
                AddDrawn(new Box { X0 = -1e9f, Y0 = -1e9f, X1 = 1e9f, Y1 = 1e9f });
                continue;
            }
            var atlas = _fonts!.Get(run.PixelSize, run.Bold);
            var width = 0f;
            foreach (var ch in run.Text.Span)
                width += atlas.Advance(ch);
            // Glyphs (with their transparent padding) reach a line height above and below the baseline at most.
            var pad = atlas.Font.GlyphPadding * atlas.Scale + atlas.Scale + 1;
            AddDrawn(new Box
            {
                X0 = run.Baseline.X - pad,
                X1 = run.Baseline.X + width + pad,
                Y0 = run.Baseline.Y - atlas.LineHeight - pad,
                Y1 = run.Baseline.Y + atlas.LineHeight + pad,
            });
        }
    }

    private static bool Opaque(ReadOnlySpan<UiVertex> corners)
    {
        foreach (ref readonly var v in corners)
        {
            if (v.Color.a != 255)
                return false;
        }
        return true;
    }

    private static Box Bounds(ReadOnlySpan<UiVertex> corners)
    {
        var b = new Box { X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };
        foreach (ref readonly var v in corners)
        {
            b.X0 = MathF.Min(b.X0, v.Position.X);
            b.Y0 = MathF.Min(b.Y0, v.Position.Y);
            b.X1 = MathF.Max(b.X1, v.Position.X);
            b.Y1 = MathF.Max(b.Y1, v.Position.Y);
        }
        return b;
    }

    private static bool OverlapsDrawn(in Box box)
    {
        for (var i = 0; i < _drawnCount; i++)
        {
            if (_drawn[i].Overlaps(box))
                return true;
        }
        return false;
    }

    private static void AddDrawn(in Box box)
    {
        if (_drawnCount == _drawn.Length)
            Array.Resize(ref _drawn, _drawn.Length * 2);
        _drawn[_drawnCount++] = box;
    }

    /// <summary>The plain colour the opaque pass draws with: a shared page's white square, else raylib's white texture.</summary>
    private static (uint Texture, System.Numerics.Vector2? Uv) EarlyWhite()
    {
        var white = _fonts!.AnyWhite();
        return white is not null ? (white.Font.Texture.Id, white.WhiteUv) : (Rlgl.GetTextureIdDefault(), null);
    }

    /// <summary>The marked quads and triangles, in list order, with blending off, in one draw.</summary>
    private static void DrawEarly(int height)
    {
        if (_earlyCount == 0)
            return;
        var (texture, uv) = EarlyWhite();
        var vertices = List.VertexSpan;
        Rlgl.DisableColorBlend();
        try
        {
            Rlgl.CheckRenderBatchLimit(_earlyCount * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(texture);
            foreach (ref readonly var c in List.CommandSpan)
            {
                if (c.Kind != UiCommandKind.Triangles)
                    continue;
                var end = c.Start + c.Count;
                var i = c.Start;
                while (i + 2 < end)
                {
                    var quad = i + 5 < end && Same(vertices[i + 3], vertices[i]) && Same(vertices[i + 4], vertices[i + 2]);
                    if (_early[i])
                    {
                        Corner(vertices[i], height, uv is not null, uv.GetValueOrDefault());
                        Corner(vertices[i + 1], height, uv is not null, uv.GetValueOrDefault());
                        Corner(vertices[i + 2], height, uv is not null, uv.GetValueOrDefault());
                        Corner(vertices[quad ? i + 5 : i + 2], height, uv is not null, uv.GetValueOrDefault());
                    }
                    i += quad ? 6 : 3;
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Flush(listOrder: false);
        }
        finally
        {
            Rlgl.EnableColorBlend();
        }
    }
}
