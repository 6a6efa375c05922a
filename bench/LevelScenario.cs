using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Furrow.Game;
using Furrow.Game.Content;
using Raylib_cs;

namespace Furrow.Bench;

/// <summary>
/// The real gameplay scene of a level in a real window, played by the built-in driver, against a raw
/// raylib loop drawing the same picture from what the game drew in one frame, in alternating blocks in
/// one run so both see the same machine load. The raw loop draws the window camera's groups (the same
/// uploaded meshes, instance matrices, textures, tints and uv offsets, per-vertex light, fog and wind at
/// the captured time, the same mirror and cull faces, the ground's looks blended by weight and relief),
/// the sky gradient at the far plane after the opaque groups, and the frame's UI (triangles and texts
/// under the same clips) through an rlgl batch. What it leaves out is the engine's own work: scripts,
/// physics, culling, batching, the UI's layout, and the camera pictures the UI shows (the mini-map's
/// picture is drawn from the captured copy, its camera is not run). So the ratio is the engine's
/// overhead, not the cost of the features. The raw pass is re-captured from the game before each of
/// its blocks, so it follows the camera and the crops as the driver plays.
/// Prints frame median/p95 of both, their ratio (per block pair, then the median), bytes allocated per
/// game frame (per block), the draw figures, the cold start to the first drawn frame (the loading screen)
/// and to the first drawn gameplay frame, and what the map costs.
/// With FURROW_BENCH_GROUPS=1 the last captured frame's groups are listed (instances, vertices, triangles).
/// With FURROW_BENCH_SHOTS=DIR the last block's game and raw frames are written to DIR as
/// level{N}-{W}x{H}-game.png and -raw.png, to compare (and the same frame with the ground per vertex and with
/// the scenery at full detail).
/// Needs a display (run under xvfb-run on a machine without one).
/// </summary>
public static partial class LevelScenario
{
    private const int Blocks = 10;

    public static IEnumerable<BenchFigure> Run() => Run(Array.Empty<string>());

    /// <summary>
    /// Arguments: [level 1-20] [WxH] [frames=F game frames in all, default 1500] [warmup=S seconds played first, default 3]
    /// [ambient=on|off: the farm's wandering cows, trains, wind and environment look, default on] [environment=forest|snow].
    /// [ui=on|off: lay out and draw the UI, default on; off shows the UI's share of the frame].
    /// [crops=held: also measure the crops' drawing with game time held just after the warm-up, on the view it reached] [crop_rounds=N, default 20].
    /// </summary>
    public static IEnumerable<BenchFigure> Run(IReadOnlyList<string> args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("level: no display (DISPLAY/WAYLAND_DISPLAY empty); run under xvfb-run. Skipped.");
            return Array.Empty<BenchFigure>();
        }
        var level = 1;
        var (width, height) = (1280, 720);
        var frames = 1500;
        var warmup = 3.0;
        foreach (var arg in args)
        {
            var parts = arg.ToLowerInvariant().Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h))
                (width, height) = (w, h);
            else if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 20)
                level = n;
            else if (arg.StartsWith("frames=", StringComparison.Ordinal) && int.TryParse(arg[7..], out var f) && f >= Blocks)
                frames = f;
            else if (arg is "ambient=off" or "ambient=on")
                FarmWorld.Ambient = arg == "ambient=on";
            else if (arg == "crops=held")
                s_cropsHeld = true;
            else if (arg.StartsWith("crop_rounds=", StringComparison.Ordinal) && int.TryParse(arg[12..], out var cr) && cr >= 1)
                CropRounds = cr;
            else if (arg is "ui=off" or "ui=on")
                Furrow.Engine.Desktop.UI.UiPainter.Enabled = arg == "ui=on";
            else if (arg is "environment=snow" or "environment=forest")
                FarmWorld.Environment = arg == "environment=snow" ? vo_EnvirementManager.vo_EName.Snow : vo_EnvirementManager.vo_EName.Forest;
            else if (arg.StartsWith("warmup=", StringComparison.Ordinal) && double.TryParse(arg[7..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0)
                warmup = s;
        }
        return Measure(level, width, height, frames / Blocks, warmup);
    }

    private static List<BenchFigure> Measure(int level, int width, int height, int blockFrames, double warmupSeconds)
    {
        var size = $"{width}x{height}";
        PlayerPrefs.Store = new MemoryPreferenceStore();
        GameContent.Register();
        PlayerPrefs.SetInt(PrefKeys.CurrentLevel, level);
        GameplayScene.AutoPlay = true;

        using var host = new DesktopHost(new DesktopHostOptions { Width = width, Height = height, VSync = false, Title = "Furrow bench" });
        var openStart = Stopwatch.GetTimestamp();
        host.Open();
        var openMs = Stopwatch.GetElapsedTime(openStart).TotalMilliseconds;

        // Cold start, as the game's `--level N` does it: the level is built over the first frames behind
        // the loading screen. Timed from asking for the scene to the end of the first frame on screen (the
        // loading screen) and to the end of the first frame that drew the level.
        var loadStart = Stopwatch.GetTimestamp();
        SceneLoader.Load(GameplayScene.Name);
        var coldFrames = 0;
        var firstDrawnMs = 0.0;
        (double Scene, double Ui, double Present, double Total) coldFirst = default, coldLast = default;
        do
        {
            host.Step();
            coldFrames++;
            if (coldFrames == 1)
            {
                firstDrawnMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
                coldFirst = host.LastTimings;
            }
            coldLast = host.LastTimings;
        }
        while ((SceneManager.GetActiveScene().name != GameplayScene.Name || host.LastFrameStats.DrawCalls == 0) && coldFrames < 600);
        var coldMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
        // Where the rest went: the frames that built the level behind the screen, then the first one that drew it.
        var buildMs = coldMs - firstDrawnMs - coldLast.Total;
        var buildFrames = Math.Max(0, coldFrames - 2);

        // Warm up: the driver starts the level, the code is compiled, the pools have grown. A longer
        // warm-up (warmup=S) lets the driver reach the field, where the crops fill the view.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < warmupSeconds)
            host.Step();

        var heldCrops = s_cropsHeld ? MeasureCrops(host, 30, held: true) : default;
        var heldPixels = s_cropsHeld ? CropQuadPixels() : default;
        if (s_cropsHeld && Environment.GetEnvironmentVariable("FURROW_BENCH_SHOTS") is { } cropShots)
            ShootCropWays(host, cropShots, $"level{level}-{size}-held");

        var raw = new RawLoop();
        var game = new List<double>();
        var rawTimes = new List<double>();
        var ratios = new List<double>();
        var bytes = new List<double>();
        // Bytes the other threads of the process allocated meanwhile (the runtime's compiler, timers, a sound device's).
        var otherBytes = new List<double>();
        // Per block: CPU ms per frame of the main thread, its wait for a CPU, and the raster threads' CPU ms.
        var gameCpu = new List<(double Main, double Wait, double Raster)>();
        var rawCpu = new List<(double Main, double Wait, double Raster)>();
        double sceneMs = 0, uiMs = 0, presentMs = 0, totalMs = 0;
        var capture = new SceneRenderer.PassCapture();
        var uiCapture = new Furrow.Engine.Desktop.UI.UiPainter.Capture();
        try
        {
            for (var b = 0; b < Blocks; b++)
            {
                var gameBlock = new double[blockFrames];
                var gameClock = ThreadClock.Now();
                var allBefore = GC.GetTotalAllocatedBytes(precise: true);
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < blockFrames; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    host.Step();
                    gameBlock[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                    var parts = host.LastTimings;
                    sceneMs += parts.Scene;
                    uiMs += parts.Ui;
                    presentMs += parts.Present;
                    totalMs += parts.Total;
                }
                var mainBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes.Add(mainBytes / (double)blockFrames);
                otherBytes.Add((GC.GetTotalAllocatedBytes(precise: true) - allBefore - mainBytes) / (double)blockFrames);
                // Read after the bytes: reading the counters allocates.
                gameCpu.Add(ThreadClock.Now().PerFrameSince(gameClock, blockFrames));

                // What the game draws now, drawn again by the raw loop (the capturing frame is not timed).
                host.Renderer!.CaptureNext = capture;
                Furrow.Engine.Desktop.UI.UiPainter.CaptureNext = uiCapture;
                var shots = Environment.GetEnvironmentVariable("FURROW_BENCH_SHOTS");
                Action? shoot = shots is not null && b == Blocks - 1 ? () => Shot(Path.Combine(shots, $"level{level}-{size}-game.png")) : null;
                if (shoot is not null)
                    host.BeforePresent += shoot;
                host.Step();
                if (shoot is not null)
                    host.BeforePresent -= shoot;
                raw.Prepare(capture, uiCapture);
                if (b == Blocks - 1 && Environment.GetEnvironmentVariable("FURROW_BENCH_GROUPS") is not null)
                {
                    PrintGroups(capture);
                    PrintSmallOnScreen(height);
                }
                if (shots is not null && b == Blocks - 1)
                    raw.Frame(Path.Combine(shots, $"level{level}-{size}-raw.png"));
                if (shots is not null && b == Blocks - 1)
                    ShootGroundPaths(host, shots, $"level{level}-{size}");
                if (shots is not null && b == Blocks - 1)
                {
                    ShootDetailLevels(host, shots, $"level{level}-{size}");
                    ShootCropWays(host, shots, $"level{level}-{size}");
                }
                var rawBlock = new double[blockFrames];
                var rawClock = ThreadClock.Now();
                for (var i = 0; i < blockFrames; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    raw.Frame();
                    rawBlock[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                }
                rawCpu.Add(ThreadClock.Now().PerFrameSince(rawClock, blockFrames));
                if (b == Blocks - 1 && Environment.GetEnvironmentVariable("FURROW_BENCH_GROUPS") is not null)
                {
                    foreach (var (name, us) in raw.GroupCosts(blockFrames))
                        Console.WriteLine(FormattableString.Invariant($"group_cost {name,-48} us_per_frame={us:0.0}"));
                }
                game.AddRange(gameBlock);
                rawTimes.AddRange(rawBlock);
                ratios.Add(Sampler.Summarise(gameBlock).Median / Sampler.Summarise(rawBlock).Median);
            }
        }
        finally
        {
            raw.Dispose();
        }

        var (gm, gp) = Sampler.Summarise(game);
        var (rm, rp) = Sampler.Summarise(rawTimes);
        var (ratio, ratioP95) = Sampler.Summarise(ratios);
        var (bm, bp) = Sampler.Summarise(bytes);
        var (calls, instances, culled) = host.LastFrameStats;
        var triangles = host.Renderer!.TrianglesDrawn;
        var timings = FrameTimings.For(host.Runtime);
        var (physics, _) = timings.Physics();
        // Last: the map's rounds play on, and the level may end during them.
        var ui = Furrow.Engine.Desktop.UI.UiPainter.Enabled ? MeasureUi(host, 30, $"level{level}-{size}") : new List<BenchFigure>();
        var map = MeasureMap(host, 30);
        var ground = MeasureGroundPaths(host, 30);
        var flushes = MeasureFlushes(host, 30);
        var detail = MeasureDetailLevels(host, 30);
        var crops = MeasureCrops(host, 30);
        var common = new Dictionary<string, string> { ["level"] = level.ToString(), ["size"] = size };
        Dictionary<string, string> With(params (string K, string V)[] extra)
        {
            var d = new Dictionary<string, string>(common);
            foreach (var (k, v) in extra)
                d[k] = v;
            return d;
        }
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        // Block medians of the thread clocks (see ThreadClock): what a frame cost the CPU, however loaded the machine.
        (string, string)[] Cpu(List<(double Main, double Wait, double Raster)> blocks) =>
        [
            ("main_cpu_ms", F(Sampler.Summarise(blocks.Select(b => b.Main).ToList()).Median)),
            ("raster_cpu_ms", F(Sampler.Summarise(blocks.Select(b => b.Raster).ToList()).Median)),
            ("main_wait_ms", F(Sampler.Summarise(blocks.Select(b => b.Wait).ToList()).Median)),
        ];
        var figures = new List<BenchFigure>
        {
            new("level", "frame", gm, gp, "ms", With([("frames", game.Count.ToString()), ("warmup_s", F(warmupSeconds)), ("draw_calls", calls.ToString()), ("instances", instances.ToString()),
                ("triangles", triangles.ToString()), ("culled", culled.ToString()), ("program_switches", host.Renderer!.ProgramSwitches.ToString()), ("physics_ms_per_step", F(physics)),
                // Mean parts of a game frame: the scene's drawing, the UI's, presenting, and the rest (scripts and physics).
                ("scene_ms", F(sceneMs / game.Count)), ("ui_ms", F(uiMs / game.Count)), ("present_ms", F(presentMs / game.Count)),
                ("update_ms", F((totalMs - sceneMs - uiMs - presentMs) / game.Count)), .. Cpu(gameCpu)])),
            new("level", "raw", rm, rp, "ms", With([("frames", rawTimes.Count.ToString()), ("draw_calls", raw.Calls.ToString()), ("split_instances", raw.SplitInstances.ToString()), .. Cpu(rawCpu)])),
            new("level", "ratio", ratio, ratioP95, "x", With(("blocks", Blocks.ToString()))),
            new("level", "bytes_per_frame", bm, bp, "B", With(("max_block", F(bytes.Max())),
                ("other_threads_median", F(Sampler.Summarise(otherBytes).Median)), ("other_threads_max_block", F(otherBytes.Max())))),
            new("level", "cold_start", coldMs, coldMs, "ms", With(("frames", coldFrames.ToString()), ("window_open_ms", F(openMs)),
                ("first_drawn_ms", F(firstDrawnMs)), ("first_frame_ui_ms", F(coldFirst.Ui)), ("building_ms", F(buildMs)), ("building_frames", buildFrames.ToString()),
                ("last_frame_ms", F(coldLast.Total)), ("last_scene_draw_ms", F(coldLast.Scene)), ("last_ui_ms", F(coldLast.Ui)))),
            new("level", "ground_coarse_saving", ground.Saving, ground.SavingP95, "ms", With(("coarse_ms", F(ground.On)), ("per_vertex_ms", F(ground.Off)),
                ("scene_saving_ms", F(ground.SceneSaving)), ("present_saving_ms", F(ground.PresentSaving)), ("rounds", GroundRounds.ToString()))),
            new("level", "flush_saving", flushes.Saving, flushes.SavingP95, "ms", With(("flushing_ms", F(flushes.On)), ("not_flushing_ms", F(flushes.Off)),
                ("scene_saving_ms", F(flushes.SceneSaving)), ("present_saving_ms", F(flushes.PresentSaving)), ("every", SceneRenderer.DefaultFlushEvery.ToString()), ("rounds", FlushRounds.ToString()))),
            new("level", "detail_levels_saving", detail.Saving, detail.SavingP95, "ms", With(("scene_saving_ms", F(detail.SceneSaving)), ("present_saving_ms", F(detail.PresentSaving)),
                ("vertices", detail.Vertices.ToString()), ("full_vertices", detail.FullVertices.ToString()), ("triangles", detail.Triangles.ToString()),
                ("full_triangles", detail.FullTriangles.ToString()), ("rounds", DetailRounds.ToString()))),
            new("level", "crops_cost", crops.Cost, crops.CostP95, "ms", With(("game_ms", F(crops.Game)), ("whole_pictures_extra_ms", F(crops.Trim)), ("whole_pictures_extra_p95", F(crops.TrimP95)),
                ("canopy_last_extra_ms", F(crops.CanopyLast)), ("canopy_last_extra_p95", F(crops.CanopyLastP95)),
                ("nearest_saving_ms", F(crops.Nearest)), ("canopies_ms", F(crops.Canopy)), ("rounds", "20"))),
            new("level", "map_cost", map.Corner, map.CornerP95, "ms", With(("map_off_ms", F(map.Off)), ("every_frame_ms", F(map.EveryFrame)), ("large_map_ms", F(map.Large)), ("rounds", MapBlocks.ToString()))),
        };
        if (s_cropsHeld)
        {
            figures.Add(new BenchFigure("level", "crops_held_cost", heldCrops.Cost, heldCrops.CostP95, "ms", With(("game_ms", F(heldCrops.Game)),
                ("whole_pictures_extra_ms", F(heldCrops.Trim)), ("whole_pictures_extra_p95", F(heldCrops.TrimP95)),
                ("canopy_last_extra_ms", F(heldCrops.CanopyLast)), ("canopy_last_extra_p95", F(heldCrops.CanopyLastP95)),
                ("nearest_saving_ms", F(heldCrops.Nearest)), ("canopies_ms", F(heldCrops.Canopy)), ("rounds", CropRounds.ToString()))));
            // What the quads of the held view cover, in pixels, counted once per covering quad.
            figures.Add(new BenchFigure("level", "crops_held_quad_pixels", heldPixels.Rows + heldPixels.Stubble + heldPixels.Canopies, 0, "px", With(("rows_px", F(heldPixels.Rows)),
                ("stubble_px", F(heldPixels.Stubble)), ("stubble_whole_pictures_px", F(heldPixels.StubbleWhole)), ("canopies_px", F(heldPixels.Canopies)),
                ("screen_px", (width * height).ToString()))));
        }
        figures.AddRange(ui.Select(f => f with { Extra = With(f.Extra!.Select(e => (e.Key, e.Value)).ToArray()) }));
        return figures;
    }

    /// <summary>Writes the back buffer to a PNG (screenshots of the game frame and of the raw one, to compare).</summary>
    private static void Shot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>The window camera's groups of one frame (FURROW_BENCH_GROUPS=1): what the vertex work is made of.</summary>
    private static void PrintGroups(SceneRenderer.PassCapture capture)
    {
        long allVertices = 0, allTriangles = 0;
        foreach (var g in capture.Groups)
        {
            int v = 0, t = 0;
            foreach (var part in g.Mesh.Parts)
            {
                v += part.VertexCount;
                t += (part.IndexCount > 0 ? part.IndexCount : part.VertexCount) / 3;
            }
            var n = g.Items.Length;
            allVertices += (long)v * n;
            allTriangles += (long)t * n;
            Console.WriteLine(FormattableString.Invariant($"group {g.Material.name,-28} kind={g.Material.shaderKind,-12} blended={g.Blended,-5} instances={n,4} vertices={v,6} triangles={t,6} all_vertices={v * n,7}"));
        }
        Console.WriteLine(FormattableString.Invariant($"groups={capture.Groups.Count} vertices={allVertices} triangles={allTriangles}"));
    }
}
