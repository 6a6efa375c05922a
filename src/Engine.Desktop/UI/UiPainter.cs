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
/// for the engine's layout while the window is open.
/// The UI has a batch of its own with several vertex buffers: each flush fills the next one, so a
/// flush never rewrites a buffer the frame's earlier drawing still reads (on Mesa's software rasteriser
/// that write would wait for the whole frame so far to be rasterised).
/// </summary>
internal static unsafe class UiPainter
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

    /// <summary>Batch flushes the painter asked for in the last frame (clip changes and the final one).</summary>
    internal static int LastFlushes { get; private set; }

    /// <summary>Copies taken of camera pictures shown by the UI, since the window opened.</summary>
    internal static int PictureCopiesTaken => Pictures.CopiesTaken;

    /// <summary>The fonts in use (null before the first frame).</summary>
    internal static UiFontSet? Fonts => _fonts;

    /// <summary>The draw list of the last frame (for tests and benchmarks).</summary>
    internal static UiDrawList LastList => List;

    public static void Draw(Runtime runtime, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        // A new runtime means a new host with a new window: the old atlases died with the old one.
        Prepare(runtime);
        LastFlushes = 0;
        if (!Enabled)
            return;
        _fonts!.BeginFrame();
        Pictures.BeginFrame(runtime);

        List.Build(runtime, new Vector2(width, height));
        if (List.CommandSpan.IsEmpty)
            return;

        Rlgl.DrawRenderBatchActive();
        fixed (RenderBatch* batch = &_batch)
            Rlgl.SetRenderBatchActive(batch);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (ref readonly var command in List.CommandSpan)
            {
                SetClip(command);
                if (command.Kind == UiCommandKind.Triangles)
                    DrawTriangles(command, height);
                else
                    DrawText(command, height);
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

    private static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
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

    private static void DrawTriangles(in UiCommand c, int height)
    {
        var texture = c.Texture switch
        {
            null => Rlgl.GetTextureIdDefault(),
            RenderTexture rt => Pictures.TextureId(rt),
            _ => GpuResources.TextureId(c.Texture),
        };
        if (texture == 0)
            texture = Rlgl.GetTextureIdDefault();
        var vertices = List.VertexSpan;
        var end = c.Start + c.Count;
        for (var start = c.Start; start < end; start += ChunkVertices)
        {
            var stop = Math.Min(end, start + ChunkVertices);
            Rlgl.CheckRenderBatchLimit(stop - start);
            // rlgl quirks: a texture change opens a batch entry whose mode is left at quads, and a mode
            // change resets the entry's texture to the default. Texture, mode, texture again is right in
            // every order of what came before.
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texture);
            for (var i = start; i < stop; i++)
            {
                ref readonly var v = ref vertices[i];
                Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
                // Engine textures and render targets both keep their bottom row first: v maps straight.
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void DrawText(in UiCommand c, int height)
    {
        var fonts = _fonts!;
        var runs = List.TextRunSpan;
        for (var i = c.Start; i < c.Start + c.Count; i++)
        {
            var run = runs[i];
            var atlas = fonts.Get(run.PixelSize, run.Bold);
            var tint = new RlColor(run.Color.r, run.Color.g, run.Color.b, run.Color.a);
            if (run.Rotation == 0f)
            {
                // Baseline and ascent are whole pixels: the glyphs land on the pixel grid.
                var top = new Vector2(run.Baseline.X, height - run.Baseline.Y - atlas.Ascent);
                atlas.Draw(run.Text, top, tint);
                continue;
            }
            Rlgl.PushMatrix();
            Rlgl.Translatef(run.Baseline.X, height - run.Baseline.Y, 0f);
            Rlgl.Rotatef(-run.Rotation, 0f, 0f, 1f);
            atlas.Draw(run.Text, new Vector2(0f, -atlas.Ascent), tint);
            Rlgl.PopMatrix();
        }
    }
}
