/*
 * Finds the font bytes for the UI, preferring the embedded face to one installed on the system.
 * Find asks TryInter first, which opens an embedded assembly as a PE image without loading it and
 * has Extract cut each face out of its resource blob. If that yields nothing, Find takes the first
 * listed folder that holds the regular face. A missing bold face leaves Bold null and does not
 * reject the regular one.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Furrow.Engine.Desktop.UI;

/// <summary>A regular and (when there is one) a bold TrueType face, and where they came from.</summary>
internal sealed record FontFiles(string Source, byte[] Regular, byte[]? Bold)
{
    private const string InterResource = "Furrow.UiFont.Inter";

    private static readonly string[] SystemFolders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
        "/Library/Fonts",
    };

    /// <summary>Inter from this assembly, else a system DejaVu Sans; null when neither is there.</summary>
    public static FontFiles? Find()
    {
        // An exception while parsing the embedded assembly is logged and the search goes on to the
        // system folders; a plain false from TryInter moves on without a message.
        try
        {
            if (TryInter(out var inter))
                return inter;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"UI font: the embedded Inter could not be read ({e.Message})");
        }
        // Array order is priority: the first folder with the regular face wins, and bold is looked
        // for only beside it.
        foreach (var folder in SystemFolders)
        {
            var regular = Path.Combine(folder, "DejaVuSans.ttf");
            if (!File.Exists(regular))
                continue;
            var bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
            return new FontFiles($"DejaVu Sans ({regular})", File.ReadAllBytes(regular), File.Exists(bold) ? File.ReadAllBytes(bold) : null);
        }
        return null;
    }

    /// <summary>
    /// Reads Inter-Regular and Inter-Bold out of the embedded Avalonia.Fonts.Inter assembly: its managed
    /// resource "!AvaloniaResources" holds an index (int32 index size; int32 version 2, int32 count,
    /// then per file a length-prefixed path, int32 offset, int32 size) followed by the files.
    /// </summary>
    private static bool TryInter(out FontFiles files)
    {
        files = null!;
        using var stream = typeof(FontFiles).Assembly.GetManifestResourceStream(InterResource);
        if (stream is null)
            return false;
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        // An image without a CLR header gives a default directory of size 0, which the next check
        // turns into false.
        var directory = pe.PEHeaders.CorHeader?.ResourcesDirectory ?? default;
        if (directory.Size == 0)
            return false;
        var section = pe.GetSectionData(directory.RelativeVirtualAddress);
        foreach (var handle in md.ManifestResources)
        {
            var resource = md.GetManifestResource(handle);
            if (md.GetString(resource.Name) != "!AvaloniaResources")
                continue;
            // Resource offsets count from the start of the resources directory, which is where
            // section begins.
            var reader = section.GetReader((int)resource.Offset, section.Length - (int)resource.Offset);
            // A four-byte length precedes the resource data. Reading it first leaves the reader at
            // the blob's first byte.
            var length = reader.ReadInt32();
            var blob = reader.ReadBytes(length);
            var regular = Extract(blob, "/Assets/Inter-Regular.ttf");
            if (regular is null)
                return false;
            files = new FontFiles("Inter (embedded)", regular, Extract(blob, "/Assets/Inter-Bold.ttf"));
            return true;
        }
        return false;
    }

    private static byte[]? Extract(byte[] blob, string path)
    {
        using var br = new BinaryReader(new MemoryStream(blob, writable: false));
        var indexSize = br.ReadInt32();
        var version = br.ReadInt32();
        if (version != 2)
            return null;
        var count = br.ReadInt32();
        // File offsets count from the end of the index, and indexSize leaves out its own four
        // bytes. With indexSize 100, offset 20 and size 50, the file fills bytes 124 to 173 of the
        // blob.
        var dataStart = 4 + indexSize;
        for (var i = 0; i < count; i++)
        {
            // All three fields are read before the name is compared, since skipping an entry must
            // still move the reader to the next one.
            var name = br.ReadString();
            var offset = br.ReadInt32();
            var size = br.ReadInt32();
            if (name != path)
                continue;
            if (offset < 0 || size <= 0 || dataStart + offset + size > blob.Length)
                return null;
            var bytes = blob.AsSpan(dataStart + offset, size).ToArray();
            // Bytes that TrueTypeMetrics cannot read count as a missing face.
            return TrueTypeMetrics.TryRead(bytes, out _) ? bytes : null;
        }
        return null;
    }
}
