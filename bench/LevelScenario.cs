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
/// raylib loop drawing exactly what the game's window camera drew (the same uploaded meshes, instance
/// matrices, textures, light and linear fog, the same mirror and cull faces), in alternating blocks in
/// one run so both see the same machine load. The raw pass is re-captured from the game before each of
/// its blocks, so it follows the camera and the crops as the driver plays.
/// Prints frame median/p95 of both, their ratio (per block pair, then the median), bytes allocated per
/// game frame (per block), the draw figures, and the cold start to the first drawn frame (the loading screen) and to the first drawn gameplay frame.
/// Needs a display (run under xvfb-run on a machine without one).
/// </summary>
public static partial class LevelScenario
{
    private const int Blocks = 10;

    /// <summary>
    /// The raw loop's lit, fogged vertex shader: instanced draws take the model matrix from the instance
    /// stream (and mvp is view-projection), single draws from matModel (and mvp already holds it).
    /// </summary>
    private static string RawVertex(bool instanced) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        {{(instanced ? "layout(location = 9) in mat4 instanceTransform;\n#define MODEL instanceTransform\n#define CLIP (mvp * world)" : "uniform mat4 matModel;\n#define MODEL matModel\n#define CLIP (mvp * vec4(vertexPosition, 1.0))")}}
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 cameraPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec2 fogRange;
        uniform int ground;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragVisibility;
        void main()
        {
            vec4 world = MODEL * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(MODEL) * vertexNormal);
            // Ground colours are look weights, not colours: a soil brown stands for the blended looks.
            vec4 albedo = (ground == 1 ? vec4(0.5, 0.4, 0.3, 1.0) : vertexColor) * colDiffuse;
            albedo.rgb *= ambient + lightColor * max(dot(n, -lightDir), 0.0);
            fragColor = albedo;
            fragUv = vertexTexCoord;
            fragVisibility = clamp((fogRange.y - distance(world.xyz, cameraPos)) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            gl_Position = CLIP;
        }
        """;

    private const string RawFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragVisibility;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform float alphaCutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor;
            if (c.a < alphaCutoff) discard;
            finalColor = vec4(mix(fogColor, c.rgb, fragVisibility), c.a);
        }
        """;

    public static IEnumerable<BenchFigure> Run() => Run(Array.Empty<string>());

    /// <summary>
    /// Arguments: [level 1-20] [WxH] [frames=F game frames in all, default 1500] [warmup=S seconds played first, default 3]
    /// [ambient=on|off: the farm's wandering cows, trains, wind and environment look, default on] [environment=forest|snow].
    /// [ui=on|off: lay out and draw the UI, default on; off shows the UI's share of the frame].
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

        var raw = new RawLoop();
        var game = new List<double>();
        var rawTimes = new List<double>();
        var ratios = new List<double>();
        var bytes = new List<double>();
        // Bytes the other threads of the process allocated meanwhile (the runtime's compiler, timers, a sound device's).
        var otherBytes = new List<double>();
        double sceneMs = 0, uiMs = 0, presentMs = 0, totalMs = 0;
        var capture = new SceneRenderer.PassCapture();
        try
        {
            for (var b = 0; b < Blocks; b++)
            {
                var gameBlock = new double[blockFrames];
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

                // What the game draws now, drawn again by the raw loop (the capturing frame is not timed).
                host.Renderer!.CaptureNext = capture;
                var shots = Environment.GetEnvironmentVariable("FURROW_BENCH_SHOTS");
                Action? shoot = shots is not null && b == Blocks - 1 ? () => Shot(Path.Combine(shots, $"level{level}-{size}-game.png")) : null;
                if (shoot is not null)
                    host.BeforePresent += shoot;
                host.Step();
                if (shoot is not null)
                    host.BeforePresent -= shoot;
                raw.Prepare(capture);
                if (shots is not null && b == Blocks - 1)
                    raw.Frame(Path.Combine(shots, $"level{level}-{size}-raw.png"));
                var rawBlock = new double[blockFrames];
                for (var i = 0; i < blockFrames; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    raw.Frame();
                    rawBlock[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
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
        var map = MeasureMap(host, 30);
        var common = new Dictionary<string, string> { ["level"] = level.ToString(), ["size"] = size };
        Dictionary<string, string> With(params (string K, string V)[] extra)
        {
            var d = new Dictionary<string, string>(common);
            foreach (var (k, v) in extra)
                d[k] = v;
            return d;
        }
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        return new List<BenchFigure>
        {
            new("level", "frame", gm, gp, "ms", With(("frames", game.Count.ToString()), ("warmup_s", F(warmupSeconds)), ("draw_calls", calls.ToString()), ("instances", instances.ToString()),
                ("triangles", triangles.ToString()), ("culled", culled.ToString()), ("physics_ms_per_step", F(physics)),
                // Mean parts of a game frame: the scene's drawing, the UI's, presenting, and the rest (scripts and physics).
                ("scene_ms", F(sceneMs / game.Count)), ("ui_ms", F(uiMs / game.Count)), ("present_ms", F(presentMs / game.Count)),
                ("update_ms", F((totalMs - sceneMs - uiMs - presentMs) / game.Count)))),
            new("level", "raw", rm, rp, "ms", With(("frames", rawTimes.Count.ToString()), ("draw_calls", raw.Calls.ToString()))),
            new("level", "ratio", ratio, ratioP95, "x", With(("blocks", Blocks.ToString()))),
            new("level", "bytes_per_frame", bm, bp, "B", With(("max_block", F(bytes.Max())),
                ("other_threads_median", F(Sampler.Summarise(otherBytes).Median)), ("other_threads_max_block", F(otherBytes.Max())))),
            new("level", "cold_start", coldMs, coldMs, "ms", With(("frames", coldFrames.ToString()), ("window_open_ms", F(openMs)),
                ("first_drawn_ms", F(firstDrawnMs)), ("first_frame_ui_ms", F(coldFirst.Ui)), ("building_ms", F(buildMs)), ("building_frames", buildFrames.ToString()),
                ("last_frame_ms", F(coldLast.Total)), ("last_scene_draw_ms", F(coldLast.Scene)), ("last_ui_ms", F(coldLast.Ui)))),
            new("level", "map_cost", map.Corner, map.CornerP95, "ms", With(("map_off_ms", F(map.Off)), ("every_frame_ms", F(map.EveryFrame)), ("large_map_ms", F(map.Large)), ("rounds", MapBlocks.ToString()))),
        };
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

    /// <summary>A captured pass drawn with plain raylib calls: DrawMeshInstanced per group and part, DrawMesh for single instances.</summary>
    private sealed unsafe class RawLoop : IDisposable
    {
        private readonly Shader _instancedShader;
        private readonly Shader _singleShader;
        private Raylib_cs.Material _instanced;
        private Raylib_cs.Material _single;
        private readonly List<Group> _groups = new();
        private PassConstants _pass;
        private Raylib_cs.Color _clear;

        private sealed class Group
        {
            public required Raylib_cs.Mesh[] Meshes;
            public required Matrix4x4[] Transforms;
            public required uint Texture;
            public required Vector4 Color;
            public required bool DoubleSided;
            public required bool Blended;
            public required float Cutoff;
            public required int Ground;
        }

        public int Calls { get; private set; }

        public RawLoop()
        {
            _instancedShader = Load(RawVertex(instanced: true), instanced: true);
            _singleShader = Load(RawVertex(instanced: false), instanced: false);
            _instanced = Raylib.LoadMaterialDefault();
            _instanced.Shader = _instancedShader;
            _single = Raylib.LoadMaterialDefault();
            _single.Shader = _singleShader;
        }

        private static Shader Load(string vertex, bool instanced)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, RawFragment);
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
                ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform")
                : Raylib.GetShaderLocation(shader, "matModel");
            return shader;
        }

        public void Prepare(SceneRenderer.PassCapture capture)
        {
            _pass = capture.Pass;
            var fog = _pass.FogColor;
            _clear = new Raylib_cs.Color((byte)(fog.X * 255), (byte)(fog.Y * 255), (byte)(fog.Z * 255), (byte)255);
            _groups.Clear();
            foreach (var (mesh, material, texture, blended, items) in capture.Groups)
            {
                // A sprite's tint rides on its instances; the first stands for the group.
                var tint = items.Length > 0 ? items[0].Color : Vector4.One;
                var c = material.color;
                _groups.Add(new Group
                {
                    Meshes = mesh.Parts.ToArray().Select(p => p.Mesh).ToArray(),
                    // Raylib takes column-vector matrices: the transpose of System.Numerics' row-vector ones.
                    Transforms = items.Select(i => Matrix4x4.Transpose(i.Model)).ToArray(),
                    Texture = GpuResources.TextureId(texture),
                    Color = new Vector4(c.r, c.g, c.b, c.a) * tint,
                    Ground = material.shaderKind == ShaderKind.Ground ? 1 : 0,
                    DoubleSided = material.doubleSided,
                    Blended = blended,
                    Cutoff = material.shaderKind == ShaderKind.Cutout ? 0.5f : -1f,
                });
            }
            foreach (var shader in new[] { _instancedShader, _singleShader })
            {
                Set(shader, "cameraPos", _pass.CameraPosition);
                Set(shader, "lightDir", _pass.LightDirection);
                Set(shader, "lightColor", _pass.LightColor);
                Set(shader, "ambient", _pass.Ambient);
                Set(shader, "fogColor", _pass.FogColor);
                var range = _pass.FogMode == 1 ? new Vector2(_pass.FogParams.X, _pass.FogParams.Y) : new Vector2(1e6f, 2e6f);
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), range, ShaderUniformDataType.Vec2);
            }
        }

        private static void Set(Shader shader, string name, Vector3 value) =>
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

        /// <param name="shot">Where to write the picture before presenting (checking that both draw the same), or null.</param>
        public void Frame(string? shot = null)
        {
            Calls = 0;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_pass.ViewProjection));
            Rlgl.EnableDepthTest();
            Rlgl.DisableColorBlend();
            var blending = false;
            foreach (var g in _groups)
            {
                if (g.Blended && !blending)
                {
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    Rlgl.DisableDepthMask();
                    blending = true;
                }
                if (g.DoubleSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                    // The mirrored view turns front faces clockwise: cull GL's front.
                    Rlgl.SetCullFace(0);
                }
                var single = g.Transforms.Length == 1;
                var material = single ? _single : _instanced;
                var shader = material.Shader;
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "alphaCutoff"), g.Cutoff, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ground"), g.Ground, ShaderUniformDataType.Int);
                material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = g.Texture != 0 ? g.Texture : Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                material.Maps[0].Color = new Raylib_cs.Color((byte)(g.Color.X * 255), (byte)(g.Color.Y * 255), (byte)(g.Color.Z * 255), (byte)(g.Color.W * 255));
                foreach (var mesh in g.Meshes)
                {
                    if (single)
                        Raylib.DrawMesh(mesh, material, g.Transforms[0]);
                    else
                        Raylib.DrawMeshInstanced(mesh, material, g.Transforms, g.Transforms.Length);
                    Calls++;
                }
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            if (shot is not null)
                Shot(shot);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            // The maps point at the game's textures: unload only the shaders.
            Raylib.UnloadShader(_instancedShader);
            Raylib.UnloadShader(_singleShader);
        }
    }
}
