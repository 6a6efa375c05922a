/*
 * Plays each field level through GameplayFixture in steps of game time and records the events
 * raised by GameManager. It then checks the order of the checkpoints, the completion time and the
 * state of every tile in field 0. AutoPlay and LevelEvent are static, so both are reset in the
 * finally block to keep them from reaching other tests.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.scenarios;

/// <summary>
/// The five tractor field levels played by the built-in driver: it hitches the level's implement, works field 0
/// lane by lane and completes the level with at least a quarter of its time left.
/// </summary>
public class FieldWorkLevelScenarioTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(16)]
    [InlineData(19)]
    public void TheDriverHitchesWorksTheWholeFieldAndCompletesWithAQuarterOfTheTimeLeft(int level)
    {
        GameplayScene.AutoPlay = true;
        var events = new List<string>();
        double? completedAt = null;
        void OnEvent(string e)
        {
            events.Add(e);
            // Keeps the game time of the first completion, which is finer than the loop's whole
            // seconds.
            if (e == "complete")
                completedAt ??= Time.timeAsDouble;
        }
        GameManager.LevelEvent += OnEvent;
        try
        {
            using var f = new GameplayFixture(level, adverts: false);
            var driver = EngineObject.FindObjectOfType<AutoPlayer>()!;
            var limit = LevelTable.Levels[level - 1].Seconds;
            for (var second = 0; second < limit && completedAt is null && !events.Any(e => e.StartsWith("failed")); second++)
                f.Host.RunFor(1f, 0.02f);
            // If the driver gave up, its own reason becomes the failure message.
            Assert.True(driver.FieldWorking, driver.Unsupported);
            Assert.Equal(new[] { "checkpoint 1 of 2", "checkpoint 2 of 2" }, events.Where(e => e.StartsWith("checkpoint")).ToArray());
            Assert.NotNull(completedAt);
            Assert.True(completedAt <= 0.75 * limit, $"level {level} took {completedAt:0.0} s of {limit} s");
            Assert.All(EngineObject.FindObjectsOfType<MainTile>().Where(t => t.ParentID == 0), t => Assert.True(Worked(level, t), t.name));
        }
        finally
        {
            GameManager.LevelEvent -= OnEvent;
            GameplayScene.AutoPlay = false;
        }
    }

    /// <summary>
    /// Picks the tile flag that shows the level's work was done; 11 and 19 fall to the spray case.
    /// A level added to the theory needs its own arm unless it sprays too.
    /// </summary>
    private static bool Worked(int level, MainTile t) => level switch
    {
        2 or 16 => t.isPlough,
        7 => t.isSeeded,
        _ => t.isSpray,
    };
}
