using System.Globalization;

namespace Furrow.Engine;

/// <summary>A stretch of a parsed text with one style: characters [Start, Start + Length) of the plain text.</summary>
internal struct RichRun
{
    public int Start;
    public int Length;
    public Color Color;
    public bool Bold;

    /// <summary>Font size from a size tag, canvas units; 0 keeps the text's own size.</summary>
    public float Size;
}

/// <summary>The visible characters of a text and their styles.</summary>
internal sealed class RichTextResult
{
    // Where the characters of a text with its markup taken out go: this result's own, grown as needed and
    // written over by the next parse, so a marked-up text (a notice, a price) that changes makes no string.
    private char[] _buffer = [];
    private string? _plain = "";

    /// <summary>The visible characters: the text itself when nothing was taken out, else this result's own buffer (valid until the next parse).</summary>
    public ReadOnlyMemory<char> Chars { get; private set; } = ReadOnlyMemory<char>.Empty;

    /// <summary>The visible characters as a string, made when first asked for after a parse.</summary>
    public string Plain => _plain ??= Chars.ToString();

    public readonly List<RichRun> Runs = new();

    internal void SetGiven(string text)
    {
        Chars = text.AsMemory();
        _plain = text;
    }

    /// <summary>Room for <paramref name="length"/> characters in this result's buffer, to be filled and then set with <see cref="SetOwn"/>.</summary>
    internal char[] Room(int length)
    {
        if (_buffer.Length < length)
        {
            _buffer = new char[Math.Max(length, Math.Max(32, _buffer.Length * 2))];
        }
        return _buffer;
    }

    internal void SetOwn(int length)
    {
        Chars = new ReadOnlyMemory<char>(_buffer, 0, length);
        _plain = null;
    }
}

/// <summary>
/// Reads the markup of texts: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> (accepted, drawn upright),
/// <c>&lt;color=name|#rgb|#rrggbb|#rrggbbaa&gt;</c> and <c>&lt;size=n&gt;</c>, nested, each closed by its
/// <c>&lt;/name&gt;</c>. Tags it does not know (or with a value it cannot read) and closing tags with no
/// open partner stay in the text as typed; tags left open run to the end. Tabs become four spaces.
/// </summary>
internal static class RichText
{
    private enum TagKind
    {
        Bold,
        Italic,
        Color,
        Size,
    }

    private readonly record struct Tag(TagKind Kind, Color Color, float Size);

    [ThreadStatic]
    private static List<Tag>? _stack;

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00ffffff), ["black"] = Hex(0x000000ff), ["blue"] = Hex(0x0000ffff),
        ["brown"] = Hex(0xa52a2aff), ["cyan"] = Hex(0x00ffffff), ["darkblue"] = Hex(0x0000a0ff),
        ["fuchsia"] = Hex(0xff00ffff), ["green"] = Hex(0x008000ff), ["grey"] = Hex(0x808080ff),
        ["gray"] = Hex(0x808080ff), ["lightblue"] = Hex(0xadd8e6ff), ["lime"] = Hex(0x00ff00ff),
        ["magenta"] = Hex(0xff00ffff), ["maroon"] = Hex(0x800000ff), ["navy"] = Hex(0x000080ff),
        ["olive"] = Hex(0x808000ff), ["orange"] = Hex(0xffa500ff), ["purple"] = Hex(0x800080ff),
        ["red"] = Hex(0xff0000ff), ["silver"] = Hex(0xc0c0c0ff), ["teal"] = Hex(0x008080ff),
        ["white"] = Hex(0xffffffff), ["yellow"] = Hex(0xffff00ff),
    };

    // Colour names looked up by the characters of the tag, without a string for them.
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> NamedBySpan = Named.GetAlternateLookup<ReadOnlySpan<char>>();

    private static Color Hex(uint rgba) =>
        Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>Splits <paramref name="text"/> into plain characters and styled runs.</summary>
    public static RichTextResult Parse(string? text, Color baseColor, bool baseBold, bool richText, RichTextResult? into = null)
    {
        var result = into ?? new RichTextResult();
        result.Runs.Clear();
        text ??= "";
        var stack = _stack ??= new List<Tag>();
        stack.Clear();
        // At most four characters for each one of the text (a tab becomes four spaces).
        var tabs = text.AsSpan().Count('\t');
        var chars = result.Room(text.Length + 3 * tabs);
        var length = 0;

        var current = new RichRun { Start = 0, Color = baseColor, Bold = baseBold };
        // Whether the plain text is the text as given (no tag taken out, no tab widened): then it is the same string.
        var asGiven = true;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<' && richText)
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i + 1 && TryApply(text.AsSpan(i + 1, close - i - 1), stack, baseColor))
                {
                    asGiven = false;
                    var style = StyleOf(stack, baseColor, baseBold);
                    if (style.Color != current.Color || style.Bold != current.Bold || style.Size != current.Size)
                    {
                        current.Length = length - current.Start;
                        if (current.Length > 0)
                            result.Runs.Add(current);
                        current = style;
                        current.Start = length;
                    }
                    i = close + 1;
                    continue;
                }
            }
            if (c == '\t')
            {
                asGiven = false;
                chars.AsSpan(length, 4).Fill(' ');
                length += 4;
            }
            else
                chars[length++] = c;
            i++;
        }
        current.Length = length - current.Start;
        if (current.Length > 0 || result.Runs.Count == 0)
            result.Runs.Add(current);
        if (asGiven)
            result.SetGiven(text);
        else
            result.SetOwn(length);
        stack.Clear();
        return result;
    }

    private static RichRun StyleOf(List<Tag> stack, Color baseColor, bool baseBold)
    {
        var run = new RichRun { Color = baseColor, Bold = baseBold };
        foreach (var tag in stack)
        {
            switch (tag.Kind)
            {
                case TagKind.Bold:
                    run.Bold = true;
                    break;
                case TagKind.Color:
                    run.Color = tag.Color;
                    break;
                case TagKind.Size:
                    run.Size = tag.Size;
                    break;
            }
        }
        return run;
    }

    private static bool TryApply(ReadOnlySpan<char> body, List<Tag> stack, Color baseColor)
    {
        body = body.Trim();
        if (body.Length == 0)
            return false;
        if (body[0] == '/')
        {
            if (!TryKind(body[1..].Trim(), out var closing))
                return false;
            for (var k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Kind == closing)
                {
                    stack.RemoveAt(k);
                    return true;
                }
            }
            return false; // a closing tag with nothing open is shown as typed
        }
        var eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq].Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..].Trim());
        if (!TryKind(name, out var kind))
            return false;
        switch (kind)
        {
            case TagKind.Bold:
            case TagKind.Italic:
                if (eq >= 0)
                    return false;
                stack.Add(new Tag(kind, default, 0f));
                return true;
            case TagKind.Color:
                if (!TryColor(value, out var color))
                    return false;
                color.a *= baseColor.a;
                stack.Add(new Tag(kind, color, 0f));
                return true;
            case TagKind.Size:
                if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
                    value = value[..^2];
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0f) || size > 1000f)
                    return false;
                stack.Add(new Tag(kind, default, size));
                return true;
        }
        return false;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        kind = default;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            kind = TagKind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
            kind = TagKind.Italic;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            kind = TagKind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            kind = TagKind.Size;
        else
            return false;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
            return v[1..^1].Trim();
        return v;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length == 0)
            return false;
        if (value[0] == '#')
        {
            // Only the documented forms; #rgba would read ambiguously.
            if (value.Length is not (4 or 7 or 9))
                return false;
            return Color.TryParseHtml(value, out color);
        }
        return NamedBySpan.TryGetValue(value, out color);
    }
}
