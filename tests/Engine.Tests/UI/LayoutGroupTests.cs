/*
 * Checks where the row, column and grid groups put their children, and how a toggle reacts to
 * clicks. Group and Child build the elements; each layout test then sets the group's fields, calls
 * ui.Draw() and compares screen rects after it. Screen y grows upward, so items that follow
 * downward have smaller y values.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

/// <summary>Groups placed with their top-left corner at screen (100, 980) on a 1920 x 1080 canvas at scale 1.</summary>
public class LayoutGroupTests
{
    /// <summary>
    /// Anchor and pivot are both the top-left corner, so a change of height moves the bottom edge
    /// and leaves the top at y 980.
    /// </summary>
    private static RectTransform Group(Vector2 size)
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        return Furrow.Engine.UI.CreateElement("Group", canvas).Place(new Vector2(0, 1), new Vector2(100, -100), size, new Vector2(0, 1));
    }

    /// <summary>
    /// A negative preferredHeight adds no LayoutElement, while zero does add one and asks for no
    /// height.
    /// </summary>
    private static RectTransform Child(RectTransform group, string name, float preferredHeight = -1f)
    {
        var rt = Furrow.Engine.UI.CreateElement(name, group);
        if (preferredHeight >= 0f)
            rt.gameObject.AddComponent<LayoutElement>().preferredHeight = preferredHeight;
        return rt;
    }

    [Fact]
    public void AColumnStacksItsChildrenAndAFitterGrowsItToThem()
    {
        using var ui = new UiHost();
        var group = Group(new Vector2(300, 0));
        var column = group.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(10, 10, 20, 20);
        column.spacing = 5;
        column.childForceExpandHeight = false;
        group.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Child(group, "A", 40);
        var b = Child(group, "B", 60);
        ui.Draw();

        // Height is 20 + 40 + 5 + 60 + 20 = 145, so the bottom is 980 - 145 = 835. Children are
        // 300 - 20 = 280 wide; A starts at 980 - 20 - 40 = 920 and B at 920 - 5 - 60 = 855.
        Assert.Equal(new Rect(100, 835, 300, 145), group.GetScreenRect());
        Assert.Equal(new Rect(110, 920, 280, 40), a.GetScreenRect());
        Assert.Equal(new Rect(110, 855, 280, 60), b.GetScreenRect());
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 315f)]
    [InlineData(TextAnchor.LowerRight, 530f)]
    public void ARowSizesTextsToTheirWidthSkipsHiddenAndIgnoredChildrenAndAligns(TextAnchor alignment, float firstX)
    {
        // Gives texts fixed widths, here 10 per character at size 10. Declared before ui, it is
        // disposed after it.
        using var m = new FixedMeasurer();
        using var ui = new UiHost();
        var group = Group(new Vector2(500, 50));
        var row = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        row.childForceExpandWidth = false;
        row.childAlignment = alignment;
        Furrow.Engine.UI.CreateText(group, "Short", "ab", 10);
        Furrow.Engine.UI.CreateText(group, "Hidden", "zz", 10).gameObject.SetActive(false);
        var free = Furrow.Engine.UI.CreateText(group, "Free", "q", 10);
        free.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // The expected rect has its bottom-right corner at (600 - 5, 930 + 5), so this text keeps
        // its own placement within the group.
        free.rectTransform.Place(new Vector2(1, 0), new Vector2(-5, 5), new Vector2(30, 30));
        Furrow.Engine.UI.CreateText(group, "Long", "abcd", 10);
        ui.Draw();

        var shortRect = group.transform.Find("Short")!.GetComponent<RectTransform>()!.GetScreenRect();
        var longRect = group.transform.Find("Long")!.GetComponent<RectTransform>()!.GetScreenRect();
        // The visible pair needs 20 + 10 + 40 = 70 of 500, leaving 430: x starts at 100, 100 + 215
        // or 100 + 430. Counting "Hidden" or "Free" would shift these numbers.
        Assert.Equal(new Rect(firstX, 930, 20, 50), shortRect);
        Assert.Equal(new Rect(firstX + 30, 930, 40, 50), longRect);
        Assert.Equal(new Rect(565, 935, 30, 30), free.rectTransform.GetScreenRect());
    }

    [Fact]
    public void AGridFillsRowsFromTheTopLeft()
    {
        using var ui = new UiHost();
        var group = Group(new Vector2(400, 400));
        var grid = group.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(50, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Six columns would fit in 400, so the wrap after three comes from this count.
        grid.constraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => Child(group, $"C{i}")).ToList();
        ui.Draw();

        // Cells repeat every 50 + 10 = 60. Cell 4 is in column 1, row 1, at (160, 870).
        for (var i = 0; i < 5; i++)
            Assert.Equal(new Rect(100 + i % 3 * 60, 930 - i / 3 * 60, 50, 50), cells[i].GetScreenRect());
    }

    [Fact]
    public void AToggleFlipsOnEachClickAndShowsItsMarkOnlyWhileOn()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var toggle = Furrow.Engine.UI.CreateToggle(canvas, "Sound", "Sound", isOn: true);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Click(UiHost.Centre(toggle));
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic!.enabled);
        ui.Click(UiHost.Centre(toggle));
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled);
        // The toggle starts on, so the first click reports false and the second true.
        Assert.Equal(new[] { false, true }, seen);
    }
}
