using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A label or paragraph: <see cref="text"/> laid out in the element's rectangle at <see cref="fontSize"/>
/// (canvas units, drawn at whole pixels on screen), aligned to one of nine anchors, wrapped at spaces,
/// with rich-text markup (<c>&lt;color=red&gt;</c>, <c>&lt;color=#rrggbb&gt;</c>, <c>&lt;b&gt;</c>,
/// <c>&lt;size=n&gt;</c>) unless <see cref="supportRichText"/> is off.
/// </summary>
public class Text : Graphic
{
    private const float Unlimited = 1e7f;

    public string text = "";

    /// <summary>Font size, canvas units (the em size; about 0.73 of it is the height of a capital).</summary>
    public int fontSize = 14;

    public FontStyle fontStyle = FontStyle.Normal;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>Multiplies the distance between lines (1 = the font's own).</summary>
    public float lineSpacing = 1f;

    public bool supportRichText = true;

    /// <summary>Pick the largest size between the two limits at which the text fits its rectangle.</summary>
    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 10;

    public int resizeTextMaxSize = 40;

    private readonly RichTextResult _rich = new();
    private string? _richText;
    private Color _richColor;
    private bool _richBold;
    private bool _richOn;
    private bool _richValid;

    private readonly TextLayoutResult _layout = new();
    private LayoutKey _layoutKey;
    private bool _layoutValid;
    private TextLayoutResult? _probe;

    private readonly record struct LayoutKey(
        ITextMeasurer Measurer, int PixelSize, float Scale, float Width, float Height, TextAnchor Alignment,
        HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, float Spacing, bool BestFit, int MinSize, int MaxSize);

    /// <summary>Width of the text on one line per paragraph, canvas units.</summary>
    public override float preferredWidth
    {
        get
        {
            var r = Measure(Unlimited, HorizontalWrapMode.Overflow);
            return r.Width;
        }
    }

    /// <summary>Height of all lines when wrapped at the current width, canvas units.</summary>
    public override float preferredHeight
    {
        get
        {
            // Layout groups pin their children's anchors together: the width is then the size itself,
            // without a walk up the hierarchy.
            var rt = rectTransform;
            var width = rt.anchorMin.X == rt.anchorMax.X ? rt.sizeDelta.X : rt.rect.width;
            var r = Measure(width > 0f ? width : Unlimited, horizontalOverflow);
            return r.Height;
        }
    }

    /// <summary>The text without markup, as shown.</summary>
    public string displayedText => Parsed().Plain;

    /// <summary>One cached measurement: the preferred width and the preferred height are asked for in turns.</summary>
    private sealed class Measurement
    {
        public readonly TextLayoutResult Result = new();
        public (ITextMeasurer Measurer, float Width, HorizontalWrapMode Wrap, int Size, float Spacing) Key;
        public bool Valid;
    }

    private Measurement? _widthMeasure;
    private Measurement? _heightMeasure;

    private TextLayoutResult Measure(float width, HorizontalWrapMode wrap)
    {
        var rich = Parsed();
        var cache = width >= Unlimited ? _widthMeasure ??= new Measurement() : _heightMeasure ??= new Measurement();
        var key = (UI.TextMeasurer, width, wrap, fontSize, lineSpacing);
        if (cache.Valid && cache.Key == key)
            return cache.Result;
        cache.Key = key;
        cache.Valid = true;
        var settings = new TextLayoutSettings
        {
            PixelSize = Math.Max(1, fontSize),
            Scale = 1f,
            Width = width,
            Height = Unlimited,
            Alignment = TextAnchor.UpperLeft,
            HorizontalOverflow = wrap,
            VerticalOverflow = VerticalWrapMode.Overflow,
            LineSpacing = lineSpacing,
        };
        TextLayout.Layout(rich, settings, UI.TextMeasurer, cache.Result, measureOnly: true);
        return cache.Result;
    }

    private RichTextResult Parsed()
    {
        var bold = fontStyle == FontStyle.Bold;
        if (_richValid && ReferenceEquals(_richText, text) && _richColor == color && _richBold == bold && _richOn == supportRichText)
            return _rich;
        RichText.Parse(text, color, bold, supportRichText, _rich);
        _richText = text;
        _richColor = color;
        _richBold = bold;
        _richOn = supportRichText;
        _richValid = true;
        _layoutValid = false;
        if (_widthMeasure is not null)
            _widthMeasure.Valid = false;
        if (_heightMeasure is not null)
            _heightMeasure.Valid = false;
        return _rich;
    }

    /// <summary>
    /// The layout at <paramref name="scale"/> window pixels per canvas unit in a box of the given pixel
    /// size; cached until something that affects it changes.
    /// </summary>
    internal TextLayoutResult Layout(float scale, float widthPx, float heightPx)
    {
        var rich = Parsed();
        var measurer = UI.TextMeasurer;
        var key = new LayoutKey(measurer, Math.Max(1, (int)MathF.Round(fontSize * scale)), scale, widthPx, heightPx, alignment,
            horizontalOverflow, verticalOverflow, lineSpacing, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize);
        if (_layoutValid && key == _layoutKey)
            return _layout;
        var settings = new TextLayoutSettings
        {
            PixelSize = key.PixelSize,
            Scale = scale,
            Width = widthPx,
            Height = heightPx,
            Alignment = alignment,
            HorizontalOverflow = horizontalOverflow,
            VerticalOverflow = verticalOverflow,
            LineSpacing = lineSpacing,
        };
        if (resizeTextForBestFit)
            settings.PixelSize = BestFitSize(rich, settings, measurer, scale);
        TextLayout.Layout(rich, settings, measurer, _layout);
        _layoutKey = key;
        _layoutValid = true;
        return _layout;
    }

    /// <summary>The largest whole-pixel size within the limits at which every line fits, words unbroken.</summary>
    private int BestFitSize(RichTextResult rich, TextLayoutSettings s, ITextMeasurer measurer, float scale)
    {
        var lo = Math.Max(1, (int)MathF.Round(Math.Min(resizeTextMinSize, resizeTextMaxSize) * scale));
        var hi = Math.Max(lo, (int)MathF.Round(Math.Max(resizeTextMinSize, resizeTextMaxSize) * scale));
        var probe = _probe ??= new TextLayoutResult();
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            s.PixelSize = mid;
            s.VerticalOverflow = VerticalWrapMode.Overflow;
            TextLayout.Layout(rich, s, measurer, probe, measureOnly: true);
            var fits = probe.Height <= s.Height + 0.5f
                       && (s.HorizontalOverflow == HorizontalWrapMode.Wrap ? !probe.BrokeWord : probe.Width <= s.Width + 0.5f);
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    internal override void Emit(UiDrawList list, in UiPaint paint)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var m = paint.ToScreen;
        var sx = UiGeometry.ScaleX(m);
        var sy = UiGeometry.ScaleY(m);
        if (sx <= 1e-6f || sy <= 1e-6f)
            return;
        var r = paint.Rect;
        var layout = Layout(sx, r.width * sx, r.height * sy);
        var origin = paint.ToScreenPoint(new Vector2(r.xMin, r.yMax));
        var turned = MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || m.M11 < 0f || m.M22 < 0f;
        var rotation = 0f;
        Vector2 ax = Vector2.UnitX, ay = Vector2.UnitY;
        if (turned)
        {
            ax = Vector2.Normalize(new Vector2(m.M11, m.M12));
            ay = Vector2.Normalize(new Vector2(m.M21, m.M22));
            rotation = MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        }
        else
        {
            origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        }
        foreach (var run in layout.Runs)
        {
            var col = paint.Final(run.Color);
            if (col.a == 0)
                continue;
            var at = turned ? origin + ax * run.X - ay * run.Baseline : new Vector2(origin.X + run.X, origin.Y - run.Baseline);
            list.AddText(new UiTextRun
            {
                Text = run.Text,
                Baseline = at,
                PixelSize = run.PixelSize,
                Bold = run.Bold,
                Color = col,
                Rotation = rotation,
            });
        }
    }
}
