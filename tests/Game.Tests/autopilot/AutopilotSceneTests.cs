/*
 * Plays level 1 of the gameplay scene through GameplayFixture and checks the autopilot from the
 * offer to the hand-back. The first test leaves the driving to the built-in driver and records how
 * far the machine strays; the others call OnClickOK, fetch the parts with Machine and raise the
 * field trigger by hand with Offer. A Step follows each Offer before the button or key is pressed.
 * AutoPlay and LevelEvent are static and outlive a fixture, so the first test restores both.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.autopilot;

/// <summary>The autopilot in the real gameplay scene on field 0, offered and pressed as a player does.</summary>
public class AutopilotSceneTests
{
    /// <summary>Ground that is free round field 0 (the farm's hedges stand at x = ±30, the yard's fence at z = 19.5).</summary>
    private const float FreeX = 29f;
    /// <summary>
    /// Half a metre inside the fence line at z = 19.5, as FreeX is one metre inside the hedges.
    /// </summary>
    private const float FreeSouth = 20f;
    private const float FreeNorth = 111f;

    [Fact]
    public void HandedFieldZeroItCutsEveryTileAndTurnsOnlyOnTheFreeGroundRoundTheField()
    {
        // Set before the fixture builds the scene, and cleared in the finally block so that a
        // failed assertion cannot leave the built-in driver on for later tests.
        GameplayScene.AutoPlay = true;
        var events = new List<string>();
        // Subscribed before the scene exists, so events raised while it is being built are
        // recorded too.
        GameManager.LevelEvent += events.Add;
        try
        {
            using var f = new GameplayFixture(1);
            var machine = f.Gm.ActivePlayer!.game_Object.transform;
            var header = machine.Find("Header")!;
            var widest = 0f;
            // The extremes start at the far ends of the range, so the first sample replaces them.
            var southmost = float.MaxValue;
            var northmost = float.MinValue;
            // At most 3000 rounds of 0.1 s, which is 300 s of game time; the loop ends early once
            // the level reports completion.
            for (var i = 0; i < 300 * 10 && !events.Contains("complete"); i++)
            {
                f.Host.RunFor(0.1f, 0.02f);
                // The machine's root and both ends of its 6 m header.
                foreach (var p in new[] { machine.position, header.TransformPoint(new Vector3(-3f, 0f, 0.8f)), header.TransformPoint(new Vector3(3f, 0f, 0.8f)) })
                {
                    // The free ground is symmetric about x = 0, so one absolute value covers both
                    // the east and the west side.
                    widest = MathF.Max(widest, MathF.Abs(p.X));
                    southmost = MathF.Min(southmost, p.Z);
                    northmost = MathF.Max(northmost, p.Z);
                }
            }

            Assert.Contains("autopilot on", events);
            Assert.Contains("complete", events);
            Assert.All(EngineObject.FindObjectsOfType<MainTile>().Where(t => t.ParentID == 0), t => Assert.True(t.isHarvested));
            Assert.True(widest <= FreeX, $"the machine reached x = ±{widest:0.0}");
            Assert.True(southmost >= FreeSouth, $"the machine reached z = {southmost:0.0} south of the field");
            Assert.True(northmost <= FreeNorth, $"the machine reached z = {northmost:0.0} north of the field");
        }
        finally
        {
            // Delegates made from the same method on the same list compare equal, so this removes
            // the handler added above.
            GameManager.LevelEvent -= events.Add;
            GameplayScene.AutoPlay = false;
        }
    }

    [Fact]
    public void EnteringTheRipeFieldOffersAutoAndPressingItDrivesUntilThePlayerSteers()
    {
        using var f = new GameplayFixture(1);
        f.Gm.OnClickOK();
        var (harvester, ai, button) = Machine(f);
        Assert.False(button.activeInHierarchy);

        Offer(f, harvester);
        // The offer is raised outside the frame loop; one frame lets the button react to it before
        // it is checked.
        f.Host.Step();
        Assert.True(button.activeInHierarchy, "no AUTO button after driving onto the ripe field");
        f.Click(button);
        f.Run(3f);
        Assert.True(ai.IsDriving);
        Assert.True(f.Gm.ActivePlayer!.IsAIActive);
        Assert.True(harvester.IsWorking);
        Assert.Equal(AutopilotButton.DrivingLabel, button.GetComponentInChildren<Text>()!.text);
        Assert.True(f.Gm.ActivePlayer.speed > 1f);

        // The player steers: the machine is theirs again at once, the work off, AUTO offered again.
        f.Host.PressKey(KeyCode.D);
        f.Run(0.5f);
        Assert.False(ai.IsDriving);
        Assert.False(f.Gm.ActivePlayer.IsAIActive);
        Assert.False(harvester.IsWorking);
        // Waypoints are objects in the scene, so a takeover has to remove the laid path as well as
        // stop the driving.
        Assert.Empty(EngineObject.FindObjectsOfType<WPoint>());
        // Read while D is still down; releasing the key first would let the steering fall back.
        Assert.True(f.Gm.ActivePlayer.steerInput > 0.5f, "the player's steering does not reach the machine");
        f.Host.ReleaseKey(KeyCode.D);
        f.Run(0.2f);
        Assert.True(button.activeInHierarchy);
        Assert.Equal(AutopilotButton.IdleLabel, button.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void ItsKeyPressesAutoToStartAndAgainToStop()
    {
        using var f = new GameplayFixture(1);
        f.Gm.OnClickOK();
        var (harvester, ai, _) = Machine(f);
        Offer(f, harvester);
        f.Host.Step();
        // The key comes from the bindings, so the test holds whichever key the action is bound to.
        f.Host.TapKey(KeyBindings.Get(PlayerAction.Autopilot));
        f.Run(1f);
        Assert.True(ai.IsDriving);

        f.Host.TapKey(KeyBindings.Get(PlayerAction.Autopilot));
        f.Run(0.5f);
        Assert.False(ai.IsDriving);
        Assert.False(harvester.IsWorking);
    }

    [Fact]
    public void APedalHeldWhenAutoIsPressedTakesOverOnlyOncePressedAgain()
    {
        using var f = new GameplayFixture(1);
        f.Gm.OnClickOK();
        var (harvester, ai, _) = Machine(f);
        // W goes down before AUTO is pressed and stays down, so the autopilot must tell a pedal
        // already held from a new press.
        f.Host.PressKey(KeyCode.W);
        f.Run(1f);
        Offer(f, harvester);
        f.Host.Step();
        f.Host.TapKey(KeyBindings.Get(PlayerAction.Autopilot));
        f.Run(1f);
        Assert.True(ai.IsDriving, "the pedal that drove onto the field took the machine straight back");

        // Letting go must not count as a takeover either; only the fresh press that follows ends
        // the driving.
        f.Host.ReleaseKey(KeyCode.W);
        f.Run(1f);
        Assert.True(ai.IsDriving);
        f.Host.PressKey(KeyCode.W);
        f.Run(0.5f);
        Assert.False(ai.IsDriving);
        f.Host.ReleaseKey(KeyCode.W);
    }

    [Fact]
    public void AFullTankRefusesTheAutopilotWithANotice()
    {
        // A first start: the tutorial's first notice waits until the player has closed this one.
        using var f = new GameplayFixture(1);
        f.Gm.OnClickOK();
        var (harvester, ai, button) = Machine(f);
        // Filled before the field is entered, so the press itself meets the full tank.
        harvester.isFilled = true;
        Offer(f, harvester);
        f.Host.Step();
        f.Click(button);
        f.Run(1f);

        // A refusal leaves nothing half started: no driving, no AI flag on the player and no
        // waypoints in the scene.
        Assert.False(ai.IsDriving);
        Assert.False(f.Gm.ActivePlayer!.IsAIActive);
        Assert.Empty(EngineObject.FindObjectsOfType<WPoint>());
        var panel = f.Gm.Notificationpanel!;
        Assert.True(panel.activeSelf, "no notice");
        Assert.Contains(panel.GetComponentsInChildren<Text>(), t => t.text == vo_VehichleAI.TankFullNotice);
    }

    private static (HarvesterController Harvester, vo_VehichleAI Ai, GameObject Button) Machine(GameplayFixture f)
    {
        var go = f.Gm.ActivePlayer!.game_Object;
        // The button is reached through its component, which works while the button object itself
        // is still inactive.
        var button = EngineObject.FindObjectOfType<AutopilotButton>()!.button!;
        return (go.GetComponent<HarvesterController>()!, go.GetComponent<vo_VehichleAI>()!, button);
    }

    /// <summary>What the harvester's collider touching field 0's whole-field volume does.</summary>
    private static void Offer(GameplayFixture f, HarvesterController harvester)
    {
        // Calls the trigger handler directly with the field's own collider, so no test has to
        // drive the machine there first.
        var area = f.Gm.fieldManager!.ActiveFields[0].GetComponent<BoxCollider>()!;
        harvester.OnTriggerEnterForTest(area);
    }
}
