using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Backend;
using Furrow.Engine.Desktop;
using Furrow.Engine.Desktop.UI;

namespace Furrow.Bench;

public static partial class LevelScenario
{
    /// <summary>
    /// What the UI costs per frame, ms: frames with the UI drawn and not drawn (neither laid out nor
    /// painted) in turn, in the same play so the machine's load hits both alike; each figure is the median
    /// over the pairs of the difference, for the whole frame, the UI's own part of it and presenting.
    /// Then the same for each older way of drawing against the newer: a texture per font size against all
    /// sizes on shared pages, padded glyphs against glyphs of exactly their rectangles, and everything in
    /// list order with blending against plain opaque panels first without it, to show what each saves. With FURROW_BENCH_UI=1 the draw list of a frame is listed.
    /// </summary>
    private static List<BenchFigure> MeasureUi(DesktopHost host, int blockFrames, string name)
    {
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var figures = new List<BenchFigure>();
        if (Environment.GetEnvironmentVariable("FURROW_BENCH_SHOTS") is { } shots)
            ShootUiPaths(host, shots, name);
        // The list of a frame in play: what there is to draw, and the layout's and the painting's times.
        double layout = 0, uiTime = 0, submit = 0;
        for (var i = 0; i < blockFrames; i++)
        {
            host.Step();
            layout += UiPainter.LastLayoutMs;
            submit += UiPainter.LastSubmitMs;
            uiTime += host.LastTimings.Ui;
        }
        var list = UiPainter.LastList;
        var (triangles, textured, opaqueArea, blendedArea) = (0, 0, 0.0, 0.0);
        foreach (var c in list.CommandSpan)
        {
            if (c.Kind != UiCommandKind.Triangles)
                continue;
            var v = list.VertexSpan.Slice(c.Start, c.Count);
            for (var i = 0; i + 2 < v.Length; i += 3)
            {
                var area = Math.Abs((v[i + 1].Position.X - v[i].Position.X) * (v[i + 2].Position.Y - v[i].Position.Y)
                    - (v[i + 2].Position.X - v[i].Position.X) * (v[i + 1].Position.Y - v[i].Position.Y)) * 0.5;
                triangles++;
                if (c.Texture is not null)
                    textured++;
                if (c.Texture is null && v[i].Color.a == 255 && v[i + 1].Color.a == 255 && v[i + 2].Color.a == 255)
                    opaqueArea += area;
                else
                    blendedArea += area;
            }
        }
        if (Environment.GetEnvironmentVariable("FURROW_BENCH_UI") is not null)
        {
            foreach (var c in list.CommandSpan)
            {
                if (c.Kind == UiCommandKind.Triangles)
                    Console.WriteLine($"tri n={c.Count} tex={c.Texture?.GetType().Name}:{c.Texture?.name} clip={c.Clipped}");
                else
                    for (var i = c.Start; i < c.Start + c.Count; i++)
                        Console.WriteLine($"text size={list.TextRunSpan[i].PixelSize} bold={list.TextRunSpan[i].Bold} '{list.TextRunSpan[i].Text}'");
            }
        }
        var glyphs = 0;
        foreach (var run in list.TextRunSpan)
            glyphs += run.Text.Length;
        figures.Add(new BenchFigure("level", "ui_list", list.CommandSpan.Length, list.CommandSpan.Length, "commands", Pairs(new[]
        {
            ("triangles", triangles.ToString()), ("textured_triangles", textured.ToString()), ("text_runs", list.TextRunSpan.Length.ToString()),
            ("characters", glyphs.ToString()), ("draws", UiPainter.LastDraws.ToString()), ("flushes", UiPainter.LastFlushes.ToString()),
            // Share of the window's pixels the triangles cover (overlaps counted each time): plain opaque colour and the rest.
            ("layout_ms", F(layout / blockFrames)), ("painting_ms", F((uiTime - layout) / blockFrames)), ("submitting_ms", F(submit / blockFrames)),
            ("opaque_cover", F(opaqueArea / (list.Screen.X * list.Screen.Y))), ("blended_cover", F(blendedArea / (list.Screen.X * list.Screen.Y))),
        })));

        var (cost, costP95, uiPart, present) = Alternate(host, on => UiPainter.Enabled = on);
        UiPainter.Enabled = true;
        figures.Add(new BenchFigure("level", "ui_cost", cost, costP95, "ms", Pairs(new[] { ("ui_part_ms", F(uiPart)), ("present_ms", F(present)), ("pairs", UiPairs.ToString()) })));

        // The older drawing against the newer, all at once: what the UI's drawing saves in all.
        void Older(bool older)
        {
            UiFontSet.SharedPages = !older;
            UiPainter.OpaqueFirst = !older;
            FontAtlas.TightGlyphs = !older;
        }
        var (all, allP95, allUi, allPresent) = Alternate(host, Older);
        Older(false);
        figures.Add(new BenchFigure("level", "ui_newer_saving", all, allP95, "ms", Pairs(new[]
        {
            ("ui_part_saving_ms", F(allUi)), ("present_saving_ms", F(allPresent)), ("pairs", UiPairs.ToString()),
        })));

        // "On" is the older drawing: each font size with a texture of its own.
        var (saving, savingP95, uiSaving, presentSaving) = Alternate(host, older => UiFontSet.SharedPages = !older);
        UiFontSet.SharedPages = true;
        host.Step();
        var draws = UiPainter.LastDraws;
        UiFontSet.SharedPages = false;
        host.Step();
        var olderDraws = UiPainter.LastDraws;
        UiFontSet.SharedPages = true;
        host.Step();
        figures.Add(new BenchFigure("level", "ui_shared_pages_saving", saving, savingP95, "ms", Pairs(new[]
        {
            ("ui_part_saving_ms", F(uiSaving)), ("present_saving_ms", F(presentSaving)), ("draws", draws.ToString()), ("older_draws", olderDraws.ToString()), ("pairs", UiPairs.ToString()),
        })));

        var (opaqueSaving, opaqueP95, opaqueUi, opaquePresent) = Alternate(host, older => UiPainter.OpaqueFirst = !older);
        UiPainter.OpaqueFirst = true;
        host.Step();
        var (tightSaving, tightP95, tightUi, tightPresent) = Alternate(host, older => FontAtlas.TightGlyphs = !older);
        FontAtlas.TightGlyphs = true;
        figures.Add(new BenchFigure("level", "ui_tight_glyphs_saving", tightSaving, tightP95, "ms", Pairs(new[]
        {
            ("ui_part_saving_ms", F(tightUi)), ("present_saving_ms", F(tightPresent)), ("pairs", UiPairs.ToString()),
        })));
        figures.Add(new BenchFigure("level", "ui_opaque_first_saving", opaqueSaving, opaqueP95, "ms", Pairs(new[]
        {
            ("ui_part_saving_ms", F(opaqueUi)), ("present_saving_ms", F(opaquePresent)), ("quads_first", UiPainter.LastOpaqueFirst.ToString()), ("pairs", UiPairs.ToString()),
        })));
        return figures;
    }

    private static Dictionary<string, string> Pairs((string K, string V)[] pairs) => pairs.ToDictionary(p => p.K, p => p.V);

    /// <summary>
    /// The same frame with the UI drawn the newer way (shared font pages, plain opaque panels first without
    /// blending, glyphs without their padding) and the older (a texture per font size, everything in list
    /// order, blended, padded glyphs)
    /// (FURROW_BENCH_SHOTS=DIR): game time stands still for both, so only the UI's drawing differs. Written
    /// as level{N}-{W}x{H}-ui-newer.png and -ui-older.png.
    /// </summary>
    private static void ShootUiPaths(DesktopHost host, string dir, string name)
    {
        var scale = Furrow.Engine.Time.timeScale;
        Furrow.Engine.Time.timeScale = 0f;
        try
        {
            host.Step();
            foreach (var (newer, suffix) in new[] { (true, "ui-newer"), (false, "ui-older") })
            {
                UiFontSet.SharedPages = newer;
                UiPainter.OpaqueFirst = newer;
                FontAtlas.TightGlyphs = newer;
                void Shoot() => Shot(Path.Combine(dir, $"{name}-{suffix}.png"));
                host.BeforePresent += Shoot;
                host.Step();
                host.BeforePresent -= Shoot;
            }
        }
        finally
        {
            UiFontSet.SharedPages = true;
            UiPainter.OpaqueFirst = true;
            FontAtlas.TightGlyphs = true;
            Furrow.Engine.Time.timeScale = scale;
        }
    }

    /// <summary>Frame pairs of each switch's comparison: one frame each way, the order swapped every pair.</summary>
    private const int UiPairs = 600;

    /// <summary>
    /// Frames with <paramref name="set"/>(true) and (false) in turn, one each a pair (the order swapped every
    /// pair: the load of a busy machine moves within seconds, so neighbouring frames see the same); the
    /// medians over the pairs of the "true" frame's time minus the "false" one's: the frame (and its p95 over
    /// the pairs), the UI's part, presenting (where the main thread waits for the pixels to be shaded).
    /// </summary>
    private static (double Frame, double FrameP95, double Ui, double Present) Alternate(DesktopHost host, Action<bool> set)
    {
        var frame = new List<double>();
        var ui = new List<double>();
        var present = new List<double>();
        // A few frames each way first: every font size loaded both ways, the programs compiled.
        for (var i = 0; i < 6; i++)
            UiFrame(host, i % 2 == 0, set);
        for (var r = 0; r < UiPairs; r++)
        {
            var first = r % 2 == 0;
            var a = UiFrame(host, first, set);
            var b = UiFrame(host, !first, set);
            var (on, off) = first ? (a, b) : (b, a);
            frame.Add(on.Total - off.Total);
            ui.Add(on.Ui - off.Ui);
            present.Add(on.Present - off.Present);
        }
        var (m, p) = Sampler.Summarise(frame);
        return (m, p, Sampler.Summarise(ui).Median, Sampler.Summarise(present).Median);
    }

    /// <summary>One frame's time, its UI part and its presenting, ms.</summary>
    private static (double Total, double Ui, double Present) UiFrame(DesktopHost host, bool on, Action<bool> set)
    {
        set(on);
        var t = Stopwatch.GetTimestamp();
        host.Step();
        return (Stopwatch.GetElapsedTime(t).TotalMilliseconds, host.LastTimings.Ui, host.LastTimings.Present);
    }
}
