/*
 * Fails or advances levels through GameManager and reads back what the player sees: the texts of
 * the failed panel, the HUD percentage and the fill of the bar. Each test builds its own
 * GameplayFixture and presses OK before it acts, so play has started. HarvestFieldZero supplies
 * the worked share of the field, and Corners turns a rectangle into vertical edges so that the
 * layout can be compared.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.gameflow;

/// <summary>The level-failed panel says why and how far the player got; the HUD bar reads as a bar with a percentage.</summary>
public class FailedPanelTests
{
    /// <summary>
    /// Take yields fewer tiles without complaint when the field is smaller than asked, so a
    /// shortage shows up only in the percentage the caller asserts.
    /// </summary>
    private static void HarvestFieldZero(int tiles)
    {
        foreach (var tile in EngineObject.FindObjectsOfType<MainTile>(true).Where(t => t.ParentID == 0).Take(tiles))
            tile.Harvesting();
    }

    /// <summary>
    /// Level 1's field has 99 tiles, so 25 of them give 25.25 %, shown as 25 %.
    /// </summary>
    [Theory]
    [InlineData("time", 1, "Time is up.", "Field worked: 25 %   ·   Checkpoints passed: 0 of 1")]
    [InlineData("water", 2, "You drove into the water.", "Field worked: 0 %   ·   Checkpoints passed: 0 of 2")]
    [InlineData("loads", 4, "3 pieces of the load were lost (2 allowed).", "Checkpoints passed: 1 of 2")]
    public void ThePanelSaysWhyAndHowFar(string how, int level, string reason, string progress)
    {
        using var f = new GameplayFixture(level, adverts: false);
        var gm = f.Gm;
        gm.OnClickOK();
        switch (how)
        {
            case "time":
                HarvestFieldZero(25);
                // One second is left on the clock, so the time runs out well inside the three
                // seconds played below.
                gm.TimerCocoCall(1f);
                break;
            case "water":
                gm.ActivePlayer!.game_Object.transform.position = GameObject.Find("Pond")!.transform.position + new Vector3(0f, 0.5f, 0f);
                break;
            default:
                // Hitching passes the first of the two checkpoints, hence "1 of 2" in the expected
                // text.
                gm.OnAttachment(); // the trailer is hitched
                // Two losses are allowed, so the third call is the one that fails the level.
                for (var i = 0; i < 3; i++)
                    gm.MaterialCounter();
                break;
        }
        f.Run(3f);
        Assert.True(gm.levelFailedPanel.activeSelf);
        var texts = gm.levelFailedPanel.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(reason, texts);
        Assert.Contains(progress, texts);
    }

    [Fact]
    public void TheBarShowsTheShareOfTilesWorkedWithTheTaskTextBesideItNotOverIt()
    {
        using var f = new GameplayFixture(1);
        var gm = f.Gm;
        gm.OnClickOK();
        Assert.Equal("0 %", gm.ProgressPercentText!.text);
        HarvestFieldZero(68);
        // 68 / 99 is 0.6869: the text drops the fraction instead of rounding to 69, while the fill
        // keeps the exact share.
        Assert.Equal("68 %", gm.ProgressPercentText.text);
        Assert.Equal(68f / 99f, gm.barhandle!.fillAmount, 4);

        var task = gm.progressbar.GetComponentInChildren<Text>(true)!;
        Assert.Equal(gm.leveldata.LevelDiscription, task.text);
        var fill = Corners(gm.barhandle.rectTransform);
        var text = Corners(task.rectTransform);
        // World Y grows upwards, so a text top at or below the bar's bottom edge means the two do
        // not overlap.
        Assert.True(text.Top <= fill.Bottom, $"task text reaches {text.Top}, the bar starts at {fill.Bottom}");
        var percent = Corners(gm.ProgressPercentText.rectTransform);
        Assert.InRange(percent.Bottom, fill.Bottom - 4f, fill.Top);
    }

    [Fact]
    public void OnADeliveryLevelTheBarCountsTheStepsInsteadOfAFieldThatDoesNotCount()
    {
        using var f = new GameplayFixture(3);
        var gm = f.Gm;
        gm.OnClickOK();
        Assert.Equal("STEP 1 OF 2", gm.ProgressPercentText!.text);
        Assert.Equal(0f, gm.barhandle!.fillAmount);
        gm.OnAttachment(); // the trailer is hitched
        Assert.Equal("STEP 2 OF 2", gm.ProgressPercentText.text);
        // The text names the step in hand and the bar shows the steps finished: on step 2 of 2 one
        // is done, so the fill is 1 / 2.
        Assert.Equal(0.5f, gm.barhandle.fillAmount);
        gm.NextCheckPoint(); // delivered
        Assert.Equal("DONE", gm.ProgressPercentText.text);
        Assert.Equal(1f, gm.barhandle.fillAmount);
    }

    private static (float Bottom, float Top) Corners(RectTransform rt)
    {
        // GetWorldCorners fills an array of four; taking the minimum and maximum Y makes the
        // result independent of the order of the corners.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (c.Min(p => p.Y), c.Max(p => p.Y));
    }
}
