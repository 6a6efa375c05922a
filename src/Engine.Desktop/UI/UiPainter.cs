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
/// </summary>
internal static class UiPainter
{
    /// <summary>Vertices per batch submission; well inside raylib's default batch.</summary>
    private const int ChunkVertices = 3 * 1024;

    private static readonly UiDrawList List = new();
    private static UiFontSet? _fonts;
    private static Runtime? _runtime;
    private static bool _scissor;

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
        _fonts!.BeginFrame();

        List.Build(runtime, new Vector2(width, height));
        if (List.CommandSpan.IsEmpty)
            return;

        Rlgl.DrawRenderBatchActive();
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
            Rlgl.DrawRenderBatchActive();
            if (_scissor)
            {
                Rlgl.DisableScissorTest();
                _scissor = false;
            }
            Rlgl.EnableBackfaceCulling();
        }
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
            _runtime = runtime;
        }
        EnsureFonts();
    }

    /// <summary>Frees the fonts; the host calls it before closing the window.</summary>
    public static void Release()
    {
        if (ReferenceEquals(Furrow.Engine.UI.TextMeasurer, _fonts))
            Furrow.Engine.UI.TextMeasurer = ApproximateTextMeasurer.Instance;
        _fonts?.Dispose();
        _fonts = null;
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

    private static void SetClip(in UiCommand c)
    {
        if (c.Clipped == _scissor && !c.Clipped)
            return;
        Rlgl.DrawRenderBatchActive();
        if (!c.Clipped)
        {
            Rlgl.DisableScissorTest();
            _scissor = false;
            return;
        }
        // GL's scissor box has its origin at the bottom-left, as the engine's clip rectangles do.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight);
        _scissor = true;
    }

    private static void DrawTriangles(in UiCommand c, int height)
    {
        var texture = c.Texture is null ? Rlgl.GetTextureIdDefault() : GpuResources.TextureId(c.Texture);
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
