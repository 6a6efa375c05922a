/*
 * Lets the built-in driver play a harvest level one game second at a time until an event reports
 * completion or failure, then checks the pay, the unlocked level and the panel. A progress log is
 * gathered on the way and written to the test output. AutoPlay is static and is set before the
 * fixture builds the scene, then switched off at the end.
 */
using System.Text;
using Furrow.Engine;
using Furrow.Game.Content;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.scenarios;

/// <summary>The real gameplay scene, played by the built-in driver from start to the level-complete panel.</summary>
public class HarvestLevelScenarioTests
{
    private readonly ITestOutputHelper _out;

    public HarvestLevelScenarioTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void TheDriverHarvestsTheWholeFieldAndTheLevelPaysAndUnlocks(int level)
    {
        GameplayScene.AutoPlay = true;
        try
        {
            using var f = new GameplayFixture(level, p =>
            {
                p.SetInt(PrefKeys.TotalCash, 1000);
                // Storing the level itself as the highest unlocked one means that a win must raise
                // it by one.
                p.SetInt(PrefKeys.UnlockLevel, level);
            });
            var events = new List<string>();
            GameManager.LevelEvent += events.Add;
            // The inner try removes the handler while the fixture is still open; the outer one
            // resets AutoPlay after it is disposed.
            try
            {
                var log = new StringBuilder();
                var done = false;
                // Stops after 420 seconds of game time, so a stuck driver ends in a failed check
                // and not an endless loop.
                for (var second = 0; second < 420 && !done; second++)
                {
                    f.Host.RunFor(1f, 0.02f);
                    done = events.Contains("complete") || events.Any(e => e.StartsWith("failed"));
                    if (second % 20 == 0)
                    {
                        var m = f.Gm.ActivePlayer!.game_Object.transform.position;
                        var harvested = EngineObject.FindObjectsOfType<MainTile>().Count(t => t.isHarvested && t.ParentID == 0);
                        var driver = EngineObject.FindObjectOfType<AutoPlayer>();
                        var v = f.Gm.ActivePlayer;
                        log.AppendLine(FormattableString.Invariant($"t={second}s pos=({m.X:0.0},{m.Z:0.0}) speed={v.speed:0.0} harvested={harvested} thr={v.throttleInput:0.00} steer={v.steerInput:0.00} route={driver?.Route.Count} unsupported={driver?.Unsupported} kin={v.game_Object.GetComponent<Rigidbody>()?.isKinematic}"));
                    }
                }
                // Written before the checks, so the log is there when one of them fails.
                _out.WriteLine(log.ToString());
                Assert.Contains("complete", events);
                // Level 12 pays 1200, giving 2200, and unlocks level 13.
                Assert.Equal(1000 + 100 * level, PlayerPrefs.GetInt(PrefKeys.TotalCash));
                Assert.Equal(level + 1, PlayerPrefs.GetInt(PrefKeys.UnlockLevel));
                Assert.True(f.Gm.levelCompletePanel.activeSelf);
            }
            finally
            {
                GameManager.LevelEvent -= events.Add;
            }
        }
        finally
        {
            GameplayScene.AutoPlay = false;
        }
    }
}
