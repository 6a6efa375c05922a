using System.Runtime.CompilerServices;
using Furrow.Engine;
using Furrow.Engine.Backend;

namespace Furrow.Engine.Desktop;

/// <summary>
/// Which of the five ground looks a mesh's vertex colours use, as a bit set (bit 0 the base look,
/// bits 1..4 the r, g, b, a layers). Sampling a texture is the dearest part of a pixel under software
/// GL, and a field chunk is nearly always one look, or two while an implement paints it: the renderer
/// draws each chunk with the ground variant that samples only the looks it uses. Worked out again only
/// after the colours change (a scan of the colours, a few microseconds for a field chunk).
/// </summary>
internal static class GroundLookSet
{
    /// <summary>Looks of the full ground variant (the base and the four layers).</summary>
    public const int MaxLooks = GroundLook.Layers + 1;

    /// <summary>Every look.</summary>
    public const int All = (1 << MaxLooks) - 1;

    /// <summary>Most looks a partial variant samples; meshes using more take the full one.</summary>
    public const int MaxPartial = 3;

    private sealed class Entry
    {
        public int Version = -1;
        public int Looks;
    }

    private static readonly ConditionalWeakTable<Mesh, Entry> Entries = new();

    /// <summary>The looks drawn for <paramref name="mesh"/> with <paramref name="overlay"/>'s streams over it (the colours come from the overlay when it has them, as on the GPU).</summary>
    public static int Of(Mesh mesh, Mesh? overlay)
    {
        var source = overlay is { IsAlive: true } && overlay.vertexCount == mesh.vertexCount && overlay.HasStream(MeshStream.Colors) ? overlay : mesh;
        var entry = Entries.GetValue(source, static _ => new Entry());
        var version = source.GetVersion(MeshStream.Colors);
        if (entry.Version != version)
        {
            entry.Looks = Scan(source);
            entry.Version = version;
        }
        return entry.Looks;
    }

    /// <summary>
    /// The looks the shader gives any weight, from the 8-bit colours the GPU receives: a layer where
    /// its channel is above 0, the base where the four channels add up to less than 255. A mesh
    /// without colours is drawn white: all four layers, no base.
    /// </summary>
    internal static int Scan(Mesh mesh)
    {
        var looks = 0;
        if (mesh.Color32Span is { IsEmpty: false } c32)
        {
            foreach (var c in c32)
            {
                looks |= LooksOf(c);
                if (looks == All)
                    break;
            }
        }
        else if (mesh.ColorSpan is { IsEmpty: false } c)
        {
            foreach (var f in c)
            {
                looks |= LooksOf(f);
                if (looks == All)
                    break;
            }
        }
        else
        {
            looks = All & ~1;
        }
        return looks == 0 ? 1 : looks;
    }

    private static int LooksOf(Color32 c)
    {
        var looks = c.r + c.g + c.b + c.a < 255 ? 1 : 0;
        if (c.r > 0)
            looks |= 2;
        if (c.g > 0)
            looks |= 4;
        if (c.b > 0)
            looks |= 8;
        if (c.a > 0)
            looks |= 16;
        return looks;
    }

    /// <summary>Number of looks in a set.</summary>
    public static int Count(int looks) => System.Numerics.BitOperations.PopCount((uint)looks);
}
