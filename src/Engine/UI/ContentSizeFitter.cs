namespace Furrow.Engine;

/// <summary>
/// Sizes its own rect to what its content asks for: a text to its text, a layout group to its children
/// (a scroll view's content grows with its list).
/// </summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public FitMode horizontalFit = FitMode.Unconstrained;

    public FitMode verticalFit = FitMode.Unconstrained;

    /// <summary>Sets the size on the fitted axes (called during layout, before the rect is placed).</summary>
    internal void Fit(RectTransform rt)
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained)
            return;
        var parent = rt.parentRect;
        var d = rt.sizeDelta;
        if (horizontalFit != FitMode.Unconstrained)
        {
            LayoutUtility.GetSizes(rt, 0, out var min, out var preferred, out _);
            var size = horizontalFit == FitMode.MinSize ? min : preferred;
            d.X = size - (rt.anchorMax.X - rt.anchorMin.X) * parent.width;
        }
        if (verticalFit != FitMode.Unconstrained)
        {
            LayoutUtility.GetSizes(rt, 1, out var min, out var preferred, out _);
            var size = verticalFit == FitMode.MinSize ? min : preferred;
            d.Y = size - (rt.anchorMax.Y - rt.anchorMin.Y) * parent.height;
        }
        rt.sizeDelta = d;
    }
}
