/*
 * Checks line breaking, alignment, truncation and fitting of text with metrics simple enough to
 * work out by hand. Most cases go through Lay, which parses the markup and runs the layout
 * directly, and Lines, which turns the resulting runs into a short string to compare. The last two
 * tests use a real text component on a canvas instead, with FixedMeasurer installed as the
 * engine's shared measurer for as long as the test runs.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

/// <summary>Layouts with a fixed-width face: every character 10 px wide at size 10, lines 12 px, baseline 8 px down.</summary>
public class TextLayoutTests
{
    /// <summary>
    /// Lays the text out in a box given in pixels, at size 10 and scale 1, so expected positions
    /// are plain multiples of 10 and 12. The result holds what the layout wrote into it and is read
    /// after the measurer has been disposed.
    /// </summary>
    private static TextLayoutResult Lay(string text, float width, float height, TextAnchor align = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Truncate)
    {
        using var m = new FixedMeasurer();
        var rich = RichText.Parse(text, Color.white, false, true);
        var result = new TextLayoutResult();
        TextLayout.Layout(rich, new TextLayoutSettings
        {
            PixelSize = 10,
            Scale = 1f,
            Width = width,
            Height = height,
            Alignment = align,
            HorizontalOverflow = wrap,
            VerticalOverflow = vertical,
            LineSpacing = 1f,
        }, m, result);
        return result;
    }

    /// <summary>
    /// Writes each run as text@x,baseline. The bar separates runs, not lines: two runs on one line
    /// show the same baseline.
    /// </summary>
    private static string Lines(TextLayoutResult r) =>
        string.Join("|", r.Runs.Select(run => $"{run.Text}@{run.X},{run.Baseline}"));

    /// <summary>
    /// "hello" takes 50 of 60 px and "world" no longer fits beside it, so it moves to the next
    /// baseline, 8 + 12 = 20. At 35 px only three characters of 10 fit, which cuts the ten-letter
    /// word into 3, 3, 3 and 1.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, "hello@0,8|world@0,20")]
    [InlineData("hello world", 110f, "hello world@0,8")]
    [InlineData("a\nb", 100f, "a@0,8|b@0,20")]
    // a word wider than the line is split between characters
    [InlineData("abcdefghij", 35f, "abc@0,8|def@0,20|ghi@0,32|j@0,44")]
    // spaces at a break take no room and do not start the next line
    [InlineData("ab   cd", 45f, "ab@0,8|cd@0,20")]
    [InlineData("one two three", 75f, "one two@0,8|three@0,20")]
    public void WrappingBreaksAtSpacesAndSplitsOverlongWords(string text, float width, string expected)
    {
        Assert.Equal(expected, Lines(Lay(text, width, 1000f)));
    }

    /// <summary>
    /// "hi" is 20 x 12 in a box of 100 x 48. Centring leaves (100 - 20) / 2 = 40 on the left and
    /// (48 - 12) / 2 = 18 above, so the baseline is at 18 + 8 = 26. At the bottom it is 36 + 8 =
    /// 44.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, "hi@0,8")]
    [InlineData(TextAnchor.MiddleCenter, "hi@40,26")]
    [InlineData(TextAnchor.LowerRight, "hi@80,44")]
    [InlineData(TextAnchor.MiddleRight, "hi@80,26")]
    [InlineData(TextAnchor.LowerLeft, "hi@0,44")]
    public void AlignmentPlacesTheBlockInWholePixels(TextAnchor anchor, string expected)
    {
        Assert.Equal(expected, Lines(Lay("hi", 100f, 48f, anchor)));
    }

    [Fact]
    public void EachLineIsAlignedOnItsOwnWithoutItsTrailingSpaces()
    {
        Assert.Equal("ab@25,8|cd@25,20", Lines(Lay("ab   cd", 45f, 100f, TextAnchor.UpperRight)));
        // The lines are 40 and 20 wide in 46, so their margins differ: 3 and 13.
        Assert.Equal("abcd@3,8|ef@13,20", Lines(Lay("abcd ef", 46f, 100f, TextAnchor.UpperCenter)));
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFitButKeepsTheFirst()
    {
        // Three lines need 36 px and the box has 30, so only two are drawn. LineCount and Height
        // still describe the whole text, which lets a caller see how much room it wants.
        var cut = Lay("a\nb\nc", 100f, 30f);
        Assert.Equal("a@0,8|b@0,20", Lines(cut));
        Assert.Equal(3, cut.LineCount);
        Assert.Equal(36f, cut.Height);
        Assert.Equal("a@0,8|b@0,20|c@0,32", Lines(Lay("a\nb\nc", 100f, 30f, vertical: VerticalWrapMode.Overflow)));
        // Even a box lower than one line keeps its first line.
        Assert.Equal("a@0,8", Lines(Lay("a\nb", 100f, 5f)));
    }

    [Fact]
    public void OverflowKeepsLinesWholeAndStylesSplitRunsOnALine()
    {
        // Without wrapping the line runs past the 60 px box, and Width reports its full 110.
        var r = Lay("hello world", 60f, 100f, wrap: HorizontalWrapMode.Overflow);
        Assert.Equal("hello world@0,8", Lines(r));
        Assert.Equal(110f, r.Width);

        // Every change of style starts a new run where the last one ended. The space before "d"
        // stays in its run because no line breaks there.
        var styled = Lay("a<color=red>bc</color> d", 200f, 100f);
        Assert.Equal("a@0,8|bc@10,8| d@30,8", Lines(styled));
        Assert.Equal(new Color(1, 0, 0), styled.Runs[1].Color);
    }

    [Fact]
    public void TextComponentLaysOutAtScreenPixelsAndFitsTheLargestSize()
    {
        // Creating the measurer installs it, so the variable is not used again. Being declared
        // before the host, it is disposed after it.
        using var m = new FixedMeasurer();
        using var ui = new UiHost(800, 600);
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var text = Furrow.Engine.UI.CreateText(canvas.transform, "Label", "abc def", 40, TextAnchor.UpperLeft);
        text.rectTransform.sizeDelta = new Vector2(300, 100);
        var s = canvas.currentScaleFactor; // 0.481: 40 units become 19 px
        var runs = ui.Draw().TextRuns;
        Assert.All(runs, r => Assert.Equal(19, r.PixelSize));
        Assert.All(runs, r => Assert.Equal(MathF.Round(r.Baseline.X), r.Baseline.X));
        Assert.All(runs, r => Assert.Equal(MathF.Round(r.Baseline.Y), r.Baseline.Y));
        Assert.Single(runs); // 7 x 19 = 133 px fits 300 x 0.481 = 144 px

        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = 100;
        // One line needs 7 x size <= 144 px (size 20); two lines would need 2 x 1.2 x size <= 48 px, also 20.
        var fitted = ui.Draw().TextRuns;
        Assert.Equal(20, Assert.Single(fitted).PixelSize);
        // Guards the scale that the pixel figures above are worked out from.
        Assert.True(s > 0.48f && s < 0.49f);
    }

    [Fact]
    public void PreferredSizesFollowTheTextAndTheWidth()
    {
        using var m = new FixedMeasurer();
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var text = Furrow.Engine.UI.CreateText(canvas.transform, "Label", "abc <b>def</b>", 10, TextAnchor.UpperLeft);
        // The rect is too small on purpose. The preferred width ignores it and measures one
        // unbroken line, while the preferred height wraps at its width of 45 but ignores its
        // height of 10.
        text.rectTransform.sizeDelta = new Vector2(45, 10);
        Assert.Equal(76f, text.preferredWidth); // 4 plain x 10 + 3 bold x 12
        Assert.Equal(24f, text.preferredHeight); // two lines at 45 wide
        Assert.Equal("abc def", text.displayedText);
    }
}
