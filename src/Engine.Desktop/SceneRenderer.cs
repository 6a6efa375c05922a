using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Engine.Backend;
using Raylib_cs;

namespace Furrow.Engine.Desktop;

/// <summary>
/// Draws the running cameras of a runtime. Per camera: clear (sky gradient, colour or depth), cull the
/// renderers' world boxes against the view, group what is left by mesh, material and texture, and
/// draw each group with one instanced call; then the blended objects and particles, back to front.
/// <para>
/// The engine's frame is left-handed (z forward); GL's is right-handed. The view matrix handed to
/// the GPU mirrors z once (<see cref="Mirror"/>), which turns front faces clockwise on screen, so
/// the cull face is flipped to GL's front. Nothing outside this class sees the mirror.
/// </para>
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Compiled surface programs by kind, ground looks, variant and weight source; made on first use.
    private readonly Dictionary<(ShaderKind Kind, int GroundLooks, SurfaceVariant Variant, bool WeightMap), SurfaceProgram> _programs = new();

    private readonly SkyProgram _sky;
    private readonly Mesh _quad;
    private readonly List<InstanceBuffer> _buffers = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _opaque = new();
    private readonly List<BlendItem> _blended = new();
    private readonly List<Camera> _cameras = new();
    private InstanceData[] _staging = new InstanceData[1024];
    private int _stagingCount;
    private InstanceData[] _blendData = new InstanceData[256];
    private int _blendCount;
    private float[] _sortKeys = new float[256];

    // Particles of this pass's emitters in view (instances beyond one per renderer).
    private int _particleCount;

    // The pass's opaque instances, all batches in one store in the order the renderers came (each renderer
    // gives at most one), each batch's linked through _itemNext. Sized by the running renderers rather than
    // by what a view showed, so a wider view than any before (a camera lifting over a field it saw a corner
    // of) never grows them; they grow only when there are more renderers than ever, and never shrink.
    private InstanceData[] _items = new InstanceData[1024];
    private float[] _itemKeys = new float[1024];
    private int[] _itemNext = new int[1024];
    private int _itemCount;

    // Each batch's items, nearest first, as indices into the store: batch after batch, each batch's run
    // sorted by its keys (sorting indices moves 4 bytes per swap, not a whole instance).
    private int[] _order = new int[1024];
    private float[] _orderKeys = new float[1024];
    private int _pass;
    private int _frame;

    // Whether the pass clears to the sky, drawn once the opaque objects are in the depth buffer.
    private bool _skyPending;

    // Whether this pass bound ground layer textures to units 1..4 (unbound when the pass ends).
    private bool _groundDrawn;

    private readonly record struct BatchKey(GpuMesh Mesh, Material Material, Texture? Texture);

    private sealed class Batch
    {
        public required BatchKey Key;

        /// <summary>This pass's first and last item in the renderer's instance store (linked through its next indices).</summary>
        public int Head;

        public int Tail;

        /// <summary>Where this batch's sorted run starts in the renderer's order.</summary>
        public int OrderStart;

        public int Count;
        public int First;
        public int LastUsedFrame;

        /// <summary>For ground materials: the looks the mesh's colours use this pass (a <see cref="GroundLookSet"/>).</summary>
        public int GroundLooks = GroundLookSet.All;

        /// <summary>For a ground grid drawn coarse: its weight texture (the key's mesh is its coarse grid); null when drawn per vertex.</summary>
        public GroundWeightMap? WeightMap;
    }

    /// <summary>Sizes the pass's opaque instance stores for every running renderer and empties them.</summary>
    private void EnsureItems(int renderers)
    {
        if (_items.Length < renderers)
        {
            var n = Math.Max(renderers, _items.Length * 2);
            _items = new InstanceData[n];
            _itemKeys = new float[n];
            _itemNext = new int[n];
            _order = new int[n];
            _orderKeys = new float[n];
        }
        _itemCount = 0;
    }

    /// <summary>Adds an opaque instance to its batch, with its distance key from the camera (squared, or along the view for orthographic cameras).</summary>
    private void AddOpaque(Batch batch, in InstanceData item, float key)
    {
        var i = _itemCount++;
        _items[i] = item;
        _itemKeys[i] = key;
        _itemNext[i] = -1;
        if (batch.Count == 0)
            batch.Head = i;
        else
            _itemNext[batch.Tail] = i;
        batch.Tail = i;
        batch.Count++;
    }

    /// <summary>
    /// Nearest instances of each batch first: software GL tests depth before shading, so what a near
    /// instance hides of a farther one of the same batch (rows of crops behind rows) is never shaded.
    /// </summary>
    private void SortFrontToBack()
    {
        var at = 0;
        foreach (var batch in _opaque)
        {
            batch.OrderStart = at;
            for (var i = batch.Head; at < batch.OrderStart + batch.Count; i = _itemNext[i])
            {
                _order[at] = i;
                _orderKeys[at++] = _itemKeys[i];
            }
            if (batch.Count > 1)
                Array.Sort(_orderKeys, _order, batch.OrderStart, batch.Count);
        }
    }

    /// <summary>Copies a batch's items into <paramref name="target"/> in their sorted order.</summary>
    private void CopySorted(Batch batch, Span<InstanceData> target)
    {
        var order = _order.AsSpan(batch.OrderStart, batch.Count);
        for (var i = 0; i < order.Length; i++)
            target[i] = _items[order[i]];
    }

    private struct BlendItem
    {
        public float Distance;
        public int Queue;
        public int SortingOrder;
        public GpuMesh Mesh;
        public Material Material;
        public Texture? Texture;
        public int DataStart;
        public int Count;
        public int First;
    }

    public SceneRenderer()
    {
        // Compiled ahead: what the farm's linear fog draws with, so the first frames of a level do not
        // stop to compile. Other fog formulas, and snow, compile when first drawn.
        const int linear = 1;
        foreach (var kind in new[] { ShaderKind.Lit, ShaderKind.Unlit, ShaderKind.Transparent, ShaderKind.Cutout, ShaderKind.Particles })
            Program(kind, GroundLookSet.MaxLooks, new SurfaceVariant(linear, false, false));
        // The fields are grids drawn coarse, with their weights from a texture (the one-look variant reads
        // none); a ground that is no grid compiles its variants when first drawn.
        for (var looks = 1; looks <= GroundLookSet.MaxPartial; looks++)
            Program(ShaderKind.Ground, looks, new SurfaceVariant(linear, false, false), weightMap: true);
        Program(ShaderKind.Ground, GroundLookSet.MaxLooks, new SurfaceVariant(linear, false, false), weightMap: true);
        foreach (var kind in new[] { ShaderKind.Lit, ShaderKind.Cutout })
            Program(kind, GroundLookSet.MaxLooks, new SurfaceVariant(linear, true, false));
        // Most of the farm has no texture (see SurfaceVariant.Untextured).
        foreach (var kind in new[] { ShaderKind.Lit, ShaderKind.Unlit, ShaderKind.Transparent })
            Program(kind, GroundLookSet.MaxLooks, new SurfaceVariant(linear, false, false, Untextured: true));
        Program(ShaderKind.Lit, GroundLookSet.MaxLooks, new SurfaceVariant(linear, true, false, Untextured: true));
        _sky = new SkyProgram();
        _quad = Primitives.CreateQuad();
        _quad.name = "Renderer quad";
    }

    /// <summary>What one window camera pass drew, copied for a benchmark to draw again with plain raylib calls.</summary>
    internal sealed class PassCapture
    {
        public PassConstants Pass;

        /// <summary>
        /// Groups in drawing order; for the ground, the looks its colours use (a <see cref="GroundLookSet"/>) and,
        /// for a grid drawn coarse (then Mesh is the coarse grid), the GL texture of its weights (else 0).
        /// </summary>
        public readonly List<(GpuMesh Mesh, Material Material, Texture? Texture, bool Blended, int GroundLooks, uint WeightMap, InstanceData[] Items)> Groups = new();

        /// <summary>Whether the sky was drawn after the opaque groups, and its gradient as <see cref="SkyProgram"/> drew it.</summary>
        public bool Sky;
        public bool Orthographic;
        public Vector3 SkyForward;

        /// <summary>The camera's right and up, scaled by the half extents of the view at distance 1.</summary>
        public Vector3 SkyRight;
        public Vector3 SkyUp;
        public Color SkyTop;
        public Color SkyHorizon;
        public Color SkyBottom;
    }

    /// <summary>
    /// Whether ground grids are drawn coarse with their weights from a texture (see <see cref="GroundWeightMap"/>);
    /// off draws them per vertex, to compare the two pictures of one frame.
    /// </summary>
    internal static bool GroundGridsCoarse { get; set; } = true;

    /// <summary>
    /// Opaque groups drawn between flushes (<see cref="GpuFlush"/>); 0 flushes only at present. Under the software
    /// rasterizer the pixels of the groups drawn so far are shaded while the next are binned: a 10 ms frame of
    /// level 1 at 1280x720 took 1.2-1.5 ms less at 16-32 (4 cost more than it saved, 1,500-6,000 triangles a
    /// flush did no better), 1.4 ms at 1920x1080.
    /// </summary>
    internal static int FlushEvery { get; set; } = DefaultFlushEvery;

    internal const int DefaultFlushEvery = 16;

    /// <summary>
    /// Whether groups of renderers draw the level of detail their size on screen calls for (see <see cref="LODGroup"/>);
    /// off draws every group's most detailed level, to compare the two pictures and costs of one frame.
    /// </summary>
    internal static bool LevelsOfDetail { get; set; } = true;

    /// <summary>When set, the next pass of a window camera is copied into it (then it is cleared).</summary>
    internal PassCapture? CaptureNext { get; set; }

    /// <summary>Figures of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int InstancesDrawn { get; private set; }

    public long TrianglesDrawn { get; private set; }

    public int RenderersCulled { get; private set; }

    /// <summary>Draws of the last frame that used another program than the draw before them.</summary>
    public int ProgramSwitches { get; private set; }

    private uint _lastProgram;

    /// <summary>Draws every running camera: those with a target texture first, then the window's, each group in depth order.</summary>
    public void Render(Runtime runtime, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        InstancesDrawn = 0;
        TrianglesDrawn = 0;
        RenderersCulled = 0;
        ProgramSwitches = 0;
        _lastProgram = 0;
        var frame = RenderFrame.Of(runtime);
        _cameras.Clear();
        _cameras.AddRange(frame.Cameras);
        _cameras.Sort(static (a, b) =>
        {
            var ta = a.targetTexture is null ? 1 : 0;
            var tb = b.targetTexture is null ? 1 : 0;
            if (ta != tb)
                return ta.CompareTo(tb);
            var d = a.depth.CompareTo(b.depth);
            return d != 0 ? d : a.Sequence.CompareTo(b.Sequence);
        });
        var settings = frame.Look;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (!camera.IsAlive)
                continue;
            _cameraIndex = i;
            if (camera.targetTexture is { } rt)
            {
                if (!GpuResources.TryGetRenderTarget(rt, out var target))
                    continue;
                camera.RaisePreRender();
                Raylib.BeginTextureMode(target);
                DrawCamera(camera, frame, settings, rt.width, rt.height);
                Raylib.EndTextureMode();
            }
            else
            {
                camera.RaisePreRender();
                DrawCamera(camera, frame, settings, width, height);
            }
            camera.RaisePostRender();
        }
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_frame % 600 == 0)
            DropIdleBatches();
    }

    private void DrawCamera(Camera camera, in RenderFrame frame, in SceneLook settings, int targetWidth, int targetHeight)
    {
        _pass++;
        Rlgl.DrawRenderBatchActive();
        var r = camera.rect;
        var x0 = (int)MathF.Round(Math.Clamp(r.xMin, 0f, 1f) * targetWidth);
        var y0 = (int)MathF.Round(Math.Clamp(r.yMin, 0f, 1f) * targetHeight);
        var x1 = (int)MathF.Round(Math.Clamp(r.xMax, 0f, 1f) * targetWidth);
        var y1 = (int)MathF.Round(Math.Clamp(r.yMax, 0f, 1f) * targetHeight);
        if (x1 <= x0 || y1 <= y0)
            return;
        Rlgl.Viewport(x0, y0, x1 - x0, y1 - y0);
        Clear(camera, x0, y0, x1 - x0, y1 - y0, x0 == 0 && y0 == 0 && x1 == targetWidth && y1 == targetHeight);

        var pass = MakePassConstants(camera, frame, settings);
        Collect(camera, frame, FogCullDistance(camera, settings));
        Upload();
        if (CaptureNext is { } capture && camera.targetTexture is null)
        {
            CaptureNext = null;
            capture.Pass = pass;
            capture.Groups.Clear();
            foreach (var batch in _opaque)
                capture.Groups.Add((batch.Key.Mesh, batch.Key.Material, batch.Key.Texture, false, batch.GroundLooks, batch.WeightMap?.TextureId ?? 0,
                    _staging.AsSpan(batch.First, batch.Count).ToArray()));
            foreach (var item in _blended)
                capture.Groups.Add((item.Mesh, item.Material, item.Texture, true, GroundLookSet.All, 0u, _staging.AsSpan(item.First, item.Count).ToArray()));
            capture.Sky = _skyPending;
            capture.Orthographic = camera.orthographic;
            capture.SkyForward = camera.transform.forward;
            capture.SkyRight = camera.transform.right * camera.HalfExtent.X;
            capture.SkyUp = camera.transform.up * camera.HalfExtent.Y;
            (capture.SkyTop, capture.SkyHorizon, capture.SkyBottom) = SkyColors(settings);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        var sinceFlush = 0;
        foreach (var batch in _opaque)
        {
            if (FlushEvery > 0 && sinceFlush == FlushEvery)
            {
                sinceFlush = 0;
                GpuFlush.Flush();
            }
            Draw(batch.Key.Mesh, batch.Key.Material, batch.Key.Texture, batch.First, batch.Count, pass, batch.GroundLooks, batch.WeightMap);
            sinceFlush++;
        }
        if (_skyPending)
        {
            _skyPending = false;
            DrawSky(camera, settings);
        }
        if (_blended.Count > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var item in _blended)
                Draw(item.Mesh, item.Material, item.Texture, item.First, item.Count, pass);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (_groundDrawn)
        {
            SurfaceProgram.UnbindGroundLooks();
            _groundDrawn = false;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
    }

    // ---- clearing and sky ----

    private void Clear(Camera camera, int x, int y, int w, int h, bool whole)
    {
        if (camera.clearFlags == CameraClearFlags.Nothing)
            return;
        // A clear of the whole target is much cheaper for software GL than a scissored one.
        if (!whole)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                var c = (Color32)camera.backgroundColor;
                Rlgl.ClearColor(c.r, c.g, c.b, c.a);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            default:
                // The sky is drawn after the opaque objects (see DrawSky).
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                _skyPending = true;
                break;
        }
        Rlgl.DisableScissorTest();
    }

    private void DrawSky(Camera camera, in SceneLook settings)
    {
        var (top, horizon, bottom) = SkyColors(settings);
        // At the far plane, behind everything drawn so far: the depth test leaves only the open sky to
        // shade, and the sky writes no depth.
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _sky.Draw(camera, top, horizon, bottom);
        DrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The sky's top, horizon and bottom colours: the scene's, or those of its sky material.</summary>
    private static (Color Top, Color Horizon, Color Bottom) SkyColors(in SceneLook settings)
    {
        var top = settings.SkyTopColor;
        var horizon = settings.SkyHorizonColor;
        var bottom = settings.SkyBottomColor;
        if (settings.Skybox is { IsAlive: true } sky)
        {
            if (sky.TryGetColor("_TopColor", out var t))
                top = t;
            if (sky.TryGetColor("_HorizonColor", out var hz))
                horizon = hz;
            if (sky.TryGetColor("_BottomColor", out var b))
                bottom = b;
            if (!sky.HasProperty("_TopColor") && !sky.HasProperty("_HorizonColor"))
                top = horizon = bottom = sky.color;
        }
        return (top, horizon, bottom);
    }

    // ---- camera constants ----

    private static PassConstants MakePassConstants(Camera camera, in RenderFrame frame, in SceneLook settings)
    {
        var view = camera.worldToCameraMatrix * Mirror;
        var pass = new PassConstants
        {
            ViewProjection = view * Projection(camera),
            CameraPosition = camera.transform.position,
            Ambient = Rgb(settings.AmbientLight),
            FogMode = settings.Fog ? (int)settings.FogMode + 1 : 0,
            FogParams = new Vector3(settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity),
            FogColor = Rgb(settings.FogColor),
            LightDirection = -Vector3.UnitY,
            // An hour's wrap is a jump nobody notices once an hour; float time loses the sway's smoothness after days.
            Time = (float)(frame.Time % 3600.0),
        };
        var light = settings.Sun is { IsAlive: true } sun && sun.enabled && sun.gameObject.activeInHierarchy ? sun : frame.MainLight;
        if (light is not null)
        {
            pass.LightDirection = Vector3.Normalize(light.direction);
            pass.LightColor = Rgb(light.color) * MathF.Max(0f, light.intensity);
        }
        return pass;
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>GL's projection (right-handed eye space looking down −z, depth −1..1), row-vector convention.</summary>
    internal static Matrix4x4 Projection(Camera camera)
    {
        var near = MathF.Max(1e-4f, camera.nearClipPlane);
        var far = MathF.Max(near * 1.001f, camera.farClipPlane);
        var half = camera.HalfExtent;
        var m = new Matrix4x4();
        if (camera.orthographic)
        {
            m.M11 = 1f / half.X;
            m.M22 = 1f / half.Y;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            m.M11 = 1f / half.X;
            m.M22 = 1f / half.Y;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }
        return m;
    }

    /// <summary>World to GL clip space for a camera: the engine view, the z mirror, GL's projection.</summary>
    internal static Matrix4x4 ViewProjection(Camera camera) => camera.worldToCameraMatrix * Mirror * Projection(camera);

    // ---- collecting ----

    /// <summary>
    /// Past the end of linear fog every vertex comes out in the fog colour (fog is worked out per vertex).
    /// When the camera clears to the sky and the fog has the sky's horizon colour, such an object would be
    /// a horizon-coloured shape on the horizon, so a renderer wholly beyond the fog's end is not drawn.
    /// </summary>
    private static float FogCullDistance(Camera camera, in SceneLook settings)
    {
        if (!settings.Fog || settings.FogMode != FogMode.Linear || camera.orthographic || camera.clearFlags != CameraClearFlags.Skybox
            || settings.FogEndDistance <= settings.FogStartDistance)
            return float.PositiveInfinity;
        var horizon = settings.SkyHorizonColor;
        if (settings.Skybox is { IsAlive: true } sky && sky.TryGetColor("_HorizonColor", out var h))
            horizon = h;
        var fog = settings.FogColor;
        const float Tolerance = 1f / 255f;
        return MathF.Abs(fog.r - horizon.r) <= Tolerance && MathF.Abs(fog.g - horizon.g) <= Tolerance && MathF.Abs(fog.b - horizon.b) <= Tolerance
            ? settings.FogEndDistance
            : float.PositiveInfinity;
    }

    private void Collect(Camera camera, in RenderFrame frame, float cullDistance)
    {
        var cullSquared = cullDistance * cullDistance;
        foreach (var batch in _opaque)
            batch.Count = 0;
        _opaque.Clear();
        _blended.Clear();
        _blendCount = 0;
        _particleCount = 0;
        // Every renderer in view is at most one opaque or one see-through item, each emitter one more.
        var renderers = frame.Renderers;
        EnsureItems(renderers.Length);
        if (_blended.Capacity < renderers.Length + frame.Emitters.Length)
            _blended.Capacity = Math.Max(renderers.Length + frame.Emitters.Length, _blended.Capacity * 2);
        EnsureBlend(renderers.Length);
        var frustum = Frustum.FromCamera(camera);
        var mask = camera.cullingMask;
        var camPos = camera.transform.position;
        var camForward = camera.transform.forward;
        var ortho = camera.orthographic;
        for (var i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            var go = renderer.gameObject;
            if ((mask & (1 << go.layer)) == 0)
                continue;
            if (!renderer.TryGetWorldBounds(out var bounds))
                continue;
            if (!frustum.Intersects(bounds)
                || Vector3.DistanceSquared(Vector3.Clamp(camPos, bounds.min, bounds.max), camPos) > cullSquared)
            {
                RenderersCulled++;
                PrepareOutOfView(renderer);
                continue;
            }
            if (!(LevelsOfDetail ? renderer.DrawsAtDetailFor(camera, _pass) : renderer.IsMostDetailed))
            {
                RenderersCulled++;
                continue;
            }
            var material = renderer.DrawMaterial;
            InstanceData item;
            GpuMesh? gpu;
            Texture? texture;
            GroundWeightMap? weights = null;
            switch (renderer)
            {
                case MeshRenderer mr:
                    var mesh = mr.DrawMesh;
                    if (mesh is null)
                        continue;
                    // A ground grid is drawn coarse with its colours from a texture (see GroundWeightMap).
                    if (GroundGridsCoarse && material.shaderKind == ShaderKind.Ground && mr.additionalVertexStreams is not { IsAlive: true } && !material.IsBlended)
                        weights = GpuResources.GetGroundWeightMap(mesh, _frame);
                    gpu = weights?.Mesh ?? GpuResources.GetMesh(mesh, mr.additionalVertexStreams, _frame);
                    texture = material.mainTexture;
                    item.Model = renderer.transform.localToWorldMatrix;
                    item.Color = Vector4.One;
                    item.Uv = new Vector4(material.mainTextureScale, material.mainTextureOffset.X, material.mainTextureOffset.Y);
                    break;
                case SpriteRenderer sr:
                    var sprite = sr.sprite!;
                    gpu = GpuResources.GetMesh(_quad, null, _frame);
                    texture = sprite.texture;
                    item.Model = sr.QuadMatrix * renderer.transform.localToWorldMatrix;
                    var tint = sr.color;
                    item.Color = new Vector4(tint.r, tint.g, tint.b, tint.a);
                    var uv = sprite.UvRect;
                    item.Uv = new Vector4(uv.Z, uv.W, uv.X, uv.Y);
                    break;
                default:
                    continue;
            }
            if (gpu is null)
                continue;
            if (material.IsBlended)
            {
                var d = ortho ? Vector3.Dot(bounds.center - camPos, camForward) : Vector3.Distance(bounds.center, camPos);
                AddBlended(d, renderer.sortingOrder, gpu, material, texture, item);
            }
            else
            {
                var key = new BatchKey(gpu, material, texture);
                if (!_batches.TryGetValue(key, out var batch))
                {
                    batch = new Batch { Key = key };
                    _batches[key] = batch;
                }
                if (batch.Count == 0)
                {
                    _opaque.Add(batch);
                    batch.WeightMap = weights;
                    if (material.shaderKind == ShaderKind.Ground && renderer is MeshRenderer ground)
                        batch.GroundLooks = GroundLookSet.Of(ground.DrawMesh!, ground.additionalVertexStreams);
                }
                batch.LastUsedFrame = _frame;
                var at = item.Model.Translation;
                AddOpaque(batch, item, ortho ? Vector3.Dot(at - camPos, camForward) : Vector3.DistanceSquared(at, camPos));
            }
        }
        CollectParticles(camera, frame, frustum, mask);
        SortFrontToBack();
        _opaque.Sort(static (a, b) =>
        {
            // The ground is the widest and dearest surface (it blends textures per pixel): drawn after
            // every other opaque and cut-out object, it shades only the pixels they leave open. Opaque
            // pictures do not depend on the order, only on the depth test.
            var g = (a.Key.Material.shaderKind == ShaderKind.Ground).CompareTo(b.Key.Material.shaderKind == ShaderKind.Ground);
            if (g != 0)
                return g;
            var q = a.Key.Material.renderQueue.CompareTo(b.Key.Material.renderQueue);
            if (q != 0)
                return q;
            // Enum.CompareTo boxes; compare the numbers.
            var k = ((int)a.Key.Material.shaderKind).CompareTo((int)b.Key.Material.shaderKind);
            return k != 0 ? k : a.Key.Material.InstanceId.CompareTo(b.Key.Material.InstanceId);
        });
        _blended.Sort(static (a, b) =>
        {
            var q = a.Queue.CompareTo(b.Queue);
            if (q != 0)
                return q;
            var d = b.Distance.CompareTo(a.Distance);
            return d != 0 ? d : a.SortingOrder.CompareTo(b.SortingOrder);
        });
    }

    private void AddBlended(float distance, int sortingOrder, GpuMesh gpu, Material material, Texture? texture, in InstanceData item)
    {
        EnsureBlend(_blendCount + 1);
        _blendData[_blendCount] = item;
        _blended.Add(new BlendItem
        {
            Distance = distance,
            Queue = material.renderQueue,
            SortingOrder = sortingOrder,
            Mesh = gpu,
            Material = material,
            Texture = texture,
            DataStart = _blendCount,
            Count = 1,
        });
        _blendCount++;
    }

    private void EnsureBlend(int n)
    {
        if (_blendData.Length < n)
            Array.Resize(ref _blendData, Math.Max(n, _blendData.Length * 2));
    }

    private void CollectParticles(Camera camera, in RenderFrame frame, in Frustum frustum, int mask)
    {
        var emitters = frame.Emitters;
        if (emitters.Length == 0)
            return;
        var camRot = Matrix4x4.CreateFromQuaternion(camera.transform.rotation);
        var camPos = camera.transform.position;
        foreach (var emitter in emitters)
        {
            var particles = emitter.Particles;
            if (particles.Length == 0 || (mask & (1 << emitter.gameObject.layer)) == 0)
                continue;
            var bounds = emitter.WorldBounds;
            if (!frustum.Intersects(bounds))
                continue;
            var gpu = GpuResources.GetMesh(_quad, null, _frame);
            if (gpu is null)
                continue;
            var local = emitter.simulationSpace == ParticleSimulationSpace.Local;
            var toWorld = emitter.transform.localToWorldMatrix;
            var start = _blendCount;
            EnsureBlend(start + particles.Length);
            // The keys sit beside their particles' slots in the frame's blend list, so the sort below stays in
            // this emitter's part of both arrays.
            if (_sortKeys.Length < start + particles.Length)
                Array.Resize(ref _sortKeys, Math.Max(start + particles.Length, _sortKeys.Length * 2));
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                var size = emitter.SizeAt(p);
                var m = Matrix4x4.CreateScale(size) * camRot;
                m.Translation = pos;
                var c = emitter.ColorAt(p.NormalizedAge);
                _blendData[start + i] = new InstanceData { Model = m, Color = new Vector4(c.r, c.g, c.b, c.a), Uv = new Vector4(1, 1, 0, 0) };
                _sortKeys[start + i] = -Vector3.DistanceSquared(pos, camPos);
            }
            // Far particles first so nearer ones blend over them.
            Array.Sort(_sortKeys, _blendData, start, particles.Length);
            _blendCount += particles.Length;
            _particleCount += particles.Length;
            var material = emitter.DrawMaterial;
            _blended.Add(new BlendItem
            {
                Distance = Vector3.Distance(bounds.center, camPos),
                Queue = material.renderQueue,
                Mesh = gpu,
                Material = material,
                Texture = material.mainTexture,
                DataStart = start,
                Count = particles.Length,
            });
        }
    }

    /// <summary>Lays out every instance of this pass in one array and sends it to the GPU once.</summary>
    private void Upload()
    {
        _stagingCount = 0;
        // Sized for every running renderer and this pass's particles, not for what this view shows.
        EnsureStaging(_items.Length + _particleCount);
        foreach (var batch in _opaque)
        {
            EnsureStaging(_stagingCount + batch.Count);
            batch.First = _stagingCount;
            CopySorted(batch, _staging.AsSpan(_stagingCount, batch.Count));
            _stagingCount += batch.Count;
        }
        for (var i = 0; i < _blended.Count; i++)
        {
            var item = _blended[i];
            EnsureStaging(_stagingCount + item.Count);
            item.First = _stagingCount;
            _blendData.AsSpan(item.DataStart, item.Count).CopyTo(_staging.AsSpan(_stagingCount));
            _stagingCount += item.Count;
            _blended[i] = item;
        }
        Buffer.Upload(_staging.AsSpan(0, _stagingCount), _staging.Length);
    }

    private void EnsureStaging(int n)
    {
        if (_staging.Length < n)
            Array.Resize(ref _staging, Math.Max(n, _staging.Length * 2));
    }

    /// <summary>One buffer per camera of the frame, so refilling one never waits on draws still reading another.</summary>
    private InstanceBuffer Buffer
    {
        get
        {
            var index = _cameraIndex;
            while (_buffers.Count <= index)
                _buffers.Add(new InstanceBuffer());
            return _buffers[index];
        }
    }

    private int _cameraIndex;

    // ---- drawing ----

    private void Draw(GpuMesh gpu, Material material, Texture? texture, int first, int count, in PassConstants pass,
        int groundLooks = GroundLookSet.All, GroundWeightMap? weights = null)
    {
        if (count <= 0)
            return;
        var kind = material.shaderKind == ShaderKind.Skybox ? ShaderKind.Unlit : material.shaderKind;
        var looks = GroundLookSet.MaxLooks;
        if (kind == ShaderKind.Ground)
        {
            var used = GroundLookSet.Count(groundLooks);
            if (used <= GroundLookSet.MaxPartial)
                looks = used;
        }
        // What the draw binds to unit 0 decides the variant: a surface without a texture samples none.
        var textureId = kind == ShaderKind.Ground ? 0u : GpuResources.TextureId(texture);
        var program = Program(kind, looks, SurfaceVariant.For(kind, material, pass.FogMode, textureId != 0), weights is not null);
        if (program.Shader.Id != _lastProgram)
        {
            _lastProgram = program.Shader.Id;
            ProgramSwitches++;
        }
        Rlgl.EnableShader(program.Shader.Id);
        if (program.PassStamp != _pass)
        {
            program.SetPass(pass);
            program.PassStamp = _pass;
        }
        program.SetMaterial(material);
        if (kind == ShaderKind.Ground)
        {
            program.BindGroundLooks(material, groundLooks);
            if (program.WeightMap)
                SurfaceProgram.BindWeightMap(weights!.TextureId);
            _groundDrawn = true;
        }
        else
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId != 0 ? textureId : Rlgl.GetTextureIdDefault());
        }
        if (material.doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }
        var buffer = Buffer;
        foreach (var part in gpu.Parts)
        {
            if (!Rlgl.EnableVertexArray(part.Mesh.VaoId))
                continue;
            if (count == 1)
            {
                InstanceBuffer.BindSingle(_staging[first]);
                Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
            }
            else
            {
                buffer.Bind(first);
                Rlgl.DrawVertexArrayElementsInstanced(0, part.IndexCount, null, count);
            }
            DrawCalls++;
            TrianglesDrawn += part.IndexCount / 3 * (long)count;
        }
        InstancesDrawn += count;
        Rlgl.DisableVertexArray();
    }

    /// <summary>The program of a kind, ground variant (1..3 looks, or all five) and variant, compiled on first use.</summary>
    private SurfaceProgram Program(ShaderKind kind, int groundLooks, SurfaceVariant variant, bool weightMap = false)
    {
        if (kind != ShaderKind.Ground)
            groundLooks = GroundLookSet.MaxLooks;
        // One look needs no weights: the coarse grid draws with the vertex-colour variant, which reads none.
        weightMap &= kind == ShaderKind.Ground && groundLooks > 1;
        var key = (kind, groundLooks, variant, weightMap);
        if (!_programs.TryGetValue(key, out var program))
        {
            program = new SurfaceProgram(kind, groundLooks, variant, weightMap);
            _programs.Add(key, program);
        }
        return program;
    }

    /// <summary>How many surface programs have been compiled so far.</summary>
    internal int ProgramCount => _programs.Count;

    /// <summary>
    /// Forgets batches whose mesh or material is gone. Batches of live meshes are kept however long they
    /// idle, so a group that comes back into view does not make its batch again.
    /// </summary>
    private void DropIdleBatches()
    {
        // Removing while enumerating is allowed for a dictionary: no list of the dropped keys to grow in play.
        foreach (var (key, _) in _batches)
        {
            if (key.Mesh.IsOrphan || !key.Material.IsAlive)
                _batches.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values)
            program.Unload();
        _programs.Clear();
        _sky.Unload();
        foreach (var buffer in _buffers)
            buffer.Release();
        _buffers.Clear();
    }
}
