/*
 * Tests how held buttons move a named input axis towards a target at a set rate and how it returns
 * to 0 when they are let go. Tests create a headless kit first, then two buttons that share the
 * Vertical axis, and step a frame so that the buttons are live before the pointer touches them.
 * Pressing and releasing through the kit also runs a frame, so timings measured afterwards start
 * one ramp step late.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.controls;

public class CustomButtonTests
{
    private static (CustomButton Gas, CustomButton Back) Pedals()
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        // Gas pulls the axis to 1 at 2 per second, Back to -1 at 4 per second. The buttons are 200
        // units wide, so they span x 1600 to 1800 and 1350 to 1550 and don't overlap.
        var gas = ControlsKit.Button(canvas, "Gas", "Vertical", 1f, 2f, new Vector2(1600f, 40f));
        var back = ControlsKit.Button(canvas, "Back", "Vertical", -1f, 4f, new Vector2(1350f, 40f));
        return (gas, back);
    }

    [Fact]
    public void HoldingAButtonWithThePointerRampsItsAxisAndReleasingBringsItBack()
    {
        using var kit = new ControlsKit();
        var (gas, _) = Pedals();
        kit.Host.Step();
        Assert.Equal(0f, ControlsKit.Axis("Vertical"));

        kit.Press(gas);
        Assert.True(gas.isHeld);
        var first = ControlsKit.Axis("Vertical");
        // One step adds 2 * 0.02 = 0.04; the range leaves room for a second step.
        Assert.InRange(first, 0.03f, 0.09f); // the first step runs inside the press
        var up = kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 1f);
        // The remaining 0.96 takes 0.48 s at 2 per second. Waiting for exactly 1 also requires the
        // ramp to land on its target without overshooting.
        Assert.InRange(up, 0.4f, 0.5f);
        kit.Run(1f);
        Assert.Equal(1f, ControlsKit.Axis("Vertical")); // held: stays at the target

        kit.Release(gas);
        Assert.False(gas.isHeld);
        var down = kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 0f);
        Assert.InRange(down, 0.4f, 0.5f);
    }

    [Fact]
    public void APressThatSlidesOffTheButtonStillReleasesIt()
    {
        using var kit = new ControlsKit();
        var (gas, _) = Pedals();
        kit.Host.Step();
        kit.Press(gas);
        // This point lies outside both buttons, so the release has to reach the button that was
        // pressed, not whatever is under the pointer.
        kit.Host.MovePointer(new Vector2(400f, 500f));
        kit.Run(0.2f);
        kit.Host.PointerUp(new Vector2(400f, 500f));
        kit.Host.Step();
        Assert.False(gas.isHeld);
        // The wait is itself the check: it fails if the axis hasn't reached 0 within a second.
        kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 0f, 1f);
    }

    [Fact]
    public void AccelerateAndReverseShareOneAxisEachWithItsOwnTargetAndRate()
    {
        using var kit = new ControlsKit();
        var (gas, back) = Pedals();
        kit.Host.Step();
        kit.Press(gas);
        kit.Run(0.2f);
        kit.Release(gas);
        var reached = ControlsKit.Axis("Vertical");
        Assert.InRange(reached, 0.3f, 0.5f);

        kit.Press(back); // rate 4: from about 0.4 to -1 in about 0.35 s
        var toReverse = kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == -1f);
        // The wider margin below allows for the frame already run inside Press.
        Assert.InRange(toReverse, (reached + 1f) / 4f - 0.06f, (reached + 1f) / 4f + 0.02f);
        kit.Release(back);
        var toRest = kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 0f);
        // Going from -1 to 0 at 4 per second takes 0.25 s, less the step run inside Release.
        Assert.InRange(toRest, 0.2f, 0.25f);
        // Two buttons with one axis name must share a single entry.
        Assert.Single(ControlsKit.Controller.Triggers);
    }

    [Fact]
    public void AButtonHiddenWhileHeldLetsGoAndRegistersAfreshWhenShownAgain()
    {
        using var kit = new ControlsKit();
        var (gas, _) = Pedals();
        kit.Host.Step();
        kit.Press(gas);
        kit.Run(0.3f);
        // Kept because showing the button again replaces the entry under this name; the old object
        // is needed for the comparison.
        var entry = ControlsKit.Controller.Triggers["Vertical"];

        gas.gameObject.SetActive(false);
        Assert.False(gas.isHeld);
        kit.SecondsUntil(() => entry.value == 0f, 1f);

        // A value other than 0 is planted so that reading 0 afterwards proves the new registration
        // started afresh.
        InputController.SetValue("Vertical", 0.6f);
        gas.gameObject.SetActive(true);
        Assert.NotSame(entry, ControlsKit.Controller.Triggers["Vertical"]);
        Assert.Equal(0f, ControlsKit.Axis("Vertical"));
    }

    [Fact]
    public void ANonInteractableButtonDoesNotMoveItsAxis()
    {
        using var kit = new ControlsKit();
        var (gas, _) = Pedals();
        gas.interactable = false;
        kit.Host.Step();
        kit.Press(gas);
        kit.Run(0.3f);
        Assert.Equal(0f, ControlsKit.Axis("Vertical"));
        kit.Release(gas);
    }

    [Fact]
    public void TheAxisNameIsTheButtonsOwnFieldNotItsObjectName()
    {
        using var kit = new ControlsKit();
        var (gas, _) = Pedals();
        // Through the interface, name reads and writes the _name field; on the button itself it
        // gives the object's name.
        IButtonAxis axis = gas;
        Assert.Equal("Vertical", axis.name);
        Assert.Equal("Gas", gas.name);
        axis.name = "Throttle";
        Assert.Equal("Throttle", gas._name);
        Assert.Equal("Gas", gas.gameObject.name);
    }
}
