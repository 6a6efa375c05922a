/*
 * Runs the driver on each field level for up to 90 seconds of game time and checks the state after
 * hitching: one checkpoint passed, the detach button shown and the player's input enabled.
 * AutoPlay and LevelEvent are static and are put back in the finally block.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.scenarios;

/// <summary>The built-in driver on every tractor level: it backs into the level's implement or trailer.</summary>
public class HitchLevelScenarioTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(16)]
    [InlineData(19)]
    public void OnAFieldLevelTheDriverHitchesAndThePickUpCheckpointCompletesWithoutClaimingTheLevel(int level)
    {
        GameplayScene.AutoPlay = true;
        var events = new List<string>();
        GameManager.LevelEvent += events.Add;
        try
        {
            using var f = new GameplayFixture(level, adverts: false);
            var driver = EngineObject.FindObjectOfType<AutoPlayer>()!;
            // Hitching does not end the loop; it stops early just when the driver reports
            // something unsupported. The checks therefore also cover the time after the hitch,
            // when the level must not yet be complete.
            for (var second = 0; second < 90 && driver.Unsupported is null; second++)
                f.Host.RunFor(1f, 0.02f);
            Assert.True(driver.Hitched, driver.Unsupported);
            Assert.Equal(new[] { "checkpoint 1 of 2" }, events.Where(e => e.StartsWith("checkpoint")).ToArray());
            Assert.DoesNotContain("complete", events);
            Assert.True(f.Gm.DetachingButton!.activeSelf);
            Assert.Equal(2, f.Gm.incr);
            // The driver hands the tractor back to the player's controls.
            Assert.True(f.Gm.ActivePlayer!.game_Object.GetComponent<vo_VehicleInput>()!.enabled);
        }
        finally
        {
            GameManager.LevelEvent -= events.Add;
            GameplayScene.AutoPlay = false;
        }
    }
}
