/*
 * Checks the factor by which a canvas scales its layout to the window, and that drawing and
 * clicking agree on it. The expected numbers follow from a reference size of 1920 x 1080, where
 * the factor is 1. Each test opens a UiHost at a window size before it creates the canvas, then
 * reads currentScaleFactor or screen rectangles.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// At 800 x 600 the width ratio is 800 / 1920 = 0.416667 and the height ratio 600 / 1080 =
    /// 0.555556. Match 0 takes the first, match 1 the second, and 0.5 the root of their product,
    /// 0.481125. A plain average would be 0.486111, which four decimals tell apart.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 0.5f, 0.481125f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(800, 600, 0f, 0.416667f)]
    [InlineData(800, 600, 1f, 0.555556f)]
    [InlineData(1280, 720, 0.5f, 0.666667f)]
    public void MatchWidthOrHeightBlendsTheRatiosGeometrically(int w, int h, float match, float expected)
    {
        using var ui = new UiHost(w, h);
        var canvas = Furrow.Engine.UI.CreateCanvas();
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.currentScaleFactor, 4);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios, so nothing of the reference is cut off; Shrink
    /// takes the larger, so the reference covers the window.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0.416667f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0.555556f)]
    public void ExpandKeepsTheWholeReferenceInViewAndShrinkFillsTheWindow(CanvasScaler.ScreenMatchMode mode, float expected)
    {
        using var ui = new UiHost(800, 600);
        var canvas = Furrow.Engine.UI.CreateCanvas();
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = mode;
        Assert.Equal(expected, canvas.currentScaleFactor, 4);
    }

    /// <summary>
    /// At every window size a full-stretch panel covers the window, a corner button keeps its margin and
    /// size in scaled pixels, and a click on the button where it is drawn reaches it.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void ALayoutForTheReferenceFitsEveryWindowAndStaysClickable(int w, int h)
    {
        using var ui = new UiHost(w, h);
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var s = canvas.currentScaleFactor;
        var panel = Furrow.Engine.UI.CreateImage(canvas.transform, "Panel", Color.gray);
        panel.rectTransform.Stretch();
        var button = Furrow.Engine.UI.CreateButton(canvas.transform, "Button", "Go");
        // Anchored to the bottom right corner, 20 units in from both edges, 200 x 100 units in
        // size.
        button.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        var full = panel.rectTransform.GetScreenRect();
        Assert.Equal(new Rect(0, 0, w, h), full);
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        // The left edge lies a margin of 20 and a width of 200 from the right side, both scaled:
        // at 3840 x 2160 the factor is 2, so 3840 - 440 = 3400.
        Assert.Equal(w - 220 * s, r.x, 2);
        Assert.Equal(20 * s, r.y, 2);
        Assert.Equal(200 * s, r.width, 2);
        Assert.Equal(100 * s, r.height, 2);

        ui.Click(r.center);
        // Two pixels left of the drawn edge must miss, so the count stays at 1. This catches a
        // click area that is scaled differently from the picture.
        ui.Click(new Vector2(r.xMin - 2, r.center.Y));
        Assert.Equal(1, clicks);
    }
}
