using System.Numerics;

namespace Furrow.Engine.Backend;

/// <summary>A line of text to draw with the backend's font at a whole-pixel size.</summary>
public struct UiTextRun
{
    /// <summary>The characters, a slice of the text's own (valid for the frame that drew it).</summary>
    public ReadOnlyMemory<char> Text;

    /// <summary>Left end of the baseline, screen pixels (bottom-left origin), whole numbers when unturned.</summary>
    public Vector2 Baseline;

    public int PixelSize;
    public bool Bold;
    public Color32 Color;

    /// <summary>Counter-clockwise turn of the text, degrees (0 for almost all texts).</summary>
    public float Rotation;
}
