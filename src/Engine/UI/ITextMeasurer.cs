namespace Furrow.Engine;

/// <summary>
/// Font metrics the text layout works with. The engine's default approximates a plain sans-serif face
/// so layouts can be computed without a window; the desktop backend installs the metrics of the font it
/// draws with, so wrapping and alignment on screen are exactly those computed here. Sizes are the
/// nominal font size in whole pixels (the em size); results are pixels.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character.</summary>
    float GetAdvance(char c, int pixelSize, bool bold);

    /// <summary>Distance from the top of a line box to its baseline.</summary>
    float GetAscent(int pixelSize);

    /// <summary>Distance between the baselines of two lines at line spacing 1.</summary>
    float GetLineHeight(int pixelSize);
}
