using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Sets the scale factor of the canvas on its object from the window size, so one layout made for the
/// reference resolution (1920x1080 by default) fits any window from 800x600 to 3840x2160.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        /// <summary>A fixed <see cref="scaleFactor"/>: canvas units are (scaled) pixels.</summary>
        ConstantPixelSize,

        /// <summary>Scale with the window relative to <see cref="referenceResolution"/>.</summary>
        ScaleWithScreenSize,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blend between fitting the width (0) and the height (1), geometrically.</summary>
        MatchWidthOrHeight,

        /// <summary>The smaller ratio: the whole reference area stays visible.</summary>
        Expand,

        /// <summary>The larger ratio: the reference area fills the window, parts may be cut.</summary>
        Shrink,
    }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    /// <summary>Pixels per canvas unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>The window size the layout was made for, pixels.</summary>
    public Vector2 referenceResolution = new(1920f, 1080f);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height, values between blend them (0..1).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The scale factor for a window of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor > 0f ? scaleFactor : 1f;
        if (screen.X <= 0f || screen.Y <= 0f || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            return 1f;
        var wx = screen.X / referenceResolution.X;
        var wy = screen.Y / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wx, wy),
            ScreenMatchMode.Shrink => MathF.Max(wx, wy),
            // Blend in log space so that halving the width and doubling the height cancel out.
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(wx), MathF.Log2(wy), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }
}
