using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.scenarios;

/// <summary>The farm's pond in the real gameplay scene fails the level for whichever machine the level gives.</summary>
public class PondScenarioTests
{
    [Theory]
    [InlineData(1)] // harvester
    [InlineData(2)] // tractor
    public void DrivingTheLevelsMachineIntoThePondFailsTheLevel(int level)
    {
        using var f = new GameplayFixture(level);
        var events = new List<string>();
        GameManager.LevelEvent += events.Add;
        try
        {
            f.Gm.OnClickOK();
            var pond = GameObject.Find("Pond")!;
            var machine = f.Gm.ActivePlayer!.game_Object;
            // The root carries the tag and the body; the colliders that reach the water sit on untagged children.
            machine.transform.position = pond.transform.position + new Vector3(0f, 0.5f, 0f);
            f.Run(7f);
            Assert.Equal("drove into water", f.Gm.FailureReason);
            Assert.True(f.Gm.levelFailedPanel.activeSelf);
            Assert.Single(events, e => e.StartsWith("failed"));
        }
        finally
        {
            GameManager.LevelEvent -= events.Add;
        }
    }
}
