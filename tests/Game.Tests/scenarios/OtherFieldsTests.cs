using Furrow.Engine;

namespace Furrow.Game.Tests.scenarios;

/// <summary>
/// A field level's task is done on field 0; the farm's other fields must offer no finishable work for
/// that task, or a smaller field would complete the level first.
/// </summary>
public class OtherFieldsTests
{
    private static List<MainTile> Tiles(Func<int, bool> field) =>
        EngineObject.FindObjectsOfType<MainTile>(true).Where(t => field(t.ParentID)).ToList();

    private static void Work(MainTile tile, string task)
    {
        switch (task)
        {
            case "harvest":
                tile.Harvesting();
                break;
            case "plough":
                tile.Ploughing();
                break;
            case "seed":
                tile.Seeding(MainTile.PlantsName.Wheat);
                break;
            default:
                tile.Sprayinging();
                break;
        }
    }

    [Theory]
    [InlineData(1, "harvest")]
    [InlineData(2, "plough")]
    [InlineData(7, "seed")]
    [InlineData(11, "spray")]
    [InlineData(12, "harvest")]
    [InlineData(16, "plough")]
    [InlineData(19, "spray")]
    public void OnlyFieldZeroCanBeWorkedForTheLevelsTask(int level, string task)
    {
        using var f = new GameplayFixture(level);
        var gm = f.Gm;
        gm.OnClickOK();
        var armed = gm.incr;

        foreach (var tile in Tiles(id => id != 0))
            Work(tile, task);
        f.Host.Step();
        Assert.Equal(armed, gm.incr);
        Assert.False(gm.isLevelComplete);
        Assert.Equal(0f, gm.barhandle!.fillAmount);

        foreach (var tile in Tiles(id => id == 0))
            Work(tile, task);
        Assert.True(gm.incr > armed || gm.isLevelComplete);
    }

    [Fact]
    public void TheOtherFieldsNeverRipenWhileTheSceneRuns()
    {
        using var f = new GameplayFixture(1);
        var others = Tiles(id => id != 0);
        Assert.NotEmpty(others);
        var heights = others.Select(t => t.Model?.transform.localScale.Y).ToList();
        // Behind the task panel the world runs on for as long as the player reads it.
        f.Host.RunFor(120f, 0.25f);
        Assert.All(others, t => Assert.False(t.isRiped || t.isGrow));
        Assert.Equal(heights, others.Select(t => t.Model?.transform.localScale.Y).ToList());
    }
}
