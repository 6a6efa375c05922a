using System.Numerics;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Furrow.Engine;
using Furrow.Engine.Backend;
using Furrow.Engine.Desktop;
using Furrow.Engine.Desktop.UI;
using Raylib_cs;

namespace Furrow.Bench;

public static partial class LevelScenario
{
    /// <summary>
    /// The raw loop's vertex shader: the game's per-vertex light, fog and wind, with the model matrix from
    /// the instance stream (instanced draws) or from matModel (DrawMesh). Raylib's calls give no per-instance
    /// colour or uv stream, so a group's tint and uv scale/offset are uniforms (the groups are split where
    /// their instances differ). The fragment shader is the game's own for the kind (its untextured variant for
    /// a group that binds no texture, as the game picks it).
    /// </summary>
    private static string RawVertex(bool instanced, string defines) => "#version 330\n" + defines + (instanced ? "#define INSTANCED\n" : "") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef GROUND_WEIGHT_MAP
        in vec2 vertexTexCoord2;
        #endif
        #ifdef INSTANCED
        layout(location = 9) in mat4 instanceTransform;
        #define MODEL instanceTransform
        #else
        uniform mat4 matModel;
        #define MODEL matModel
        #endif
        uniform mat4 viewProj;
        uniform vec4 tint;
        uniform vec4 uvScaleOffset;
        uniform vec3 cameraPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform int twoSided;
        uniform vec4 sway;
        uniform float swayTime;
        uniform vec4 snowCover;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragVisibility;
        #ifdef GROUND
        #ifdef GROUND_WEIGHT_MAP
        out vec2 fragWeightUv;
        #elif GROUND_LOOKS > 1
        out vec4 fragWeights;
        #endif
        #if GROUND_LOOKS > 1 && GROUND_LOOKS < 5
        uniform vec4 lookSelect0;
        uniform vec4 lookSelect1;
        uniform vec4 lookSelect2;
        uniform vec3 lookBase;
        #endif
        #endif

        float visibility(float d)
        {
            if (fogMode == 1) return clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
            if (fogMode == 2) return exp(-fogParams.z * d);
            if (fogMode == 3) { float k = fogParams.z * d; return exp(-k * k); }
            return 1.0;
        }

        void main()
        {
            vec4 world = MODEL * vec4(vertexPosition, 1.0);
            if (sway.x > 0.0)
            {
                float h = max(world.y - sway.z, 0.0);
                float phase = dot(world.xz, vec2(sway.w, sway.w * 1.37));
                world.x += sway.x * h * sin(swayTime * sway.y + phase);
                world.z += sway.x * h * 0.6 * sin(swayTime * sway.y * 0.83 + phase * 1.3);
            }
            fragUv = vertexTexCoord * uvScaleOffset.xy + uvScaleOffset.zw;
        #ifdef GROUND
            // Colour channels are look weights (the tint of a mesh renderer is white); a grid drawn coarse
            // reads them from its weight texture in the fragment shader.
        #ifdef GROUND_WEIGHT_MAP
            fragWeightUv = vertexTexCoord2;
        #else
            vec4 w = clamp(vertexColor * tint, 0.0, 1.0);
            float sum = w.r + w.g + w.b + w.a;
            vec4 wn = w / max(sum, 1.0);
        #if GROUND_LOOKS == 5
            fragWeights = wn;
        #elif GROUND_LOOKS > 1
            float w0 = max(1.0 - sum, 0.0);
            fragWeights = vec4(lookBase.x * w0 + dot(lookSelect0, wn),
                               lookBase.y * w0 + dot(lookSelect1, wn),
                               lookBase.z * w0 + dot(lookSelect2, wn), 0.0);
        #endif
        #endif
            vec4 albedo = vec4(1.0);
        #else
            vec4 albedo = vertexColor * tint;
        #endif
        #ifdef LIT
            vec3 s2 = vec3(dot(MODEL[0].xyz, MODEL[0].xyz), dot(MODEL[1].xyz, MODEL[1].xyz), dot(MODEL[2].xyz, MODEL[2].xyz));
            vec3 n = normalize(mat3(MODEL) * (vertexNormal / max(s2, vec3(1e-12))));
        #ifndef GROUND
            albedo.rgb = mix(albedo.rgb, snowCover.rgb, snowCover.a * smoothstep(0.3, 0.7, n.y));
        #endif
            float ndl = dot(n, -lightDir);
            if (twoSided == 1) ndl = abs(ndl);
            albedo.rgb *= ambient + lightColor * max(ndl, 0.0);
        #endif
            fragColor = albedo;
            fragVisibility = visibility(distance(world.xyz, cameraPos));
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>The shader defines of a surface kind (and, for the ground, of its variant drawing <paramref name="looks"/> looks).</summary>
    private static string RawDefines(ShaderKind kind, int looks) => kind switch
    {
        ShaderKind.Lit => "#define LIT\n",
        ShaderKind.Ground => $"#define LIT\n#define GROUND\n#define GROUND_LOOKS {looks}\n",
        ShaderKind.Transparent => "#define LIT\n#define BLEND\n",
        ShaderKind.Cutout => "#define CUTOUT\n",
        ShaderKind.Particles => "#define BLEND\n",
        _ => "",
    };

    /// <summary>Flat colours of the r, g, b, a layers of a ground material that gives them neither texture nor colour (as the game draws them).</summary>
    private static readonly Vector4[] DefaultGroundTints =
    {
        new(0.40f, 0.27f, 0.16f, 1f),
        new(0.31f, 0.21f, 0.13f, 1f),
        new(0.28f, 0.30f, 0.17f, 1f),
        new(0.52f, 0.45f, 0.30f, 1f),
    };

    /// <summary>
    /// A captured frame drawn again with plain raylib and rlgl calls: DrawMeshInstanced per group and part
    /// (DrawMesh for single instances), the sky as a far-plane quad after the opaque groups, then the UI's
    /// triangles and texts through an rlgl batch of its own. Everything it reads from the engine is read
    /// in <see cref="Prepare"/>; <see cref="Frame"/> touches only raylib.
    /// </summary>
    private sealed unsafe class RawLoop : IDisposable
    {
        private const int UiChunkVertices = 3 * 1024;

        private sealed class Program
        {
            public required Shader Shader;
            public Raylib_cs.Material Material;
            public required bool Instanced;
            public required int Looks;
            public required bool WeightMap;
            public int ViewProj, CameraPos, LightDir, LightColor, Ambient, FogMode, FogParams, FogColor, SwayTime;
            public int Tint, Uv, TwoSided, Cutoff, Sway, Snow, LookBase;
            public readonly int[] LookTints = new int[GroundLookSet.MaxLooks];
            public readonly int[] LookSelect = new int[GroundLookSet.MaxPartial];
        }

        private sealed class Group
        {
            public string Name = "";
            public required Raylib_cs.Mesh[] Meshes;
            public required Matrix4x4[] Transforms;
            public required Program Program;
            public required Vector4 Tint;
            public required Vector4 Uv;
            public required Vector4 Sway;
            public required Vector4 Snow;
            public required bool DoubleSided;
            public required bool Blended;
            public required float Cutoff;

            /// <summary>GL texture per unit: the main texture, or the ground variant's looks in order.</summary>
            public required uint[] Textures;
            public Vector4[] LookTints = Array.Empty<Vector4>();

            /// <summary>
            /// For quads whose instances differ in tint or uv (particles, sprites): the corners of every
            /// instance's two triangles in world space, drawn through rlgl's batch in one draw as the game
            /// draws them in one instanced call (DrawMeshInstanced has no per-instance colour or uv).
            /// </summary>
            public QuadCorner[]? Corners;
            public Vector4[] LookSelect = Array.Empty<Vector4>();
            public Vector3 LookBase;

            /// <summary>For a ground grid drawn coarse: the GL texture of its weights (0 when drawn per vertex).</summary>
            public uint WeightMap;
        }

        private struct QuadCorner
        {
            public Vector3 Position;
            public Vector3 Normal;
            public Vector2 Uv;
            public Vector4 Color;
        }

        /// <summary>The renderer's sprite and particle quad: corners, normals and uvs of its two triangles, in order.</summary>
        private readonly (Vector3 Position, Vector3 Normal, Vector2 Uv)[] _quad;

        private readonly Dictionary<(bool Instanced, ShaderKind Kind, int Looks, bool Untextured, bool WeightMap), Program> _programs = new();
        private readonly List<Group> _groups = new();
        private readonly Shader _sky;
        private readonly int _skyForward, _skyRight, _skyUp, _skyOrtho, _skyTop, _skyHorizon, _skyBottom;
        private bool _drawSky;
        private PassConstants _pass;
        private RenderBatch _uiBatch;
        private readonly List<UiCommand> _uiCommands = new();
        private readonly List<uint> _uiTextures = new();
        private readonly List<Vector2?> _uiWhiteUvs = new();
        private readonly List<bool> _uiEarly = new();
        private uint _uiEarlyTexture;
        private Vector2? _uiEarlyUv;
        private bool _uiTightGlyphs;
        private readonly List<UiVertex> _uiVertices = new();
        private readonly List<UiTextRun> _uiRuns = new();
        private readonly List<(Font Font, int Scale, int Ascent, bool FauxBold, float Spacing)> _uiFonts = new();

        /// <summary>Instances whose tint or uv differed from their group's first, drawn as groups of their own (0 when the raw loop draws the game's groups as they are).</summary>
        public int SplitInstances { get; private set; }

        public int Calls { get; private set; }

        public RawLoop()
        {
            var quad = Primitives.CreateQuad();
            _quad = quad.triangles.Select(i => (quad.vertices[i], quad.normals[i], quad.uv[i])).ToArray();
            _sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
            if (!Raylib.IsShaderValid(_sky))
                throw new InvalidOperationException("the raw sky shader did not compile");
            _skyForward = Raylib.GetShaderLocation(_sky, "viewForward");
            _skyRight = Raylib.GetShaderLocation(_sky, "viewRight");
            _skyUp = Raylib.GetShaderLocation(_sky, "viewUp");
            _skyOrtho = Raylib.GetShaderLocation(_sky, "orthographic");
            _skyTop = Raylib.GetShaderLocation(_sky, "topColor");
            _skyHorizon = Raylib.GetShaderLocation(_sky, "horizonColor");
            _skyBottom = Raylib.GetShaderLocation(_sky, "bottomColor");
            // As many vertex buffers as the game's UI batch, so both fill each buffer once per frame.
            _uiBatch = Rlgl.LoadRenderBatch(4, 4096);
        }

        /// <param name="untextured">Whether the group binds no texture of its own: the game then draws it with its untextured variant.</param>
        /// <param name="weightMap">Whether a ground grid drawn coarse reads its weights from its texture.</param>
        private Program ProgramFor(bool instanced, ShaderKind kind, int looks, bool untextured, bool weightMap)
        {
            if (kind == ShaderKind.Skybox)
                kind = ShaderKind.Unlit;
            if (kind != ShaderKind.Ground)
                looks = 0;
            else
                untextured = false;
            weightMap &= kind == ShaderKind.Ground && looks > 1;
            if (_programs.TryGetValue((instanced, kind, looks, untextured, weightMap), out var program))
                return program;
            var defines = RawDefines(kind, looks) + (weightMap ? "#define GROUND_WEIGHT_MAP\n" : "");
            var variant = new SurfaceVariant(0, false, false, untextured);
            var fragment = kind == ShaderKind.Ground ? ShaderSources.FragmentFor(kind, looks, variant, weightMap) : ShaderSources.FragmentFor(kind, variant: variant);
            var shader = Raylib.LoadShaderFromMemory(RawVertex(instanced, defines), fragment);
            if (!Raylib.IsShaderValid(shader))
                throw new InvalidOperationException($"the raw {kind} shader did not compile (see the log above)");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
                ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform")
                : Raylib.GetShaderLocation(shader, "matModel");
            int Loc(string name) => Raylib.GetShaderLocation(shader, name);
            program = new Program
            {
                Shader = shader,
                Instanced = instanced,
                Looks = looks,
                WeightMap = weightMap,
                ViewProj = Loc("viewProj"),
                CameraPos = Loc("cameraPos"),
                LightDir = Loc("lightDir"),
                LightColor = Loc("lightColor"),
                Ambient = Loc("ambient"),
                FogMode = Loc("fogMode"),
                FogParams = Loc("fogParams"),
                FogColor = Loc("fogColor"),
                SwayTime = Loc("swayTime"),
                Tint = Loc("tint"),
                Uv = Loc("uvScaleOffset"),
                TwoSided = Loc("twoSided"),
                Cutoff = Loc("alphaCutoff"),
                Sway = Loc("sway"),
                Snow = Loc("snowCover"),
                LookBase = Loc("lookBase"),
            };
            for (var i = 0; i < GroundLookSet.MaxLooks; i++)
                program.LookTints[i] = Loc("lookTint" + i);
            for (var i = 0; i < GroundLookSet.MaxPartial; i++)
                program.LookSelect[i] = Loc("lookSelect" + i);
            // The n-th look samples texture unit n.
            for (var i = 1; i < GroundLookSet.MaxLooks; i++)
            {
                var loc = Loc("lookTex" + i);
                if (loc >= 0)
                    Raylib.SetShaderValue(shader, loc, i, ShaderUniformDataType.Int);
            }
            var weights = Loc("weightMap");
            if (weights >= 0)
                Raylib.SetShaderValue(shader, weights, GroundWeightMap.TextureUnit, ShaderUniformDataType.Int);
            program.Material = Raylib.LoadMaterialDefault();
            program.Material.Shader = shader;
            _programs[(instanced, kind, looks, untextured, weightMap)] = program;
            return program;
        }

        public void Prepare(SceneRenderer.PassCapture capture, UiPainter.Capture ui)
        {
            _pass = capture.Pass;
            _groups.Clear();
            GroupTicks = Array.Empty<long>();
            SplitInstances = 0;
            foreach (var (mesh, material, texture, blended, groundLooks, weightMap, items) in capture.Groups)
            {
                if (items.Length == 0)
                    continue;
                var meshes = mesh.Parts.ToArray().Select(p => p.Mesh).ToArray();
                var mixed = items.Any(i => !i.Color.Equals(items[0].Color) || !i.Uv.Equals(items[0].Uv));
                if (mixed && meshes.Length == 1 && meshes[0].VertexCount == 4)
                {
                    var group = MakeGroup(meshes, material, texture, blended, groundLooks, weightMap, Vector4.One, new Vector4(1, 1, 0, 0), new[] { Matrix4x4.Identity });
                    group.Corners = Corners(items);
                    _groups.Add(group);
                    continue;
                }
                // Raylib takes column-vector matrices: the transpose of System.Numerics' row-vector ones.
                // Instances keep their order (nearest first) within each run of equal tint and uv.
                foreach (var run in items.GroupBy(i => (i.Color, i.Uv)))
                {
                    var first = run.First();
                    if (!first.Color.Equals(items[0].Color) || !first.Uv.Equals(items[0].Uv))
                        SplitInstances += run.Count();
                    _groups.Add(MakeGroup(meshes, material, texture, blended, groundLooks, weightMap, first.Color, first.Uv,
                        run.Select(i => Matrix4x4.Transpose(i.Model)).ToArray()));
                }
            }
            foreach (var program in _programs.Values)
                SetPass(program);

            _drawSky = capture.Sky;
            Raylib.SetShaderValue(_sky, _skyForward, capture.SkyForward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _skyRight, capture.SkyRight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _skyUp, capture.SkyUp, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _skyOrtho, capture.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_sky, _skyTop, Opaque(capture.SkyTop), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_sky, _skyHorizon, Opaque(capture.SkyHorizon), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_sky, _skyBottom, Opaque(capture.SkyBottom), ShaderUniformDataType.Vec4);

            _uiCommands.Clear();
            _uiCommands.AddRange(ui.Commands);
            _uiTextures.Clear();
            _uiTextures.AddRange(ui.Textures);
            _uiWhiteUvs.Clear();
            _uiWhiteUvs.AddRange(ui.WhiteUvs);
            _uiEarly.Clear();
            _uiEarly.AddRange(ui.Early);
            (_uiEarlyTexture, _uiEarlyUv) = (ui.EarlyTexture, ui.EarlyUv);
            _uiTightGlyphs = ui.TightGlyphs;
            _uiVertices.Clear();
            _uiVertices.AddRange(ui.Vertices);
            _uiRuns.Clear();
            _uiRuns.AddRange(ui.TextRuns);
            _uiFonts.Clear();
            _uiFonts.AddRange(ui.Fonts);
        }

        private QuadCorner[] Corners(InstanceData[] items)
        {
            var corners = new QuadCorner[items.Length * _quad.Length];
            var k = 0;
            foreach (var item in items)
            {
                foreach (var (position, normal, uv) in _quad)
                {
                    corners[k++] = new QuadCorner
                    {
                        Position = Vector3.Transform(position, item.Model),
                        Normal = Vector3.TransformNormal(normal, item.Model),
                        Uv = uv * new Vector2(item.Uv.X, item.Uv.Y) + new Vector2(item.Uv.Z, item.Uv.W),
                        Color = item.Color,
                    };
                }
            }
            return corners;
        }

        private static Vector4 Opaque(Engine.Color c) => new(c.r, c.g, c.b, 1f);

        private static Vector4 V4(Engine.Color c) => new(c.r, c.g, c.b, c.a);

        private Group MakeGroup(Raylib_cs.Mesh[] meshes, Engine.Material material, Texture? texture, bool blended, int groundLooks, uint weightMap,
            Vector4 tint, Vector4 uv, Matrix4x4[] transforms)
        {
            var kind = material.shaderKind;
            var looks = 0;
            var single = transforms.Length == 1;
            if (kind == ShaderKind.Ground)
            {
                // As the game picks its ground variant: 1..3 looks used by the mesh's colours, else all five.
                var used = BitOperations.PopCount((uint)groundLooks);
                looks = used >= 1 && used <= GroundLookSet.MaxPartial ? used : GroundLookSet.MaxLooks;
                if (looks == GroundLookSet.MaxLooks)
                    groundLooks = GroundLookSet.All;
            }
            var textureId = GpuResources.TextureId(texture);
            // A grid drawn coarse reads its weights from its texture (one look reads none).
            var program = ProgramFor(!single, kind, looks, textureId == 0, weightMap != 0);
            var group = new Group
            {
                Name = $"{material.name} ({transforms.Length}x{meshes.Sum(m => m.TriangleCount)} triangles)",
                Meshes = meshes,
                Transforms = transforms,
                Program = program,
                Tint = V4(material.color) * tint,
                Uv = uv,
                Sway = material.GetVector(SurfaceEffects.SwayProperty),
                Snow = material.GetVector(SurfaceEffects.SnowProperty),
                DoubleSided = material.doubleSided,
                Blended = blended,
                Cutoff = material.GetFloat("_Cutoff", 0.5f),
                Textures = new[] { textureId },
                WeightMap = program.WeightMap ? weightMap : 0,
            };
            if (kind == ShaderKind.Ground)
            {
                // The looks' textures and tints, as the game's ground program binds them.
                group.Tint = tint;
                var textures = new List<uint>();
                var tints = new List<Vector4>();
                var select = new List<Vector4>();
                var baseFlags = Vector3.Zero;
                for (var look = 0; look < GroundLookSet.MaxLooks && textures.Count < looks; look++)
                {
                    if ((groundLooks & (1 << look)) == 0)
                        continue;
                    var id = GpuResources.TextureId(material.GetTexture(GroundLook.TextureProperty(look)));
                    tints.Add(look == 0 ? V4(material.color)
                        : material.TryGetColor(GroundLook.ColorProperty(look), out var c) ? V4(c)
                        : id != 0 ? Vector4.One : DefaultGroundTints[look - 1]);
                    if (textures.Count < GroundLookSet.MaxPartial)
                    {
                        select.Add(look == 0 ? Vector4.Zero : new Vector4(look == 1 ? 1 : 0, look == 2 ? 1 : 0, look == 3 ? 1 : 0, look == 4 ? 1 : 0));
                        if (look == 0)
                            baseFlags[textures.Count] = 1f;
                    }
                    textures.Add(id);
                }
                group.Textures = textures.ToArray();
                group.LookTints = tints.ToArray();
                group.LookSelect = select.ToArray();
                group.LookBase = baseFlags;
            }
            return group;
        }

        private void SetPass(Program p)
        {
            var s = p.Shader;
            Raylib.SetShaderValueMatrix(s, p.ViewProj, Matrix4x4.Transpose(_pass.ViewProjection));
            Raylib.SetShaderValue(s, p.CameraPos, _pass.CameraPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.LightDir, _pass.LightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.LightColor, _pass.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.Ambient, _pass.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.FogMode, _pass.FogMode, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, p.FogParams, _pass.FogParams, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.FogColor, _pass.FogColor, ShaderUniformDataType.Vec3);
            // The frame's time: the wind leans the crops as they leaned in the captured frame.
            Raylib.SetShaderValue(s, p.SwayTime, _pass.Time, ShaderUniformDataType.Float);
        }

        /// <summary>Stopwatch ticks each group of the last <see cref="Prepare"/> took to set up and draw, summed over the frames since.</summary>
        public long[] GroupTicks = Array.Empty<long>();

        /// <summary>The groups' names with their ticks, dearest first, in microseconds per frame over <paramref name="frames"/>.</summary>
        public IEnumerable<(string Name, double Us)> GroupCosts(int frames) =>
            _groups.Select((g, i) => (g.Name, i < GroupTicks.Length ? GroupTicks[i] * 1e6 / Stopwatch.Frequency / frames : 0))
                .OrderByDescending(c => c.Item2);

        /// <param name="shot">Where to write the picture before presenting (checking that both draw the same), or null.</param>
        public void Frame(string? shot = null)
        {
            Calls = 0;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
            var blending = false;
            var skyDrawn = !_drawSky;
            var looksBound = 1;
            var sinceFlush = 0;
            if (GroupTicks.Length != _groups.Count)
                GroupTicks = new long[_groups.Count];
            var gi = -1;
            var groupStart = 0L;
            foreach (var g in _groups)
            {
                // Each group's setting up and drawing, on this thread: where software GL shades the vertices and
                // bins the triangles, so the ticks are the group's vertex work.
                var now = Stopwatch.GetTimestamp();
                if (gi >= 0)
                    GroupTicks[gi] += now - groupStart;
                gi++;
                groupStart = now;
                // The game's flushes between opaque groups (see SceneRenderer.FlushEvery): the same submission.
                if (!g.Blended && SceneRenderer.FlushEvery > 0 && sinceFlush == SceneRenderer.FlushEvery)
                {
                    sinceFlush = 0;
                    GpuFlush.Flush();
                }
                if (!g.Blended)
                    sinceFlush++;
                if (g.Blended && !blending)
                {
                    if (!skyDrawn)
                    {
                        DrawSky();
                        skyDrawn = true;
                    }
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
                var p = g.Program;
                var shader = p.Shader;
                Raylib.SetShaderValue(shader, p.Tint, g.Tint, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, p.Uv, g.Uv, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, p.TwoSided, g.DoubleSided ? 1 : 0, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(shader, p.Sway, g.Sway, ShaderUniformDataType.Vec4);
                if (p.Cutoff >= 0)
                    Raylib.SetShaderValue(shader, p.Cutoff, g.Cutoff, ShaderUniformDataType.Float);
                if (p.Snow >= 0)
                    Raylib.SetShaderValue(shader, p.Snow, g.Snow, ShaderUniformDataType.Vec4);
                for (var i = 0; i < g.LookTints.Length; i++)
                    Raylib.SetShaderValue(shader, p.LookTints[i], g.LookTints[i], ShaderUniformDataType.Vec4);
                for (var i = 0; i < g.LookSelect.Length; i++)
                {
                    if (p.LookSelect[i] >= 0)
                        Raylib.SetShaderValue(shader, p.LookSelect[i], g.LookSelect[i], ShaderUniformDataType.Vec4);
                }
                if (p.LookBase >= 0)
                    Raylib.SetShaderValue(shader, p.LookBase, g.LookBase, ShaderUniformDataType.Vec3);
                // Units 1.. for the ground's further looks (DrawMesh binds unit 0 from the material's map).
                for (var i = 1; i < g.Textures.Length; i++)
                {
                    Rlgl.ActiveTextureSlot(i);
                    Rlgl.EnableTexture(g.Textures[i] != 0 ? g.Textures[i] : Rlgl.GetTextureIdDefault());
                }
                looksBound = Math.Max(looksBound, g.Textures.Length);
                if (g.WeightMap != 0)
                {
                    Rlgl.ActiveTextureSlot(GroundWeightMap.TextureUnit);
                    Rlgl.EnableTexture(g.WeightMap);
                    looksBound = GroundWeightMap.TextureUnit + 1;
                }
                Rlgl.ActiveTextureSlot(0);
                var material = p.Material;
                material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = g.Textures[0] != 0 ? g.Textures[0] : Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (g.Corners is not null)
                {
                    DrawCorners(g, material);
                    continue;
                }
                foreach (var mesh in g.Meshes)
                {
                    if (p.Instanced)
                        Raylib.DrawMeshInstanced(mesh, material, g.Transforms, g.Transforms.Length);
                    else
                        Raylib.DrawMesh(mesh, material, g.Transforms[0]);
                    Calls++;
                }
            }
            if (gi >= 0)
                GroupTicks[gi] += Stopwatch.GetTimestamp() - groupStart;
            if (!skyDrawn)
                DrawSky();
            for (var i = 1; i < looksBound; i++)
            {
                Rlgl.ActiveTextureSlot(i);
                Rlgl.DisableTexture();
            }
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableDepthMask();
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            DrawUi();
            if (shot is not null)
                Shot(shot);
            Raylib.EndDrawing();
        }

        /// <summary>The group's world-space corners through rlgl's batch with the group's single-draw shader (model matrix identity).</summary>
        private void DrawCorners(Group g, Raylib_cs.Material material)
        {
            var shader = material.Shader;
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValueMatrix(shader, shader.Locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
            Rlgl.SetShader(shader.Id, shader.Locs);
            var texture = material.Maps[0].Texture.Id;
            var corners = g.Corners!;
            const int Chunk = 3 * 1024;
            for (var start = 0; start < corners.Length; start += Chunk)
            {
                var stop = Math.Min(corners.Length, start + Chunk);
                Rlgl.CheckRenderBatchLimit(stop - start);
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(texture);
                for (var i = start; i < stop; i++)
                {
                    ref readonly var c = ref corners[i];
                    Rlgl.Color4f(c.Color.X, c.Color.Y, c.Color.Z, c.Color.W);
                    Rlgl.TexCoord2f(c.Uv.X, c.Uv.Y);
                    Rlgl.Normal3f(c.Normal.X, c.Normal.Y, c.Normal.Z);
                    Rlgl.Vertex3f(c.Position.X, c.Position.Y, c.Position.Z);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
            Calls++;
        }

        /// <summary>The sky gradient on a quad at the far plane: the depth test leaves only the open sky to shade; it writes no depth.</summary>
        private void DrawSky()
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginShaderMode(_sky);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Vertex3f(-1f, -1f, 0f);
            Rlgl.Vertex3f(1f, -1f, 0f);
            Rlgl.Vertex3f(1f, 1f, 0f);
            Rlgl.Vertex3f(-1f, 1f, 0f);
            Rlgl.End();
            Raylib.EndShaderMode();
            Calls++;
            Rlgl.EnableDepthMask();
        }

        /// <summary>The captured UI through an rlgl batch: triangles as triangles, texts glyph by glyph with raylib's text drawing, under the same scissor clips.</summary>
        private void DrawUi()
        {
            if (_uiCommands.Count == 0)
                return;
            var height = Raylib.GetRenderHeight();
            Rlgl.DrawRenderBatchActive();
            fixed (RenderBatch* batch = &_uiBatch)
                Rlgl.SetRenderBatchActive(batch);
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            DrawUiEarly(height);
            var clipped = false;
            (int X, int Y, int W, int H) clip = default;
            for (var k = 0; k < _uiCommands.Count; k++)
            {
                var c = _uiCommands[k];
                if (c.Clipped != clipped || (c.Clipped && (c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight) != clip))
                {
                    Rlgl.DrawRenderBatchActive();
                    if (c.Clipped)
                    {
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor(c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight);
                        clip = (c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight);
                    }
                    else
                    {
                        Rlgl.DisableScissorTest();
                    }
                    clipped = c.Clipped;
                }
                if (c.Kind == UiCommandKind.Triangles)
                    DrawTriangles(c, _uiTextures[k], _uiWhiteUvs[k], height);
                else
                    DrawTexts(c, height);
            }
            Rlgl.SetRenderBatchActive(null);
            if (clipped)
                Rlgl.DisableScissorTest();
            Rlgl.EnableBackfaceCulling();
        }

        /// <summary>
        /// The command's triangles as rlgl quads, the mode glyphs are drawn in, so that panels and texts share
        /// draws as the game's do: a pair of triangles laid out as a quad (p0 p1 p2, p0 p2 p3) is sent as that
        /// quad, a lone triangle with its last corner twice. Plain colour drawn with a font page's white square
        /// gives every corner that square's uv.
        /// </summary>
        private void DrawTriangles(in UiCommand c, uint texture, Vector2? whiteUv, int height)
        {
            if (texture == 0)
                texture = Rlgl.GetTextureIdDefault();
            var v = CollectionsMarshal.AsSpan(_uiVertices);
            var end = c.Start + c.Count;
            for (var start = c.Start; start < end; start += UiChunkVertices)
            {
                var stop = Math.Min(end, start + UiChunkVertices);
                Rlgl.CheckRenderBatchLimit((stop - start) / 3 * 4);
                // rlgl opens an entry at a texture change with the quad mode and resets the texture at a mode
                // change: texture, mode, texture again.
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(texture);
                var i = start;
                while (i + 2 < stop)
                {
                    var quad = UiQuad(v, i, stop);
                    if (_uiEarly[i])
                    {
                        i += quad ? 6 : 3;
                        continue;
                    }
                    UiCorner(v[i], height, whiteUv);
                    UiCorner(v[i + 1], height, whiteUv);
                    UiCorner(v[i + 2], height, whiteUv);
                    UiCorner(quad ? v[i + 5] : v[i + 2], height, whiteUv);
                    i += quad ? 6 : 3;
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }

        /// <summary>Whether the corners from <paramref name="i"/> are a quad's two triangles, p0 p1 p2, p0 p2 p3.</summary>
        private static bool UiQuad(ReadOnlySpan<UiVertex> v, int i, int stop) =>
            i + 5 < stop && v[i + 3].Position == v[i].Position && v[i + 3].Uv == v[i].Uv && SameColor(v[i + 3], v[i])
            && v[i + 4].Position == v[i + 2].Position && v[i + 4].Uv == v[i + 2].Uv && SameColor(v[i + 4], v[i + 2]);

        /// <summary>The plain opaque quads the game draws before the rest: in list order, blending off, one draw.</summary>
        private void DrawUiEarly(int height)
        {
            if (!_uiEarly.Contains(true))
                return;
            var v = CollectionsMarshal.AsSpan(_uiVertices);
            Rlgl.DisableColorBlend();
            Rlgl.SetTexture(_uiEarlyTexture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(_uiEarlyTexture);
            foreach (var c in _uiCommands)
            {
                if (c.Kind != UiCommandKind.Triangles)
                    continue;
                var end = c.Start + c.Count;
                var i = c.Start;
                while (i + 2 < end)
                {
                    var quad = UiQuad(v, i, end);
                    if (_uiEarly[i])
                    {
                        UiCorner(v[i], height, _uiEarlyUv);
                        UiCorner(v[i + 1], height, _uiEarlyUv);
                        UiCorner(v[i + 2], height, _uiEarlyUv);
                        UiCorner(v[quad ? i + 5 : i + 2], height, _uiEarlyUv);
                    }
                    i += quad ? 6 : 3;
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        private static bool SameColor(in UiVertex a, in UiVertex b) =>
            a.Color.r == b.Color.r && a.Color.g == b.Color.g && a.Color.b == b.Color.b && a.Color.a == b.Color.a;

        private static void UiCorner(in UiVertex v, int height, Vector2? whiteUv)
        {
            Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
            var uv = whiteUv ?? v.Uv;
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
        }

        private void DrawTexts(in UiCommand c, int height)
        {
            for (var i = c.Start; i < c.Start + c.Count; i++)
            {
                var run = _uiRuns[i];
                var face = _uiFonts[i];
                var tint = new Raylib_cs.Color(run.Color.r, run.Color.g, run.Color.b, run.Color.a);
                if (run.Rotation == 0f)
                {
                    DrawText(run.Text.Span, new Vector2(run.Baseline.X, height - run.Baseline.Y - face.Ascent), face, tint, _uiTightGlyphs);
                    continue;
                }
                Rlgl.PushMatrix();
                Rlgl.Translatef(run.Baseline.X, height - run.Baseline.Y, 0f);
                Rlgl.Rotatef(-run.Rotation, 0f, 0f, 1f);
                DrawText(run.Text.Span, new Vector2(0f, -face.Ascent), face, tint, _uiTightGlyphs);
                Rlgl.PopMatrix();
            }
        }

        /// <summary>A line glyph by glyph at whole-pixel advances (the glyph's advance, else its width, times the scale, plus the gap; bold drawn twice a scale apart).</summary>
        private static void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, (Font Font, int Scale, int Ascent, bool FauxBold, float Spacing) face, Raylib_cs.Color tint, bool tight)
        {
            var (font, scale, _, fauxBold, spacing) = face;
            var size = font.BaseSize * scale;
            var x = topLeft.X;
            for (var i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                var glyph = Raylib.GetGlyphIndex(font, cp);
                if (cp != ' ' && cp != '\u00A0' && tight && scale == 1)
                {
                    // As the game draws a rasteriser atlas's glyphs: quads of exactly their rectangles, without the padding.
                    var rec = font.Recs[glyph];
                    var (x0, y0) = (x + font.Glyphs[glyph].OffsetX, topLeft.Y + font.Glyphs[glyph].OffsetY);
                    var (tw, th) = ((float)font.Texture.Width, (float)font.Texture.Height);
                    for (var k = 0; k < (fauxBold ? 2 : 1); k++)
                    {
                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.SetTexture(font.Texture.Id);
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.SetTexture(font.Texture.Id);
                        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                        var bx = x0 + k * scale;
                        Rlgl.TexCoord2f(rec.X / tw, rec.Y / th);
                        Rlgl.Vertex2f(bx, y0);
                        Rlgl.TexCoord2f(rec.X / tw, (rec.Y + rec.Height) / th);
                        Rlgl.Vertex2f(bx, y0 + rec.Height);
                        Rlgl.TexCoord2f((rec.X + rec.Width) / tw, (rec.Y + rec.Height) / th);
                        Rlgl.Vertex2f(bx + rec.Width, y0 + rec.Height);
                        Rlgl.TexCoord2f((rec.X + rec.Width) / tw, rec.Y / th);
                        Rlgl.Vertex2f(bx + rec.Width, y0);
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                    }
                }
                else if (cp != ' ' && cp != '\u00A0')
                {
                    var at = new Vector2(x, topLeft.Y);
                    Raylib.DrawTextCodepoint(font, cp, at, size, tint);
                    if (fauxBold)
                        Raylib.DrawTextCodepoint(font, cp, at + new Vector2(scale, 0f), size, tint);
                }
                var advance = font.Glyphs[glyph].AdvanceX != 0 ? font.Glyphs[glyph].AdvanceX : font.Recs[glyph].Width;
                x += advance * scale + spacing + (fauxBold ? scale : 0);
            }
        }

        public void Dispose()
        {
            // The maps point at the game's textures: unload only the shaders.
            foreach (var program in _programs.Values)
                Raylib.UnloadShader(program.Shader);
            _programs.Clear();
            Raylib.UnloadShader(_sky);
            Rlgl.UnloadRenderBatch(_uiBatch);
        }
    }
}
