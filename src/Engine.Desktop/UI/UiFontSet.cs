using Raylib_cs;

namespace Furrow.Engine.Desktop.UI;

/// <summary>
/// The UI's fonts: a regular and a bold face rasterised on demand at each whole pixel size the UI uses
/// (least recently used sizes are dropped past a limit). It is also the text measurer the engine lays
/// out with while the window is open, so wrapping and alignment match what is drawn.
/// </summary>
internal sealed class UiFontSet : ITextMeasurer, IDisposable
{
    private const int MaxAtlases = 48;

    private readonly FontFiles? _files;
    private readonly TrueTypeMetrics _regularMetrics;
    private readonly TrueTypeMetrics _boldMetrics;
    private readonly int[] _codepoints = Codepoints();
    private readonly Dictionary<int, FontAtlas> _atlases = new();
    private readonly GlyphPages _pages = new();
    private long _frame;
    private bool _trueTypeFailed;

    public UiFontSet(FontFiles? files)
    {
        if (files is not null && TrueTypeMetrics.TryRead(files.Regular, out var regular))
        {
            _files = files;
            _regularMetrics = regular;
            _boldMetrics = files.Bold is not null && TrueTypeMetrics.TryRead(files.Bold, out var bold) ? bold : regular;
        }
        Source = _files?.Source ?? "raylib's built-in pixel font";
    }

    /// <summary>Which font is drawn, for the log.</summary>
    public string Source { get; private set; }

    public int AtlasCount => _atlases.Count;

    /// <summary>Texture pages the sizes share (for tests).</summary>
    public int PageCount => _pages.Count;

    /// <summary>
    /// Off: each size is drawn from a texture of its own, as before the sizes shared pages (tests compare
    /// the two pictures; benchmarks what sharing saves).
    /// </summary>
    internal static bool SharedPages { get; set; } = true;

    /// <summary>ASCII, Latin-1 and the punctuation and symbols texts commonly carry.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange(new[]
        {
            0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E, 0x0192, // OE, S, Y, Z with marks, florin
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2020, 0x2021, 0x2022, 0x2026,
            0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713,
        });
        return list.ToArray();
    }

    public void BeginFrame() => _frame++;

    /// <summary>An atlas whose white square plain colour can be drawn with when no text is near: the first page's, if any.</summary>
    public FontAtlas? AnyWhite()
    {
        foreach (var atlas in _atlases.Values)
        {
            if (atlas.OnPage && atlas.WhiteUv is not null)
                return atlas;
        }
        return null;
    }

    public FontAtlas Get(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        // Both ways are kept apart, so a switch costs nothing once each size is loaded both ways.
        var key = (pixelSize * 2 + (bold ? 1 : 0)) * 2 + (SharedPages ? 1 : 0);
        if (_atlases.TryGetValue(key, out var atlas))
        {
            atlas.LastUsed = _frame;
            return atlas;
        }
        if (_atlases.Count >= MaxAtlases)
            Evict();
        atlas = Load(pixelSize, bold);
        atlas.LastUsed = _frame;
        _atlases[key] = atlas;
        return atlas;
    }

    private FontAtlas Load(int pixelSize, bool bold)
    {
        if (_files is not null && !_trueTypeFailed)
        {
            var useBoldFace = bold && _files.Bold is not null;
            var atlas = FontAtlas.FromTrueType(useBoldFace ? _files.Bold! : _files.Regular,
                useBoldFace ? _boldMetrics : _regularMetrics, pixelSize, _codepoints, fauxBold: bold && !useBoldFace, SharedPages ? _pages : null);
            if (atlas is not null)
                return atlas;
            _trueTypeFailed = true;
            Source = "raylib's built-in pixel font";
            Debug.LogWarning($"UI font: {_files.Source} could not be rasterised; using {Source}");
        }
        return FontAtlas.Builtin(pixelSize, bold);
    }

    private void Evict()
    {
        var oldest = -1;
        var oldestFrame = long.MaxValue;
        foreach (var (key, atlas) in _atlases)
        {
            if (atlas.LastUsed < oldestFrame)
            {
                oldestFrame = atlas.LastUsed;
                oldest = key;
            }
        }
        if (oldest >= 0 && _atlases.Remove(oldest, out var gone))
            gone.Dispose();
    }

    // ---- metrics for the engine's layout ----

    // Without a window (closed, or not yet open) there is no context to rasterise in: approximate.

    public float GetAdvance(char c, int pixelSize, bool bold) =>
        Raylib.IsWindowReady() ? Get(pixelSize, bold).Advance(c) : ApproximateTextMeasurer.Instance.GetAdvance(c, pixelSize, bold);

    public float GetAscent(int pixelSize) =>
        Raylib.IsWindowReady() ? Get(pixelSize, false).Ascent : ApproximateTextMeasurer.Instance.GetAscent(pixelSize);

    public float GetLineHeight(int pixelSize) =>
        Raylib.IsWindowReady() ? Get(pixelSize, false).LineHeight : ApproximateTextMeasurer.Instance.GetLineHeight(pixelSize);

    /// <summary>Frees every size and page, to be loaded again as they are next used (tests start from no pages).</summary>
    internal void Unload()
    {
        foreach (var atlas in _atlases.Values)
            atlas.Dispose();
        _atlases.Clear();
    }

    /// <summary>Frees the atlases (only while their window is still open).</summary>
    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            atlas.Dispose();
        _atlases.Clear();
        _pages.Dispose();
    }

    /// <summary>Forgets the atlases without freeing them: their window and its textures are already gone.</summary>
    public void Abandon()
    {
        _atlases.Clear();
        _pages.Abandon();
    }
}
