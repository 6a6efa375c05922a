using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.autoplay;

/// <summary>The built-in driver on the real harvest levels from a fresh preference store.</summary>
public class AutoPlayerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void ItWinsTheHarvestLevelsWithAQuarterOfTheTimeLeftCuttingAHeadersWidthEachPass(int level)
    {
        GameplayScene.AutoPlay = true;
        double? completedAt = null;
        void OnEvent(string e)
        {
            if (e == "complete")
                completedAt ??= Time.timeAsDouble;
        }
        GameManager.LevelEvent += OnEvent;
        try
        {
            using var f = new GameplayFixture(level);
            var limit = LevelTable.Levels[level - 1].Seconds;
            f.Host.WaitUntil("level complete", () => completedAt is not null, limit, 0.02f);
            Assert.True(completedAt <= limit * 0.75, $"completed after {completedAt:0.0} s of {limit} s");

            // Lanes (the route's points along the field) no further apart than the 6 m header is wide.
            var driver = EngineObject.FindObjectOfType<AutoPlayer>()!;
            var lanes = driver.Route.Where(p => p.Z > 30f && p.Z < 90f).Select(p => MathF.Round(p.X, 2)).Distinct().OrderBy(x => x).ToArray();
            Assert.InRange(lanes.Length, 7, 8);
            Assert.All(lanes.Zip(lanes.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 4f, 6f));
        }
        finally
        {
            GameManager.LevelEvent -= OnEvent;
            GameplayScene.AutoPlay = false;
        }
    }
}
