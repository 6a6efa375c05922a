/*
 * Checks how RichText.Parse splits marked-up text into plain text and styled runs. Each case gives
 * an input, the text left once accepted tags are removed, and the runs written out by Describe, so
 * a wrong split, colour, weight or size shows up as a string difference. A separate test covers
 * parsing with markup off and a half-transparent base colour.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs as "text#rrggbbaa" with "+b" for bold and "@size" for a size tag, joined by "|".</summary>
    private static string Describe(RichTextResult r) => string.Join("|", r.Runs.Select(run =>
    {
        // Conversion to bytes gives two hex digits per channel. Start and Length index into Plain,
        // not the typed input, and a Size of 0 means that no size tag applies.
        Color32 c = run.Color;
        return $"{r.Plain.Substring(run.Start, run.Length)}#{c.r:x2}{c.g:x2}{c.b:x2}{c.a:x2}{(run.Bold ? "+b" : "")}{(run.Size > 0 ? "@" + run.Size : "")}";
    }));

    /// <summary>
    /// Styles nest: in "a, blue b, c" inside red, closing blue brings red back for c. A refused
    /// opening tag leaves its closing tag without a partner, so with "nope" both stay in the text.
    /// Italic tags are removed, but Describe has no mark for them.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain#ffffffff")]
    [InlineData("a<color=red>b</color>c", "abc", "a#ffffffff|b#ff0000ff|c#ffffffff")]
    [InlineData("<color=#00ff00>g</color>", "g", "g#00ff00ff")]
    [InlineData("<color=#ff000080>h</color>", "h", "h#ff000080")]
    [InlineData("<color=#f00>s</color>", "s", "s#ff0000ff")]
    [InlineData("<b>x</b>y", "xy", "x#ffffffff+b|y#ffffffff")]
    [InlineData("<b><color=blue>n</color>m</b>", "nm", "n#0000ffff+b|m#ffffffff+b")]
    [InlineData("<color=red>a<color=#0000ff>b</color>c</color>", "abc", "a#ff0000ff|b#0000ffff|c#ff0000ff")]
    [InlineData("<COLOR=RED>x</COLOR>", "x", "x#ff0000ff")]
    [InlineData("<color=\"red\">q</color>", "q", "q#ff0000ff")]
    [InlineData("<size=40>big</size>", "big", "big#ffffffff@40")]
    [InlineData("<i>it</i>", "it", "it#ffffffff")]
    // crossed tags close what they name; the rest stays open
    [InlineData("<b>a<color=red>b</b>c</color>d", "abcd", "a#ffffffff+b|b#ff0000ff+b|c#ff0000ff|d#ffffffff")]
    // unclosed tags run to the end
    [InlineData("<b>unclosed", "unclosed", "unclosed#ffffffff+b")]
    [InlineData("x<color=yellow>y", "xy", "x#ffffffff|y#ffff00ff")]
    // unknown tags, unreadable values and closings without an opening stay as typed
    [InlineData("<color=nope>z</color>", "<color=nope>z</color>", "<color=nope>z</color>#ffffffff")]
    [InlineData("<color=#12345>v</color>", "<color=#12345>v</color>", "<color=#12345>v</color>#ffffffff")]
    [InlineData("a</b>b", "a</b>b", "a</b>b#ffffffff")]
    [InlineData("<u>line</u>", "<u>line</u>", "<u>line</u>#ffffffff")]
    [InlineData("x < y > z", "x < y > z", "x < y > z#ffffffff")]
    [InlineData("1 <2", "1 <2", "1 <2#ffffffff")]
    [InlineData("<>", "<>", "<>#ffffffff")]
    [InlineData("<b=1>t", "<b=1>t", "<b=1>t#ffffffff")]
    [InlineData("Prices of <color=red>Corn</color> High at <color=blue>Inn</color>", "Prices of Corn High at Inn",
        "Prices of #ffffffff|Corn#ff0000ff| High at #ffffffff|Inn#0000ffff")]
    public void MarkupBecomesStyledRuns(string input, string plain, string runs)
    {
        var r = RichText.Parse(input, Color.white, false, true);
        Assert.Equal(plain, r.Plain);
        Assert.Equal(runs, Describe(r));
    }

    [Fact]
    public void WithoutRichTextTheMarkupIsShownAndTagColoursKeepTheTextsOpacity()
    {
        var off = RichText.Parse("<b>a</b>", Color.white, false, false);
        Assert.Equal("<b>a</b>", off.Plain);
        // Single also requires that the whole text forms one run.
        Assert.False(off.Runs.Single().Bold);

        var faded = RichText.Parse("<color=red>a</color>", new Color(1, 1, 1, 0.5f), false, true);
        // The red tag names no opacity, so the 0.5 comes from the base colour passed in.
        Assert.Equal(0.5f, faded.Runs.Single().Color.a);
    }
}
