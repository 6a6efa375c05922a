using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.scenarios;

/// <summary>The built-in driver on delivery levels: hitch the loaded trailer, drive it to the barn, lose nothing.</summary>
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
            Assert.True(f.Gm.kipper!.IsFull);
        }
        finally
        {
            GameManager.LevelEvent -= events.Add;
            GameplayScene.AutoPlay = false;
        }
    }
}
