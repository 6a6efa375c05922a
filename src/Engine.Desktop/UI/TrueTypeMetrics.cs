using System.Buffers.Binary;

namespace Furrow.Engine.Desktop.UI;

/// <summary>
/// The vertical metrics of a TrueType face, read from its 'head' and 'hhea' tables (the values the
/// rasteriser of raylib scales by), in font units.
/// </summary>
internal readonly record struct TrueTypeMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Ascender minus descender: the height raylib fits into the requested pixel size.</summary>
    public int Span => Ascender - Descender;

    public static bool TryRead(ReadOnlySpan<byte> ttf, out TrueTypeMetrics metrics)
    {
        metrics = default;
        if (ttf.Length < 12)
            return false;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > ttf.Length)
                return false;
            var tag = ttf.Slice(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(record + 8)..]);
            if (tag.SequenceEqual("head"u8))
                head = offset;
            else if (tag.SequenceEqual("hhea"u8))
                hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 54 > ttf.Length || hhea + 36 > ttf.Length)
            return false;
        var upem = BinaryPrimitives.ReadUInt16BigEndian(ttf[(head + 18)..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 6)..]);
        var gap = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 8)..]);
        if (upem == 0 || ascender - descender <= 0)
            return false;
        metrics = new TrueTypeMetrics(upem, ascender, descender, gap);
        return true;
    }
}
