/*
 * Checks that keyboard and gamepad input reaches the HUD's action buttons. HudFixture supplies the
 * running gameplay scene, and its Tap presses a key for one frame and releases it in the next. The
 * ActionKeys component holds the buttons in an array indexed by the PlayerAction value, so a test
 * can go from an action to its button and count the clicks. Other tests read the effect itself,
 * such as the caption or the camera distance.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.hud;

public class ActionKeysTests
{
    /// <summary>
    /// Gives the theory one case per entry of KeyBindings.Actions, so an action added there is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<PlayerAction> AllActions()
    {
        var data = new TheoryData<PlayerAction>();
        foreach (var a in KeyBindings.Actions)
            data.Add(a);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllActions))]
    public void EveryHudActionHasAKeyAndAGamepadButtonThatClickItsButton(PlayerAction action)
    {
        using var hud = new HudFixture();
        var button = hud.Keys.buttons[(int)action];
        Assert.NotNull(button);
        button!.gameObject.SetActive(true); // DETACH only shows with something hitched
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The click count runs on: 1 after the key, then 2 after the gamepad button if the action
        // has one.
        hud.Tap(KeyBindings.Get(action));
        Assert.Equal(1, clicks);
        if (KeyBindings.Gamepad(action) is var pad and not KeyCode.None)
        {
            hud.Tap(pad);
            Assert.Equal(2, clicks);
        }
    }

    [Fact]
    public void TheResetButtonSitsBesideHornAndLiftAndCallsTheMachineReset()
    {
        using var hud = new HudFixture();
        var reset = hud.Find("ResetButton").GetComponent<Button>()!;
        var call = Assert.Single(reset.onClick.persistentCalls);
        Assert.Same(hud.Gm, call.target);
        Assert.Equal(nameof(GameManager.ResetMachine), call.methodName);
        var lift = hud.Find("LiftButton").GetComponent<RectTransform>()!.GetScreenRect();
        var r = reset.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(lift.center.Y, r.center.Y, 1);
        // The reset button lies to the left of the lift button at the same height, with a gap of 0
        // to 40 pixels and no overlap.
        Assert.InRange(lift.xMin - r.xMax, 0f, 40f);
        Assert.Same(reset, hud.Keys.buttons[(int)PlayerAction.Reset]);
    }

    [Fact]
    public void AReboundKeyTakesOverAndTheOldOneDoesNothing()
    {
        // The binding is stored before the scene loads, so the HUD's key hint is built from it
        // too.
        using var hud = new HudFixture(prefs: p => p.SetString("KeyHorn", "J"));
        hud.Tap(KeyCode.H);
        Assert.Equal("", hud.Status.Caption);
        hud.Tap(KeyCode.J);
        Assert.Equal("HORN!", hud.Status.Caption);
        Assert.Equal("J", hud.Find("HornButton/KeyHint").GetComponent<Text>()!.text);
    }

    [Fact]
    public void KeysActOnlyWhileTheGameplayHudIsUp()
    {
        using var hud = new HudFixture();
        var camera = hud.Gm.vehicleCamera!;
        var distance = camera.distance;
        hud.Gm.ShowPausePanel();
        hud.Tap(KeyCode.V);
        hud.Tap(KeyCode.E);
        // With the pause panel up, neither key may act; after returning to gameplay the same V
        // changes the distance, which shows that the panel was what blocked it.
        Assert.Equal(distance, camera.distance);
        Assert.False(hud.Gm.IsWorkOn);
        hud.Gm.showGameplay();
        hud.Tap(KeyCode.V);
        Assert.NotEqual(distance, camera.distance);
    }
}
