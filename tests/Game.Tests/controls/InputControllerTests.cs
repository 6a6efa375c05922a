/*
 * Exercises the controller that turns presses into axis values: pressing a source ramps the entry
 * of its name towards the source's target, and letting go ramps it back to 0. A source has to be
 * registered first, because that creates the entry in Triggers, keyed by name, which presses,
 * writes and reads all look up. The tests call the pointer methods directly and then step the
 * host, since ramps advance with its frames. Every test builds its own ControlsKit before touching
 * the controller and disposes it at the end.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.controls;

public class InputControllerTests
{
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(-1f, 3f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.8f)]
    public void AHeldSourceReachesItsTargetInTargetOverSensitivitySecondsAndAReleasedOneComesBackAsFast(float target, float sensitivity)
    {
        using var kit = new ControlsKit();
        var source = new Source("Vertical", target, sensitivity);
        var controller = ControlsKit.Controller;
        controller.Register(source);
        // Sensitivity is a rate in axis units per second, so a target of -1 at 3 takes 1 / 3 =
        // 0.333 s. Abs keeps the time positive for negative targets.
        var expected = MathF.Abs(target) / sensitivity;

        controller.OnPointerDown(source);
        var entry = controller.Triggers["Vertical"];
        // The exact comparison needs a ramp that lands on the target itself; one that overshot or
        // only came close would never satisfy it.
        var up = kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == target);
        // The value changes only once a frame, so the arrival is known to within a few steps, not
        // exactly.
        Assert.InRange(up, expected - 2 * ControlsKit.Step, expected + ControlsKit.Step);
        kit.Host.Step();
        Assert.True(entry.coStart!.IsDone); // the ramp ends once it holds the target
        kit.Run(0.5f);
        Assert.Equal(target, ControlsKit.Axis("Vertical"));

        controller.OnPointerUp(source);
        var down = kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 0f);
        Assert.InRange(down, expected - 2 * ControlsKit.Step, expected + ControlsKit.Step);
        kit.Host.Step();
        Assert.True(entry.coEnd!.IsDone);
        // A press and a release work on the entry that registration made; neither replaces it.
        Assert.Same(entry, controller.Triggers["Vertical"]);
    }

    [Fact]
    public void ReleasingBeforeTheTargetStopsTheRampUpAndRampsDownFromWhereItGot()
    {
        using var kit = new ControlsKit();
        var source = new Source("Horizontal", 1f, 1f);
        var controller = ControlsKit.Controller;
        controller.Register(source);
        controller.OnPointerDown(source);
        kit.Run(0.3f);
        var reached = ControlsKit.Axis("Horizontal");
        // At 1 unit per second, 0.3 s gives about 0.3, with a little room for whole frames.
        Assert.InRange(reached, 0.28f, 0.34f);

        controller.OnPointerUp(source);
        // No frame runs between the release and this check, so OnPointerUp itself has to stop the
        // ramp up. Left running, it would pull against the ramp down.
        Assert.True(controller.Triggers["Horizontal"].coStart!.IsDone);
        var values = kit.Record("Horizontal", 10);
        Assert.True(values[0] < reached);
        for (var i = 1; i < values.Count; i++)
            Assert.True(values[i] < values[i - 1], "keeps falling at the source's rate");
        // The tenth sample lies eleven steps below the start, so the fall is one step ahead of the
        // sample count.
        Assert.Equal(reached - 11 * ControlsKit.Step, values[^1], 3);
        var rest = kit.SecondsUntil(() => ControlsKit.Axis("Horizontal") == 0f);
        // With steps of 1/60 s about 0.3 - 11/60 = 0.117 is left, which takes as many seconds at 1
        // unit per second.
        Assert.InRange(rest, 0.06f, 0.12f);
    }

    [Fact]
    public void ASourceWithSensitivityZeroNeverMovesAndItsRampRunsUntilTheReleaseStopsIt()
    {
        using var kit = new ControlsKit();
        var source = new Source("Vertical", 1f, 0f);
        var controller = ControlsKit.Controller;
        controller.Register(source);
        controller.OnPointerDown(source);
        kit.Run(1f);
        var entry = controller.Triggers["Vertical"];
        Assert.Equal(0f, entry.value);
        // Each frame adds 0, so the value never meets the target and the ramp cannot end by
        // itself.
        Assert.False(entry.coStart!.IsDone);

        controller.OnPointerUp(source);
        kit.Host.Step();
        Assert.True(entry.coStart.IsDone);
        // The ramp down has the same zero rate but ends at once, because the value is already 0.
        Assert.True(entry.coEnd!.IsDone);
    }

    [Fact]
    public void RegisteringAgainLeavesOneEntryThatRestartsAtZeroAndSourcesOfOneNameShareIt()
    {
        using var kit = new ControlsKit();
        var accelerate = new Source("Vertical", 1f, 5f);
        var reverse = new Source("Vertical", -1f, 5f);
        var controller = ControlsKit.Controller;
        controller.Register(accelerate);
        controller.Register(reverse);
        Assert.Single(controller.Triggers);
        var shared = controller.Triggers["Vertical"];

        controller.OnPointerDown(accelerate);
        kit.Run(0.4f);
        Assert.Equal(1f, shared.value);
        controller.OnPointerUp(accelerate);
        controller.OnPointerDown(reverse); // the reverse ramp stops the ramp down and heads for -1
        // From 1 to -1 is 2 units, 0.4 s at 5 per second, so 0.6 s is enough to arrive.
        kit.Run(0.6f);
        Assert.Equal(-1f, shared.value);
        Assert.Same(shared, controller.Triggers["Vertical"]);

        controller.Register(accelerate);
        Assert.Single(controller.Triggers);
        // Registering a name again swaps in a new entry, so a reference kept from before no longer
        // follows the axis.
        Assert.NotSame(shared, controller.Triggers["Vertical"]);
        Assert.Equal(0f, ControlsKit.Axis("Vertical"));
    }

    [Fact]
    public void UnregisteredNamesReadZeroAndIgnoreWritesPressesAndReleases()
    {
        using var kit = new ControlsKit();
        var controller = ControlsKit.Controller;
        controller.Register(new Source("Vertical", 1f, 1f));
        Assert.Equal(0f, InputController.AxisInput("Missing"));

        InputController.SetValue("Missing", 0.7f);
        InputController.SetValue("vertical", 0.7f); // names are case-sensitive
        var stranger = new Source("Missing", 1f, 5f);
        controller.OnPointerDown(stranger);
        kit.Run(0.2f);
        controller.OnPointerUp(stranger);
        kit.Run(0.2f);
        // The key list shows that neither the writes nor the stranger's press added an entry.
        Assert.Equal(new[] { "Vertical" }, controller.Triggers.Keys);
        Assert.Equal(0f, ControlsKit.Axis("Vertical"));
        Assert.Equal(0f, InputController.AxisInput("Missing"));

        // A write to a registered name does arrive, so the zeros above come from the names and not
        // from SetValue doing nothing.
        InputController.SetValue("Vertical", 0.7f);
        Assert.Equal(0.7f, ControlsKit.Axis("Vertical"));
    }

    [Fact]
    public void DisablingTheControllerEmptiesTheTableAndLaterPressesDoNothing()
    {
        using var kit = new ControlsKit();
        var controller = ControlsKit.Controller;
        var source = new Source("Horizontal", 1f, 5f);
        controller.Register(source);
        controller.OnPointerDown(source);
        kit.Run(0.1f);
        Assert.True(ControlsKit.Axis("Horizontal") > 0f);

        // The source is still pressed and its ramp is under way, so disabling has to cope with a
        // running ramp as well as clear the entries.
        controller.enabled = false;
        Assert.Empty(controller.Triggers);
        Assert.Equal(0f, ControlsKit.Axis("Horizontal"));
        controller.enabled = true;
        // Enabling does not bring the entries back: without a new Register the press finds no
        // entry for its name.
        controller.OnPointerDown(source);
        controller.OnPointerUp(source);
        kit.Run(0.2f);
        Assert.Empty(controller.Triggers);
    }

    [Fact]
    public void TheControllerOutlivesASceneChangeAndTheNewScenesButtonsRegisterWithIt()
    {
        using var kit = new ControlsKit();
        SceneManager.RegisterScene("Controls A", _ => ControlsKit.Button(Furrow.Engine.UI.CreateCanvas(), "Gas", "Vertical", 1f, 2f, Vector2.Zero));
        SceneManager.RegisterScene("Controls B", _ => ControlsKit.Button(Furrow.Engine.UI.CreateCanvas(), "Steer", "Horizontal", 1f, 2f, Vector2.Zero));
        SceneManager.LoadScene("Controls A");
        kit.Host.Step(2);
        var controller = InputController.instance;
        Assert.NotNull(controller);
        Assert.True(controller!.Triggers.ContainsKey("Vertical"));

        SceneManager.LoadScene("Controls B");
        kit.Host.Step(2);
        Assert.Same(controller, InputController.Instance);
        Assert.True(controller.IsAlive);
        Assert.True(controller.Triggers.ContainsKey("Horizontal"));
        // The second scene's button must find the surviving controller; a second one would split
        // the axes between two tables.
        Assert.Single(EngineObject.FindObjectsOfType<InputController>());
    }
}
