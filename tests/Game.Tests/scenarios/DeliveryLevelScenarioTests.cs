using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.scenarios;

/// <summary>
/// The built-in driver on delivery levels: hitch the loaded trailer, drive it to the barn, lose nothing; the
/// trailer ends on the tipping bay at the barn door.
/// </summary>
public class DeliveryLevelScenarioTests
{
    [Theory]
    [InlineData(3)]  // wheat heap
    [InlineData(9)]  // sacks
    [InlineData(13)] // barrels
    [InlineData(10)] // logs
    [InlineData(8)]  // crates
    [InlineData(4)]  // bales
    public void TheDriverDeliversTheLoadToTheBarnWithAQuarterOfTheTimeLeft(int level)
    {
        GameplayScene.AutoPlay = true;
        var events = new List<string>();
        GameManager.LevelEvent += events.Add;
        try
        {
            using var f = new GameplayFixture(level, adverts: false);
            var limit = f.Gm.leveldata.levelTime;
            var seconds = 0;
            for (; seconds < limit && !events.Contains("complete") && !events.Any(e => e.StartsWith("failed")); seconds++)
                f.Host.RunFor(1f, 0.02f);
            Assert.Contains("complete", events);
            Assert.True(seconds <= limit * 0.75f, $"{seconds} s of {limit} s");
            Assert.Equal(0, f.Gm.matCounter);
            // Delivered whole: the barn's tipping bay has only begun to empty it.
            // It is tipped on the bay as it rolls up to the door: begun, not finished, when the level ends.
            Assert.InRange(f.Gm.kipper!.Fill, 0.3f, 0.95f);
            Assert.True(f.Gm.kipper.InDropStation, $"trailer at {f.Gm.kipper.transform.position}, loading {f.Gm.kipper.InLoadStation}");
        }
        finally
        {
            GameManager.LevelEvent -= events.Add;
            GameplayScene.AutoPlay = false;
        }
    }
}

public class FarmStationsTests
{
    [Fact]
    public void TheFarmHasAGrainPitALoadingDockAndATippingBayAtTheBarnDoor()
    {
        using var f = new GameplayFixture(3, adverts: false);
        var loads = GameObject.FindGameObjectsWithTag("LoadStation").Select(g => g.name).OrderBy(n => n).ToArray();
        var drops = GameObject.FindGameObjectsWithTag("DropStation");
        Assert.Equal(new[] { "GrainPit Station", "LoadingDock Station" }, loads);
        var bay = Assert.Single(drops).GetComponent<BoxCollider>()!;
        Assert.True(bay.isTrigger);
        Assert.True(bay.bounds.Contains(new System.Numerics.Vector3(LevelTable.BarnDoor.X, 1f, LevelTable.BarnDoor.Z)));
    }
}
