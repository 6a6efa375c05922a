using Furrow.Engine.Backend;
using Raylib_cs;
using RlTexture2D = Raylib_cs.Texture2D;

namespace Furrow.Engine.Desktop.UI;

/// <summary>
/// Plain-texture copies of the camera pictures the UI shows (the mini-map's farm picture). Mesa's
/// software rasteriser keeps a finished framebuffer pass referenced until it reuses that pass, so a
/// texture a camera once drew into still counts as "being written": sampling it made the UI's first
/// draw wait for the whole frame's rasterisation, every frame, long after the picture was drawn. A copy
/// that only the CPU ever writes never does. It is taken again only in frames whose camera redrew the
/// picture (the mini-map: once a second), at the UI's first use.
/// </summary>
internal sealed unsafe class UiPictureCopies : IDisposable
{
    private sealed class Copy
    {
        public required WeakReference<RenderTexture> Source;
        public uint Id;
        public int Width;
        public int Height;
        public bool Stale = true;
        public int Sampling = -1;
    }

    private readonly List<Copy> _copies = new();

    /// <summary>Copies taken so far (for tests and benchmarks: one per redrawn picture shown).</summary>
    public int CopiesTaken { get; private set; }

    /// <summary>Marks the copies of the pictures a camera drew this frame (called after the cameras, before the UI).</summary>
    public void BeginFrame(Runtime runtime)
    {
        for (var i = _copies.Count - 1; i >= 0; i--)
        {
            if (!_copies[i].Source.TryGetTarget(out var rt) || !rt.IsAlive)
            {
                Free(_copies[i]);
                _copies.RemoveAt(i);
            }
        }
        if (_copies.Count == 0)
            return;
        foreach (var camera in RenderFrame.Of(runtime).Cameras)
        {
            if (camera.IsAlive && camera.targetTexture is { } rt && Find(rt) is { } copy)
                copy.Stale = true;
        }
    }

    /// <summary>The GL texture to sample for <paramref name="rt"/>; 0 when it cannot be drawn.</summary>
    public uint TextureId(RenderTexture rt)
    {
        if (!GpuResources.TryGetRenderTexture(rt, out var target))
            return 0;
        var copy = Find(rt);
        if (copy is null)
        {
            copy = new Copy { Source = new WeakReference<RenderTexture>(rt) };
            _copies.Add(copy);
        }
        if (copy.Stale || copy.Id == 0 || copy.Width != target.Width || copy.Height != target.Height)
            Take(copy, target);
        if (copy.Sampling != rt.SamplingVersion)
        {
            GpuResources.ApplySampling(new RlTexture2D { Id = copy.Id, Width = copy.Width, Height = copy.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, rt);
            copy.Sampling = rt.SamplingVersion;
        }
        return copy.Id;
    }

    private Copy? Find(RenderTexture rt)
    {
        foreach (var c in _copies)
        {
            if (c.Source.TryGetTarget(out var x) && ReferenceEquals(x, rt))
                return c;
        }
        return null;
    }

    private void Take(Copy copy, RlTexture2D target)
    {
        // Row order is kept as it is: the copy, like the render texture, has the picture's bottom row first.
        var pixels = Rlgl.ReadTexturePixels(target.Id, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels is null)
            return;
        try
        {
            if (copy.Id == 0 || copy.Width != target.Width || copy.Height != target.Height)
            {
                Free(copy);
                copy.Id = Rlgl.LoadTexture(pixels, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                copy.Width = target.Width;
                copy.Height = target.Height;
                copy.Sampling = -1;
            }
            else
            {
                Rlgl.UpdateTexture(copy.Id, 0, 0, copy.Width, copy.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
        copy.Stale = false;
        CopiesTaken++;
    }

    private static void Free(Copy copy)
    {
        if (copy.Id != 0)
            Rlgl.UnloadTexture(copy.Id);
        copy.Id = 0;
    }

    /// <summary>Frees the copies (only while their window is still open).</summary>
    public void Dispose()
    {
        foreach (var c in _copies)
            Free(c);
        _copies.Clear();
    }

    /// <summary>Forgets the copies without freeing them: their window and its textures are already gone.</summary>
    public void Abandon() => _copies.Clear();
}
