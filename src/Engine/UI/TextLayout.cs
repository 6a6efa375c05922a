namespace Furrow.Engine;

/// <summary>A piece of laid-out text: one style on one line, placed in the text box.</summary>
internal struct LaidRun
{
    /// <summary>The run's characters, a slice of the parsed text's (no string of its own).</summary>
    public ReadOnlyMemory<char> Text;

    /// <summary>Left edge, whole pixels from the box's left side.</summary>
    public float X;

    /// <summary>Baseline, whole pixels down from the box's top side.</summary>
    public float Baseline;

    public int PixelSize;
    public bool Bold;
    public Color Color;
}

/// <summary>What the layout of a text produced.</summary>
internal sealed class TextLayoutResult
{
    public readonly List<LaidRun> Runs = new();

    /// <summary>Widest line, pixels.</summary>
    public float Width;

    /// <summary>Height of all lines (before truncation), pixels.</summary>
    public float Height;

    public int LineCount;

    /// <summary>Lines that survived truncation.</summary>
    public int ShownLines;

    /// <summary>A word had to be split because it was wider than the box.</summary>
    public bool BrokeWord;

    public void Clear()
    {
        Runs.Clear();
        Width = 0f;
        Height = 0f;
        LineCount = 0;
        ShownLines = 0;
        BrokeWord = false;
    }
}

/// <summary>Settings of one layout: sizes are pixels (the text's size at its scale on screen).</summary>
internal struct TextLayoutSettings
{
    public int PixelSize;

    /// <summary>Pixels per canvas unit, for size tags.</summary>
    public float Scale;

    public float Width;
    public float Height;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public float LineSpacing;
}

/// <summary>
/// Breaks styled text into lines and places them in a box, in whole pixels. Lines break at explicit
/// newlines and, when wrapping, at the last space that keeps the line inside the box; a word wider than
/// the box is split between characters. Spaces at the end of a wrapped line take no room.
/// </summary>
internal static class TextLayout
{
    private readonly record struct Line(int Start, int End, float Width, int MaxSize);

    [ThreadStatic]
    private static float[]? _advances;

    [ThreadStatic]
    private static int[]? _sizes;

    [ThreadStatic]
    private static int[]? _runOf;

    [ThreadStatic]
    private static List<Line>? _lines;

    /// <param name="measureOnly">Fill in the sizes only, without the runs.</param>
    public static void Layout(RichTextResult text, in TextLayoutSettings s, ITextMeasurer measurer, TextLayoutResult result,
        bool measureOnly = false)
    {
        result.Clear();
        var plain = text.Chars.Span;
        var n = plain.Length;
        var advances = Grow(ref _advances, n);
        var sizes = Grow(ref _sizes, n);
        var runOf = Grow(ref _runOf, n);
        var lines = _lines ??= new List<Line>();
        lines.Clear();

        var baseSize = Math.Max(1, s.PixelSize);
        for (var r = 0; r < text.Runs.Count; r++)
        {
            var run = text.Runs[r];
            var size = run.Size > 0f ? Math.Max(1, (int)MathF.Round(run.Size * s.Scale)) : baseSize;
            for (var i = run.Start; i < run.Start + run.Length; i++)
            {
                runOf[i] = r;
                sizes[i] = size;
                var c = plain[i];
                advances[i] = c is '\n' or '\r' || char.IsLowSurrogate(c)
                    ? 0f
                    : measurer.GetAdvance(char.IsHighSurrogate(c) ? '?' : c, size, run.Bold);
            }
        }

        BreakLines(plain, advances, sizes, baseSize, s, lines, out var brokeWord);
        result.BrokeWord = brokeWord;
        result.LineCount = lines.Count;

        // Vertical metrics per line: the largest size on the line sets its height and baseline.
        var spacing = s.LineSpacing > 0f ? s.LineSpacing : 1f;
        var total = 0f;
        var widest = 0f;
        foreach (var line in lines)
        {
            total += MathF.Round(measurer.GetLineHeight(line.MaxSize) * spacing);
            widest = MathF.Max(widest, line.Width);
        }
        result.Height = total;
        result.Width = widest;

        var shown = lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && lines.Count > 1)
        {
            var h = 0f;
            shown = 0;
            foreach (var line in lines)
            {
                h += MathF.Round(measurer.GetLineHeight(line.MaxSize) * spacing);
                if (h > s.Height + 0.5f && shown > 0)
                    break;
                shown++;
            }
        }
        result.ShownLines = shown;
        if (measureOnly)
            return;

        var blockHeight = 0f;
        for (var i = 0; i < shown; i++)
            blockHeight += MathF.Round(measurer.GetLineHeight(lines[i].MaxSize) * spacing);

        var row = (int)s.Alignment / 3;
        var column = (int)s.Alignment % 3;
        var top = row switch
        {
            0 => 0f,
            1 => MathF.Floor((s.Height - blockHeight) * 0.5f),
            _ => MathF.Round(s.Height - blockHeight),
        };

        for (var li = 0; li < shown; li++)
        {
            var line = lines[li];
            var lineHeight = MathF.Round(measurer.GetLineHeight(line.MaxSize) * spacing);
            var baseline = top + MathF.Round(measurer.GetAscent(line.MaxSize));
            var left = column switch
            {
                0 => 0f,
                1 => MathF.Floor((s.Width - line.Width) * 0.5f),
                _ => MathF.Round(s.Width - line.Width),
            };
            EmitRuns(text, plain, advances, sizes, runOf, line, left, baseline, result);
            top += lineHeight;
        }
    }

    private static void BreakLines(ReadOnlySpan<char> plain, float[] adv, int[] sizes, int baseSize, in TextLayoutSettings s,
        List<Line> lines, out bool brokeWord)
    {
        brokeWord = false;
        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var limit = s.Width + 0.01f;
        var n = plain.Length;
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1; // first character after the last space run that follows visible text
        var seenVisible = false;
        for (var i = 0; i < n; i++)
        {
            var c = plain[i];
            if (c == '\n')
            {
                AddLine(lines, plain, adv, sizes, baseSize, lineStart, i);
                lineStart = i + 1;
                x = 0f;
                lastBreak = -1;
                seenVisible = false;
                continue;
            }
            var a = adv[i];
            while (wrap && c != ' ' && x + a > limit && i > lineStart)
            {
                if (lastBreak > lineStart)
                {
                    AddLine(lines, plain, adv, sizes, baseSize, lineStart, lastBreak);
                    lineStart = lastBreak;
                    x = 0f;
                    for (var k = lineStart; k < i; k++)
                        x += adv[k];
                }
                else
                {
                    AddLine(lines, plain, adv, sizes, baseSize, lineStart, i);
                    lineStart = i;
                    x = 0f;
                    brokeWord = true;
                }
                lastBreak = -1;
                seenVisible = true;
            }
            x += a;
            if (c == ' ')
            {
                if (seenVisible)
                    lastBreak = i + 1;
            }
            else
            {
                seenVisible = true;
            }
        }
        AddLine(lines, plain, adv, sizes, baseSize, lineStart, n);
    }

    private static void AddLine(List<Line> lines, ReadOnlySpan<char> plain, float[] adv, int[] sizes, int baseSize, int start, int end)
    {
        var trimmed = end;
        while (trimmed > start && (plain[trimmed - 1] == ' ' || plain[trimmed - 1] == '\r'))
            trimmed--;
        var width = 0f;
        var maxSize = 0;
        for (var k = start; k < end; k++)
        {
            if (k < trimmed)
                width += adv[k];
            maxSize = Math.Max(maxSize, sizes[k]);
        }
        if (maxSize == 0)
            maxSize = start < plain.Length ? sizes[start] : baseSize;
        lines.Add(new Line(start, trimmed, width, Math.Max(1, maxSize)));
    }

    private static void EmitRuns(RichTextResult text, ReadOnlySpan<char> plain, float[] adv, int[] sizes, int[] runOf, Line line,
        float left, float baseline, TextLayoutResult result)
    {
        var x = 0f;
        var k = line.Start;
        while (k < line.End)
        {
            var r = runOf[k];
            var size = sizes[k];
            var start = k;
            var startX = x;
            var visible = false;
            while (k < line.End && runOf[k] == r && sizes[k] == size)
            {
                if (!char.IsWhiteSpace(plain[k]))
                    visible = true;
                x += adv[k];
                k++;
            }
            if (!visible)
                continue;
            var run = text.Runs[r];
            result.Runs.Add(new LaidRun
            {
                Text = text.Chars.Slice(start, k - start),
                X = MathF.Round(left + startX),
                Baseline = baseline,
                PixelSize = size,
                Bold = run.Bold,
                Color = run.Color,
            });
        }
    }

    private static T[] Grow<T>(ref T[]? buffer, int n)
    {
        if (buffer is null || buffer.Length < n)
            buffer = new T[Math.Max(n, Math.Max(64, (buffer?.Length ?? 0) * 2))];
        return buffer;
    }
}
