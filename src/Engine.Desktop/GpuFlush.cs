using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Engine.Desktop;

/// <summary>
/// Hands what has been drawn so far to the GPU without waiting for it (<c>glFlush</c>), which rlgl does not
/// expose. A software rasterizer (Mesa's llvmpipe) shades no pixel until the frame is flushed, and shades
/// on its raster threads while the main thread goes on shading vertices and binning triangles: without a
/// flush before present, vertex work and pixel work add up instead of overlapping. A hardware driver takes
/// the flush as an early submit.
/// </summary>
internal static unsafe class GpuFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _resolved;

    /// <summary>Flushes sent since the program started (tests read it).</summary>
    public static int Count { get; private set; }

    /// <summary>Whether a <c>glFlush</c> was found to call.</summary>
    public static bool Available
    {
        get
        {
            Resolve();
            return _flush != null;
        }
    }

    public static void Flush()
    {
        Resolve();
        if (_flush == null)
            return;
        _flush();
        Count++;
    }

    /// <summary>
    /// Raylib's GL loader keeps the context's <c>glFlush</c> in an exported pointer (<c>glad_glFlush</c>); where
    /// the library does not export it, the system's GL library exports the function itself.
    /// </summary>
    private static void Resolve()
    {
        if (_resolved)
            return;
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot))
        {
            // Filled in when the window's context is made: until then there is nothing to flush.
            var loaded = *(nint*)slot;
            if (loaded == 0)
                return;
            _resolved = true;
            _flush = (delegate* unmanaged<void>)loaded;
            return;
        }
        _resolved = true;
        foreach (var name in SystemLibraries())
        {
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var f))
            {
                _flush = (delegate* unmanaged<void>)f;
                return;
            }
        }
    }

    private static string[] SystemLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}
