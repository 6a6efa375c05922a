using System.Numerics;
using Furrow.Engine.Backend;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Furrow.Engine.Desktop.UI;

/// <summary>
/// Draws the UI over the cameras' pictures: the engine builds the frame's draw list (canvases in
/// sorting order, elements in hierarchy order, clip rectangles of masks, triangles and text runs in
/// window pixels with a bottom-left origin) and this paints it with raylib's batch, flipping y.
/// Text is drawn with a TrueType face rasterised at each whole pixel size; the same fonts measure text
/// for the engine's layout while the window is open. The sizes share texture pages with a white square
/// that plain colour is drawn with, so panels and their labels of any size go into the same GPU draws
/// until a textured image comes between them; plain opaque panels that nothing before them overlaps are
/// drawn first without blending (see UiPainter.Opaque.cs).
/// The UI has a batch of its own with several vertex buffers: each flush fills the next one, so a
/// flush never rewrites a buffer the frame's earlier drawing still reads (on Mesa's software rasteriser
/// that write would wait for the whole frame so far to be rasterised).
/// </summary>
internal static unsafe partial class UiPainter
{
    /// <summary>Vertices per batch submission; well inside the batch.</summary>
    private const int ChunkVertices = 3 * 1024;

    /// <summary>Vertex buffers of the UI's batch, used in turn, and quads each holds (16,384 vertices).</summary>
    private const int BatchBuffers = 4;
    private const int BatchQuads = 4096;

    private static readonly UiDrawList List = new();
    private static readonly UiPictureCopies Pictures = new();
    private static UiFontSet? _fonts;
    private static Runtime? _runtime;
    private static RenderBatch _batch;
    private static bool _batchLoaded;
    private static bool _scissor;
    private static int _sx, _sy, _sw, _sh;

    /// <summary>Off: the UI is neither laid out nor drawn (benchmarks measure the UI's share of a frame this way).</summary>
    internal static bool Enabled { get; set; } = true;

    /// <summary>Batch flushes the painter asked for in the last frame in list order (clip changes and the final one; not the opaque pass's).</summary>
    internal static int LastFlushes { get; private set; }

    /// <summary>GPU draws the painter's flushes sent in the last frame (one per run of the same texture).</summary>
    internal static int LastDraws { get; private set; }

    /// <summary>Time the engine's layout took in the last frame, ms (the rest of the UI's time is painting).</summary>
    internal static double LastLayoutMs { get; private set; }

    /// <summary>Time the last frame's flushes took, ms: handing the batch to GL, which sets up and bins the draws.</summary>
    internal static double LastSubmitMs => _submitTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private static long _submitTicks;

    /// <summary>Copies taken of camera pictures shown by the UI, since the window opened.</summary>
    internal static int PictureCopiesTaken => Pictures.CopiesTaken;

    /// <summary>The fonts in use (null before the first frame).</summary>
    internal static UiFontSet? Fonts => _fonts;

    /// <summary>The draw list of the last frame (for tests and benchmarks).</summary>
    internal static UiDrawList LastList => List;

    /// <summary>One frame's draw list with its textures and fonts resolved to GL objects, copied for a benchmark to draw again with plain raylib calls.</summary>
    internal sealed class Capture
    {
        public readonly List<UiCommand> Commands = new();

        /// <summary>Per command: the GL texture its triangles sample, 0 for plain colour drawn with the default white texture (and for text).</summary>
        public readonly List<uint> Textures = new();

        /// <summary>Per command: for plain colour drawn with a font page's white square, the uv every corner takes (else null).</summary>
        public readonly List<Vector2?> WhiteUvs = new();

        /// <summary>
        /// Per vertex: the first corner of a plain opaque quad or triangle drawn before everything else, in list
        /// order, with blending off, with <see cref="EarlyTexture"/> (and every corner at <see cref="EarlyUv"/>
        /// when that is set); it is left out where its command is drawn.
        /// </summary>
        public readonly List<bool> Early = new();
        public uint EarlyTexture;
        public Vector2? EarlyUv;

        /// <summary>Whether a rasteriser atlas's glyphs are drawn as quads of exactly their rectangles (see <see cref="FontAtlas.TightGlyphs"/>).</summary>
        public bool TightGlyphs;

        public readonly List<UiVertex> Vertices = new();
        public readonly List<UiTextRun> TextRuns = new();

        /// <summary>Per text run: the face it is drawn with, its whole-number magnification, ascent (px), faux bold and letter gap (px).</summary>
        public readonly List<(Font Font, int Scale, int Ascent, bool FauxBold, float Spacing)> Fonts = new();
    }

    /// <summary>When set, the next frame's UI is copied into it (then it is cleared).</summary>
    internal static Capture? CaptureNext { get; set; }

    public static void Draw(Runtime runtime, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        // A new runtime means a new host with a new window: the old atlases died with the old one.
        Prepare(runtime);
        LastFlushes = 0;
        LastDraws = 0;
        _submitTicks = 0;
        if (!Enabled)
            return;
        _fonts!.BeginFrame();
        Pictures.BeginFrame(runtime);

        var layoutStart = System.Diagnostics.Stopwatch.GetTimestamp();
        List.Build(runtime, new Vector2(width, height));
        LastLayoutMs = System.Diagnostics.Stopwatch.GetElapsedTime(layoutStart).TotalMilliseconds;
        MarkEarly();
        if (CaptureNext is { } capture)
        {
            CaptureNext = null;
            Copy(capture);
        }
        if (List.CommandSpan.IsEmpty)
            return;

        Rlgl.DrawRenderBatchActive();
        fixed (RenderBatch* batch = &_batch)
            Rlgl.SetRenderBatchActive(batch);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            DrawEarly(height);
            var commands = List.CommandSpan;
            FontAtlas? last = null;
            for (var k = 0; k < commands.Length; k++)
            {
                ref readonly var command = ref commands[k];
                SetClip(command);
                if (command.Kind == UiCommandKind.Triangles)
                {
                    DrawTriangles(command, height, WhiteHost(commands, k, ref last));
                }
                else
                {
                    last = DrawText(command, height);
                }
            }
        }
        finally
        {
            Flush();
            // Back to raylib's own batch for whatever draws after the UI.
            Rlgl.SetRenderBatchActive(null);
            if (_scissor)
            {
                Rlgl.DisableScissorTest();
                _scissor = false;
            }
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void Copy(Capture capture)
    {
        capture.Commands.Clear();
        capture.Textures.Clear();
        capture.WhiteUvs.Clear();
        capture.Early.Clear();
        for (var i = 0; i < List.VertexSpan.Length; i++)
            capture.Early.Add(Early(i));
        (capture.EarlyTexture, capture.EarlyUv) = EarlyWhite();
        capture.TightGlyphs = FontAtlas.TightGlyphs;
        capture.Vertices.Clear();
        capture.TextRuns.Clear();
        capture.Fonts.Clear();
        capture.Commands.AddRange(List.CommandSpan);
        capture.Vertices.AddRange(List.VertexSpan);
        // The runs' characters are the texts' own, written over when a text changes: the copy keeps its own.
        foreach (var run in List.TextRunSpan)
            capture.TextRuns.Add(run with { Text = run.Text.ToString().AsMemory() });
        // The drawing's own choices: plain colour takes the white square of the atlas it shares a draw with.
        var commands = List.CommandSpan;
        FontAtlas? last = null;
        for (var k = 0; k < commands.Length; k++)
        {
            var c = commands[k];
            if (c.Kind == UiCommandKind.Text)
            {
                var run = List.TextRunSpan[c.Start + c.Count - 1];
                last = _fonts!.Get(run.PixelSize, run.Bold);
            }
            var white = c.Kind == UiCommandKind.Triangles ? WhiteHost(commands, k, ref last) : null;
            capture.WhiteUvs.Add(white?.WhiteUv);
            capture.Textures.Add(c.Texture switch
            {
                _ when white is not null => white.Font.Texture.Id,
                null => 0u,
                RenderTexture rt => Pictures.TextureId(rt),
                _ => GpuResources.TextureId(c.Texture),
            });
        }
        foreach (var run in List.TextRunSpan)
        {
            var atlas = _fonts!.Get(run.PixelSize, run.Bold);
            capture.Fonts.Add((atlas.Font, atlas.Scale, atlas.Ascent, atlas.FauxBold, atlas.Spacing));
        }
    }

    /// <param name="listOrder">False for the opaque pass's flush, which <see cref="LastFlushes"/> leaves out (its draw is counted).</param>
    private static void Flush(bool listOrder = true)
    {
        for (var i = 0; i < _batch.DrawCounter; i++)
        {
            if (_batch.Draws[i].VertexCount > 0)
                LastDraws++;
        }
        var t = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        _submitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
        if (listOrder)
            LastFlushes++;
    }

    /// <summary>
    /// Loads the fonts and installs their metrics for the engine's text layout; the host may call it
    /// right after opening the window so that texts measured before the first frame is drawn (in Awake
    /// or Start) already use them. <see cref="Draw"/> does it otherwise.
    /// </summary>
    public static void Prepare(Runtime runtime)
    {
        if (!ReferenceEquals(runtime, _runtime))
        {
            _fonts?.Abandon();
            _fonts = null;
            Pictures.Abandon();
            _batchLoaded = false;
            _runtime = runtime;
        }
        EnsureFonts();
        if (!_batchLoaded)
        {
            _batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
            _batchLoaded = true;
        }
    }

    /// <summary>Frees the fonts; the host calls it before closing the window.</summary>
    public static void Release()
    {
        if (ReferenceEquals(Furrow.Engine.UI.TextMeasurer, _fonts))
            Furrow.Engine.UI.TextMeasurer = ApproximateTextMeasurer.Instance;
        _fonts?.Dispose();
        _fonts = null;
        Pictures.Dispose();
        if (_batchLoaded)
        {
            Rlgl.UnloadRenderBatch(_batch);
            _batchLoaded = false;
        }
        _runtime = null;
    }

    private static void EnsureFonts()
    {
        if (_fonts is not null)
            return;
        _fonts = new UiFontSet(FontFiles.Find());
        Furrow.Engine.UI.TextMeasurer = _fonts;
        Debug.Log($"UI font: {_fonts.Source}");
    }

    /// <summary>Changes the scissor only when the clip changes: every change flushes the batch.</summary>
    private static void SetClip(in UiCommand c)
    {
        if (!c.Clipped)
        {
            if (!_scissor)
                return;
            Flush();
            Rlgl.DisableScissorTest();
            _scissor = false;
            return;
        }
        if (_scissor && c.ClipX == _sx && c.ClipY == _sy && c.ClipWidth == _sw && c.ClipHeight == _sh)
            return;
        Flush();
        // GL's scissor box has its origin at the bottom-left, as the engine's clip rectangles do.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight);
        (_sx, _sy, _sw, _sh) = (c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight);
        _scissor = true;
    }

    /// <summary>
    /// Draws a triangle batch as raylib quads, the mode glyphs are drawn in, so that a batch and the text
    /// after it can share one GPU draw: plain colour is drawn with <paramref name="white"/>'s white texel
    /// when a font atlas is given (a mode or texture change would start a new draw). A pair of triangles
    /// laid out as a quad is sent as that quad (the same two triangles); a lone triangle as a quad with
    /// its last corner doubled.
    /// </summary>
    private static void DrawTriangles(in UiCommand c, int height, FontAtlas? white)
    {
        uint texture;
        var flat = false;
        var flatUv = Vector2.Zero;
        if (c.Texture is null && white?.WhiteUv is { } uv)
        {
            texture = white.Font.Texture.Id;
            flat = true;
            flatUv = uv;
        }
        else
        {
            texture = c.Texture switch
            {
                null => Rlgl.GetTextureIdDefault(),
                RenderTexture rt => Pictures.TextureId(rt),
                _ => GpuResources.TextureId(c.Texture),
            };
            if (texture == 0)
                texture = Rlgl.GetTextureIdDefault();
        }
        var vertices = List.VertexSpan;
        var end = c.Start + c.Count;
        for (var start = c.Start; start < end; start += ChunkVertices)
        {
            var stop = Math.Min(end, start + ChunkVertices);
            Rlgl.CheckRenderBatchLimit((stop - start) / 3 * 4);
            // rlgl quirks: a texture change opens a batch entry whose mode is left at quads, and a mode
            // change resets the entry's texture to the default. Texture, mode, texture again is right in
            // every order of what came before.
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(texture);
            var i = start;
            while (i + 2 < stop)
            {
                var quad = i + 5 < stop && Same(vertices[i + 3], vertices[i]) && Same(vertices[i + 4], vertices[i + 2]);
                if (Early(i))
                {
                    // Drawn already, in the opaque pass.
                    i += quad ? 6 : 3;
                    continue;
                }
                if (quad)
                {
                    // p0 p1 p2, p0 p2 p3: raylib draws a quad as exactly these two triangles.
                    Corner(vertices[i], height, flat, flatUv);
                    Corner(vertices[i + 1], height, flat, flatUv);
                    Corner(vertices[i + 2], height, flat, flatUv);
                    Corner(vertices[i + 5], height, flat, flatUv);
                    i += 6;
                    continue;
                }
                Corner(vertices[i], height, flat, flatUv);
                Corner(vertices[i + 1], height, flat, flatUv);
                Corner(vertices[i + 2], height, flat, flatUv);
                Corner(vertices[i + 2], height, flat, flatUv);
                i += 3;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static bool Same(in UiVertex a, in UiVertex b) =>
        a.Position == b.Position && a.Uv == b.Uv && a.Color.r == b.Color.r && a.Color.g == b.Color.g && a.Color.b == b.Color.b && a.Color.a == b.Color.a;

    private static void Corner(in UiVertex v, int height, bool flat, Vector2 flatUv)
    {
        Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
        // Engine textures and render targets both keep their bottom row first: v maps straight.
        var uv = flat ? flatUv : v.Uv;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    /// <summary>
    /// The font atlas to draw the triangles of command <paramref name="index"/> with, if they are plain
    /// colour: that of the text just after it under the same clip (a panel and its label become one draw),
    /// else the one drawn last, else any on a shared page (all sizes share one, so the draw goes on).
    /// Textured triangles get null and end the run of <paramref name="last"/>.
    /// </summary>
    private static FontAtlas? WhiteHost(ReadOnlySpan<UiCommand> commands, int index, ref FontAtlas? last)
    {
        if (commands[index].Texture is not null)
        {
            last = null;
            return null;
        }
        if (index + 1 < commands.Length)
        {
            ref readonly var next = ref commands[index + 1];
            ref readonly var here = ref commands[index];
            if (next.Kind == UiCommandKind.Text && next.Clipped == here.Clipped && (!here.Clipped ||
                (next.ClipX == here.ClipX && next.ClipY == here.ClipY && next.ClipWidth == here.ClipWidth && next.ClipHeight == here.ClipHeight)))
            {
                var run = List.TextRunSpan[next.Start];
                var atlas = _fonts!.Get(run.PixelSize, run.Bold);
                if (atlas.WhiteUv is not null)
                    return atlas;
            }
        }
        if (last?.WhiteUv is not null)
            return last;
        return _fonts!.AnyWhite();
    }

    /// <summary>Draws a text batch; returns the atlas it drew last with.</summary>
    private static FontAtlas? DrawText(in UiCommand c, int height)
    {
        FontAtlas? atlas = null;
        var fonts = _fonts!;
        var runs = List.TextRunSpan;
        for (var i = c.Start; i < c.Start + c.Count; i++)
        {
            var run = runs[i];
            atlas = fonts.Get(run.PixelSize, run.Bold);
            var tint = new RlColor(run.Color.r, run.Color.g, run.Color.b, run.Color.a);
            if (run.Rotation == 0f)
            {
                // Baseline and ascent are whole pixels: the glyphs land on the pixel grid.
                var top = new Vector2(run.Baseline.X, height - run.Baseline.Y - atlas.Ascent);
                atlas.Draw(run.Text.Span, top, tint);
                continue;
            }
            Rlgl.PushMatrix();
            Rlgl.Translatef(run.Baseline.X, height - run.Baseline.Y, 0f);
            Rlgl.Rotatef(-run.Rotation, 0f, 0f, 1f);
            atlas.Draw(run.Text.Span, new Vector2(0f, -atlas.Ascent), tint);
            Rlgl.PopMatrix();
        }
        return atlas;
    }
}
