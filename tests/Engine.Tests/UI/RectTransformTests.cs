/*
 * Checks how anchors, pivot, offsets, rotation and scale turn into local and screen rects, and how
 * screen points map back. Most cases hang a child on Panel, whose screen corners are round
 * numbers, so each expected value can be worked out by hand. Rects are read straight after the
 * fields are set, with no frame or draw between. Near compares them within a small tolerance.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Each of the four components must differ by less than tol; the message prints both rects
    /// because a bare true/false failure would not show them.
    /// </summary>
    private static void Near(Rect expected, Rect actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
                    && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");

    /// <summary>A 400 x 200 panel in the middle of a 1920 x 1080 canvas at scale 1: screen (760, 440)..(1160, 640).</summary>
    private static RectTransform Panel()
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var panel = Furrow.Engine.UI.CreateElement("Panel", canvas.transform);
        // The element starts centred, so the left edge is (1920 - 400) / 2 = 760 and the bottom
        // (1080 - 200) / 2 = 440.
        panel.sizeDelta = new Vector2(400, 200);
        return panel;
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> local rect, screen rect
    public static TheoryData<float[], float[], float[]> Placements => new()
    {
        // centred fixed size
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50 }, new float[] { -50, -25, 100, 50 }, new float[] { 910, 515, 100, 50 } },
        // bottom-left corner, pivot bottom-left, inset
        { new float[] { 0, 0, 0, 0, 0, 0, 10, 20, 100, 50 }, new float[] { 0, 0, 100, 50 }, new float[] { 770, 460, 100, 50 } },
        // top-right corner, pivot top-right, inset
        { new float[] { 1, 1, 1, 1, 1, 1, -10, -20, 100, 50 }, new float[] { -100, -50, 100, 50 }, new float[] { 1050, 570, 100, 50 } },
        // full stretch
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0 }, new float[] { -200, -100, 400, 200 }, new float[] { 760, 440, 400, 200 } },
        // full stretch, shrunk by 20 x 40
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -40 }, new float[] { -190, -80, 380, 160 }, new float[] { 770, 460, 380, 160 } },
        // top strip, pivot on the top edge, 10 down, 20 in from each side, 30 high
        { new float[] { 0, 1, 1, 1, .5f, 1, 0, -10, -40, 30 }, new float[] { -180, -30, 360, 30 }, new float[] { 780, 600, 360, 30 } },
        // anchors spread over the middle half horizontally, pivot top-left
        { new float[] { .25f, .5f, .75f, .5f, 0, 1, 5, 5, 10, 20 }, new float[] { 0, -20, 210, 20 }, new float[] { 865, 525, 210, 20 } },
    };

    /// <summary>
    /// The local rect is measured from the pivot. In the last row the anchors span half of 400, so
    /// the width is 200 + 10 = 210; the pivot sits at x 760 + 100 + 5 = 865 and y 540 + 5 = 545,
    /// and the rect hangs 20 below it, from y 525.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndOffsetsPlaceTheRect(float[] setup, float[] local, float[] screen)
    {
        using var ui = new UiHost();
        var panel = Panel();
        var rt = Furrow.Engine.UI.CreateElement("Child", panel.transform);
        rt.anchorMin = new Vector2(setup[0], setup[1]);
        rt.anchorMax = new Vector2(setup[2], setup[3]);
        rt.pivot = new Vector2(setup[4], setup[5]);
        rt.anchoredPosition = new Vector2(setup[6], setup[7]);
        rt.sizeDelta = new Vector2(setup[8], setup[9]);

        Near(new Rect(local[0], local[1], local[2], local[3]), rt.rect);
        Near(new Rect(screen[0], screen[1], screen[2], screen[3]), rt.GetScreenRect());
        // Pivot fraction times size, added to the bottom-left corner; for the first row (50, 25) +
        // (910, 515) = (960, 540). This holds because scale is 1 and there is no rotation.
        var pivotOnScreen = new Vector2(setup[4], setup[5]) * rt.rect.size + rt.GetScreenRect().position;
        Assert.True(Vector2.Distance(pivotOnScreen, rt.position) < 1e-3f, $"pivot at {rt.position}");
    }

    [Fact]
    public void OffsetsMoveOneCornerAndKeepTheOther()
    {
        using var ui = new UiHost();
        var rt = Furrow.Engine.UI.CreateElement("Child", Panel().transform);
        rt.Stretch();
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // Left and bottom are 760 + 10 and 440 + 20; right and top are 1160 - 30 and 640 - 40,
        // which leaves 360 x 140.
        Near(new Rect(770, 460, 360, 140), rt.GetScreenRect());
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        rt.offsetMin = Vector2.Zero;
        // The top-right corner stays at (1130, 600), so the rect grows to 370 x 160.
        Near(new Rect(760, 440, 370, 160), rt.GetScreenRect());
    }

    [Fact]
    public void LocalRotationTurnsCounterClockwiseAndScaleGrowsAboutThePivot()
    {
        using var ui = new UiHost();
        var rt = Furrow.Engine.UI.CreateElement("Child", Panel().transform);
        rt.sizeDelta = new Vector2(100, 50);
        rt.transform.localEulerAngles = new Vector3(0, 0, 90);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // The bottom-left corner (-50, -25) turned a quarter to the left lands at (25, -50) from the centre.
        Assert.True(Vector3.Distance(new Vector3(985, 490, 0), corners[0]) < 1e-3f, corners[0].ToString());
        // The screen rect is the upright box around the turned corners, so width and height change
        // places.
        Near(new Rect(935, 490, 50, 100), rt.GetScreenRect());

        rt.transform.localEulerAngles = Vector3.Zero;
        rt.transform.localScale = new Vector3(2, 2, 1);
        Near(new Rect(860, 490, 200, 100), rt.GetScreenRect());
        // Scale affects the screen rect but not the local one.
        Assert.Equal(new Vector2(100, 50), rt.rect.size);
    }

    [Fact]
    public void SettingThePositionMovesThePivotThereAndScreenPointsMapBack()
    {
        using var ui = new UiHost();
        var panel = Panel();
        panel.transform.localScale = new Vector3(2, 2, 1);
        var rt = Furrow.Engine.UI.CreateElement("Child", panel.transform);
        rt.sizeDelta = new Vector2(10, 10);
        rt.position = new Vector2(1000, 600);
        Assert.True(Vector2.Distance(new Vector2(1000, 600), rt.position) < 1e-3f);
        // The pivot is (40, 60) from the panel's centre on screen, which is (20, 30) in units of
        // the panel at scale 2.
        Assert.Equal(new Vector2(20, 30), rt.anchoredPosition);

        // (4, -2) on screen from the pivot is halved in the same way.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(1004, 598), out var local));
        Assert.Equal(new Vector2(2, -1), local);
        // The 10 x 10 rect covers 20 x 20 on screen, 990..1010 by 590..610. Unscaled it would end
        // at 1005, and this point would miss.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(1009, 609)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(1011, 600)));
    }
}
