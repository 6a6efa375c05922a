using System.Runtime.CompilerServices;
using Furrow.Engine.Backend;
using Raylib_cs;
using EngineTexture2D = Furrow.Engine.Texture2D;
using RlImage = Raylib_cs.Image;
using RlTexture2D = Raylib_cs.Texture2D;

namespace Furrow.Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes, textures and render textures, made on first use and kept in step with
/// the engine objects' version numbers. Copies whose engine object was destroyed or collected are
/// freed by <see cref="Sweep"/> (the host runs it on scene loads and every few seconds); nothing relies
/// on finalizers. Pixel row 0 of every texture here is the bottom row of the picture (GL's order):
/// 2D drawing with raylib must flip them (negative source height).
/// </summary>
internal static unsafe class GpuResources
{
    private static readonly List<GpuMesh> Meshes = new();
    private static readonly Dictionary<(int Base, int Overlay), GpuMesh> Composites = new();
    private static readonly List<TextureEntry> Textures = new();
    private static readonly List<RenderTargetEntry> Targets = new();
    private static readonly List<GroundWeightMap> WeightMaps = new();
    private static readonly ConditionalWeakTable<Mesh, GroundWeightMap> WeightMapOf = new();

    /// <summary>Upload counters, for tests and the benchmark.</summary>
    internal static class Stats
    {
        public static int MeshBuilds;
        public static readonly int[] StreamUploads = new int[MeshAccess.StreamCount];
        public static int TextureUploads;

        /// <summary>Uploads of ground weight textures (also counted as colour uploads).</summary>
        public static int WeightMapUploads;

        public static int ColorUploads => StreamUploads[(int)MeshStream.Colors];

        public static int VertexUploads => StreamUploads[(int)MeshStream.Vertices];

        /// <summary>Buffer uploads of every vertex stream together.</summary>
        public static int AllStreamUploads => StreamUploads.Sum();

        public static void Reset()
        {
            MeshBuilds = 0;
            Array.Clear(StreamUploads);
            TextureUploads = 0;
            WeightMapUploads = 0;
        }
    }

    private sealed class TextureEntry
    {
        public required WeakReference<EngineTexture2D> Source;
        public RlTexture2D Texture;
        public int Version = -1;
        public int Sampling = -1;
    }

    // The mip chain of the texture being uploaded: one buffer for every upload (they run one at a time on the
    // window's thread), grown to the largest chain and kept, so a repainted texture makes no garbage.
    private static Color32[] s_chain = Array.Empty<Color32>();

    private sealed class RenderTargetEntry
    {
        public required WeakReference<RenderTexture> Source;
        public RenderTexture2D Target;
        public int Version = -1;
        public int Sampling = -1;
    }

    // ---- meshes ----

    /// <summary>The up-to-date GPU copy of a mesh (with another mesh's streams over it), or null when it has nothing to draw.</summary>
    public static GpuMesh? GetMesh(Mesh mesh, Mesh? overlay = null, int frame = -1)
    {
        GpuMesh gpu;
        if (overlay is null || !overlay.IsAlive)
        {
            overlay = null;
            if (mesh.BackendData is GpuMesh existing)
            {
                gpu = existing;
            }
            else
            {
                gpu = new GpuMesh(mesh, null);
                mesh.BackendData = gpu;
                Meshes.Add(gpu);
            }
        }
        else if (!Composites.TryGetValue((mesh.InstanceId, overlay.InstanceId), out gpu!))
        {
            gpu = new GpuMesh(mesh, overlay);
            Composites[(mesh.InstanceId, overlay.InstanceId)] = gpu;
            Meshes.Add(gpu);
        }
        // Many renderers share a mesh: check its versions once per frame.
        if (frame >= 0 && gpu.SyncedFrame == frame)
            return gpu.SyncedDrawable ? gpu : null;
        gpu.SyncedDrawable = gpu.Sync(mesh, overlay);
        gpu.SyncedFrame = frame;
        return gpu.SyncedDrawable ? gpu : null;
    }

    /// <summary>
    /// For a ground mesh that is a flat regular grid: its coarse grid and weight texture, up to date (see
    /// <see cref="GroundWeightMap"/>); null when it is to be drawn per vertex (no grid, or uvs that are not
    /// linear in position).
    /// </summary>
    /// <summary>Whether <paramref name="mesh"/> has a GPU copy, or, drawn as a coarse ground grid, its map.</summary>
    internal static bool HasCopy(Mesh mesh, bool asGroundGrid) =>
        asGroundGrid && mesh.Grid is not null ? WeightMapOf.TryGetValue(mesh, out _) : mesh.BackendData is GpuMesh;

    public static GroundWeightMap? GetGroundWeightMap(Mesh mesh, int frame = -1)
    {
        if (mesh.Grid is not { } grid)
        {
            // A grid whose shape was changed since it was drawn through a map: drawn per vertex from now on.
            if (WeightMapOf.TryGetValue(mesh, out var stale))
            {
                WeightMapOf.Remove(mesh);
                WeightMaps.Remove(stale);
                stale.Release();
            }
            return null;
        }
        if (!WeightMapOf.TryGetValue(mesh, out var map))
        {
            map = new GroundWeightMap(mesh, grid);
            WeightMapOf.Add(mesh, map);
            WeightMaps.Add(map);
        }
        if (frame >= 0 && map.SyncedFrame == frame)
            return map.SyncedDrawable ? map : null;
        map.SyncedDrawable = map.Sync(mesh);
        map.SyncedFrame = frame;
        return map.SyncedDrawable ? map : null;
    }

    // ---- textures ----

    /// <summary>The up-to-date GPU copy of an engine texture (uploaded on first use and after each Apply).</summary>
    internal static bool TryGetTexture(EngineTexture2D t, out RlTexture2D tex)
    {
        tex = default;
        if (t is null || !t.IsAlive)
            return false;
        if (t.BackendData is not TextureEntry entry)
        {
            entry = new TextureEntry { Source = new WeakReference<EngineTexture2D>(t) };
            t.BackendData = entry;
            Textures.Add(entry);
        }
        var resized = entry.Texture.Id == 0 || entry.Texture.Width != t.width || entry.Texture.Height != t.height;
        if (resized || (entry.Version != t.Version && t.mipmapCount > 1))
        {
            // A mipmapped picture is uploaded again whole, with its levels made on the CPU (see MipChain).
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
            entry.Texture = Upload(t);
            entry.Version = t.Version;
            entry.Sampling = -1;
            Stats.TextureUploads++;
        }
        else if (entry.Version != t.Version)
        {
            fixed (Color32* pixels = t.RawPixels)
                Raylib.UpdateTexture(entry.Texture, pixels);
            entry.Version = t.Version;
            Stats.TextureUploads++;
        }
        if (entry.Sampling != t.SamplingVersion)
        {
            ApplySampling(entry.Texture, t);
            entry.Sampling = t.SamplingVersion;
        }
        tex = entry.Texture;
        return tex.Id != 0;
    }

    /// <summary>A new GL texture of the engine texture's pixels, with every mip level it asks for.</summary>
    private static RlTexture2D Upload(EngineTexture2D t)
    {
        var levels = Math.Max(1, t.mipmapCount);
        ReadOnlySpan<Color32> data = t.RawPixels;
        if (levels > 1)
        {
            var count = MipChain.PixelCount(t.width, t.height, levels);
            if (s_chain.Length < count)
                s_chain = new Color32[count];
            MipChain.Build(t.RawPixels, t.width, t.height, levels, s_chain);
            data = s_chain.AsSpan(0, count);
        }
        fixed (Color32* pixels = data)
        {
            var image = new RlImage
            {
                Data = pixels,
                Width = t.width,
                Height = t.height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>The colour texture of a render texture (made on demand; pixel row 0 is the bottom of the picture).</summary>
    internal static bool TryGetRenderTexture(RenderTexture rt, out RlTexture2D tex)
    {
        tex = default;
        if (!TryGetRenderTarget(rt, out var target))
            return false;
        tex = target.Texture;
        return true;
    }

    /// <summary>The framebuffer a camera draws into for <paramref name="rt"/> (made on demand, remade on resize).</summary>
    internal static bool TryGetRenderTarget(RenderTexture rt, out RenderTexture2D target)
    {
        target = default;
        if (rt is null || !rt.IsAlive)
            return false;
        if (rt.BackendData is not RenderTargetEntry entry)
        {
            entry = new RenderTargetEntry { Source = new WeakReference<RenderTexture>(rt) };
            rt.BackendData = entry;
            Targets.Add(entry);
        }
        if (entry.Target.Id == 0 || entry.Version != rt.Version)
        {
            if (entry.Target.Id != 0)
                Raylib.UnloadRenderTexture(entry.Target);
            entry.Target = Raylib.LoadRenderTexture(rt.width, rt.height);
            entry.Version = rt.Version;
            entry.Sampling = -1;
        }
        if (entry.Sampling != rt.SamplingVersion)
        {
            ApplySampling(entry.Target.Texture, rt);
            entry.Sampling = rt.SamplingVersion;
        }
        target = entry.Target;
        return target.Id != 0;
    }

    /// <summary>The GL texture id to sample for an engine texture; 0 when it cannot be drawn (use white).</summary>
    public static uint TextureId(Texture? t) => t switch
    {
        EngineTexture2D t2 when TryGetTexture(t2, out var tex) => tex.Id,
        RenderTexture rt when TryGetRenderTexture(rt, out var tex) => tex.Id,
        _ => 0,
    };

    internal static void ApplySampling(RlTexture2D tex, Texture t)
    {
        Raylib.SetTextureFilter(tex, t.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when tex.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(tex, t.wrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
    }

    // ---- freeing ----

    /// <summary>Frees the GPU copies of destroyed or collected engine objects; returns how many went.</summary>
    public static int Sweep()
    {
        var freed = 0;
        for (var i = Meshes.Count - 1; i >= 0; i--)
        {
            if (!Meshes[i].IsOrphan)
                continue;
            Meshes[i].Release();
            Meshes.RemoveAt(i);
            freed++;
        }
        if (freed > 0 && Composites.Count > 0)
        {
            // Removing while enumerating is allowed for a dictionary (no copy of the keys: a sweep runs in play).
            foreach (var (key, gpu) in Composites)
            {
                if (gpu.IsOrphan)
                    Composites.Remove(key);
            }
        }
        for (var i = WeightMaps.Count - 1; i >= 0; i--)
        {
            if (!WeightMaps[i].IsOrphan)
                continue;
            if (WeightMaps[i].Source is { } dead)
                WeightMapOf.Remove(dead);
            WeightMaps[i].Release();
            WeightMaps.RemoveAt(i);
            freed++;
        }
        for (var i = Textures.Count - 1; i >= 0; i--)
        {
            var e = Textures[i];
            if (e.Source.TryGetTarget(out var t) && t.IsAlive)
                continue;
            if (e.Texture.Id != 0)
                Raylib.UnloadTexture(e.Texture);
            Textures.RemoveAt(i);
            freed++;
        }
        for (var i = Targets.Count - 1; i >= 0; i--)
        {
            var e = Targets[i];
            if (e.Source.TryGetTarget(out var rt) && rt.IsAlive && rt.IsCreated)
                continue;
            if (e.Target.Id != 0)
                Raylib.UnloadRenderTexture(e.Target);
            e.Target = default;
            if (rt is null || !rt.IsAlive)
                Targets.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    /// <summary>Whether a GPU copy of this mesh, texture or render texture is held.</summary>
    public static bool HasCopy(EngineObject o) => o switch
    {
        Mesh m => Meshes.Any(g => g.IsFor(m)),
        EngineTexture2D t => Textures.Any(e => e.Source.TryGetTarget(out var x) && x == t),
        RenderTexture rt => Targets.Any(e => e.Source.TryGetTarget(out var x) && x == rt && e.Target.Id != 0),
        _ => false,
    };

    /// <summary>Live GPU copies (meshes, textures, render targets).</summary>
    public static (int Meshes, int Textures, int Targets) Counts => (Meshes.Count, Textures.Count, Targets.Count);

    /// <summary>Frees everything (before the window closes).</summary>
    public static void ReleaseAll()
    {
        foreach (var m in Meshes)
        {
            m.Release();
            m.Forget();
        }
        Meshes.Clear();
        Composites.Clear();
        foreach (var map in WeightMaps)
            map.Release();
        WeightMaps.Clear();
        WeightMapOf.Clear();
        foreach (var e in Textures)
        {
            if (e.Texture.Id != 0)
                Raylib.UnloadTexture(e.Texture);
            if (e.Source.TryGetTarget(out var t))
                t.BackendData = null;
        }
        Textures.Clear();
        foreach (var e in Targets)
        {
            if (e.Target.Id != 0)
                Raylib.UnloadRenderTexture(e.Target);
            if (e.Source.TryGetTarget(out var rt))
                rt.BackendData = null;
        }
        Targets.Clear();
    }
}
