/*
 * Checks how the vehicle's input component turns axis values into throttle, brake, steering and
 * handbrake. Most tests register the axes and write them with SetValue, so no ramp blurs the
 * numbers, then step the host and read the fields of a FakeVehicle. Steering and throttle come
 * from the controller's table, the handbrake from the host's standard "Jump" axis. The remaining
 * tests settle which vehicle is driven and when nothing may be written to it.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.controls;

public class VehicleInputTests
{
    /// <summary>Registers the two axes, sets them and the standard "Jump" axis, and runs one fixed step.</summary>
    private static FakeVehicle Drive(ControlsKit kit, float speed, float steerAxis, float throttleAxis, float jump)
    {
        var (vehicle, _) = FakeVehicle.WithInput();
        vehicle.speed = speed;
        // Registration has to come before SetValue, which ignores names that have no entry.
        ControlsKit.Controller.Register(new Source("Horizontal", 1f, 1f));
        ControlsKit.Controller.Register(new Source("Vertical", 1f, 1f));
        InputController.SetValue("Horizontal", steerAxis);
        InputController.SetValue("Vertical", throttleAxis);
        kit.Host.SetAxis("Jump", jump);
        kit.Host.Step();
        return vehicle;
    }

    /// <summary>
    /// An axis that agrees with the direction of travel becomes throttle with its sign; one that
    /// opposes it becomes brake, as a positive amount, with throttle 0. Travel counts only beyond
    /// 0.1 either way: at speed 0.11 an axis of -0.5 gives brake 0.5, at 0.1 it gives throttle
    /// -0.5.
    /// </summary>
    [Theory]
    // speed, throttle axis -> throttle, brake
    [InlineData(0f, -0.5f, -0.5f, 0f)] // standing, reverse pedal: drive backwards
    [InlineData(-2f, 0.8f, 0f, 0.8f)] // rolling backwards, forward pedal: stop the roll first
    [InlineData(5f, -0.3f, 0f, 0.3f)] // moving forward, reverse pedal: brake
    [InlineData(5f, 0.7f, 0.7f, 0f)]
    [InlineData(0f, 0.6f, 0.6f, 0f)]
    [InlineData(-2f, -1f, -1f, 0f)] // already going backwards: keep driving back
    [InlineData(0.1f, -0.5f, -0.5f, 0f)] // 0.1 is not moving forward yet
    [InlineData(0.11f, -0.5f, 0f, 0.5f)]
    [InlineData(-0.1f, 0.5f, 0.5f, 0f)] // -0.1 is not rolling back yet
    [InlineData(-0.11f, 0.5f, 0f, 0.5f)]
    [InlineData(0f, 0.1f, 0f, 0f)] // pedals at 0.1 or less are ignored at a standstill
    [InlineData(0f, -0.1f, 0f, 0f)]
    [InlineData(3f, 0.05f, 0.05f, 0f)] // ... but not while moving forward
    [InlineData(0f, 2f, 1f, 0f)] // axes past full count as full
    [InlineData(4f, -3f, 0f, 1f)]
    public void TheThrottleAxisSplitsIntoThrottleAndBrakeByTheDirectionOfTravel(float speed, float axis, float throttle, float brake)
    {
        using var kit = new ControlsKit();
        var vehicle = Drive(kit, speed, 0f, axis, 0f);
        Assert.Equal(throttle, vehicle.throttleInput, 5);
        Assert.Equal(brake, vehicle.brakeInput, 5);
    }

    /// <summary>
    /// Steering keeps its sign and is held to -1..1, while the handbrake is held to 0..1, so a jump
    /// axis of -0.5 gives 0 and not -0.5. Columns: steer axis, steering, jump axis, handbrake.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f, 1f, 1f)]
    [InlineData(1.7f, 1f, 0.3f, 0.3f)]
    [InlineData(-3f, -1f, -0.5f, 0f)]
    [InlineData(-0.25f, -0.25f, 0f, 0f)]
    public void SteeringAndHandbrakeAreClampedToTheirRanges(float steerAxis, float steer, float jump, float handbrake)
    {
        using var kit = new ControlsKit();
        var vehicle = Drive(kit, 0f, steerAxis, 0f, jump);
        Assert.Equal(steer, vehicle.steerInput, 5);
        Assert.Equal(handbrake, vehicle.handbrakeInput, 5);
    }

    [Fact]
    public void SpaceHoldsTheHandbrakeThroughTheStandardJumpAxis()
    {
        using var kit = new ControlsKit();
        var (vehicle, _) = FakeVehicle.WithInput();
        kit.Host.PressKey(KeyCode.Space);
        // More than 0 s means the handbrake was not already on when the key went down.
        Assert.True(kit.SecondsUntil(() => vehicle.handbrakeInput == 1f, 2f) > 0f);
        kit.Host.ReleaseKey(KeyCode.Space);
        kit.SecondsUntil(() => vehicle.handbrakeInput == 0f, 2f);
    }

    [Fact]
    public void AnEmptyTargetTakesTheVehicleOnItsOwnObjectAndASetOneIsDrivenInstead()
    {
        using var kit = new ControlsKit();
        ControlsKit.Controller.Register(new Source("Vertical", 1f, 1f));
        InputController.SetValue("Vertical", 0.5f);
        var (own, input) = FakeVehicle.WithInput("Own");
        kit.Host.Step();
        // The empty target is filled in on the component itself, so it can be read back after a
        // step.
        Assert.Same(own, input.target);
        Assert.Equal(0.5f, own.throttleInput);

        var other = new GameObject("Other").AddComponent<FakeVehicle>();
        // The target is set while the component is added, before it could look for a vehicle on
        // "Remote", which has none.
        var remote = new GameObject("Remote").AddComponent<vo_VehicleInput>(v => v.target = other);
        InputController.SetValue("Vertical", -0.4f);
        kit.Host.Step();
        Assert.Same(other, remote.target);
        Assert.Equal(-0.4f, other.throttleInput);

        // Custom axis names read other axes.
        ControlsKit.Controller.Register(new Source("Throttle2", 1f, 1f));
        InputController.SetValue("Throttle2", 0.9f);
        // The axis name can change while the component runs: the next step already reads the new
        // axis.
        remote.throttleAndBrakeAxis = "Throttle2";
        kit.Host.Step();
        Assert.Equal(0.9f, other.throttleInput);
        // The first vehicle's component still reads "Vertical", last set to -0.4, so renaming the
        // axis on one component leaves the other alone.
        Assert.Equal(-0.4f, own.throttleInput);
    }

    [Fact]
    public void NothingIsWrittenWithoutAVehicleOrWhileTheAutopilotDrives()
    {
        using var kit = new ControlsKit();
        ControlsKit.Controller.Register(new Source("Vertical", 1f, 1f));
        InputController.SetValue("Vertical", 1f);
        // This object has no vehicle at all; its component must get through the steps without an
        // error, which the check on Errors covers.
        new GameObject("Lonely").AddComponent<vo_VehicleInput>();
        var (vehicle, _) = FakeVehicle.WithInput();
        vehicle.IsAIActive = true;
        // The value differs from the axis, which stands at 1, so a single write by the input
        // component would show.
        vehicle.throttleInput = -0.2f; // what the autopilot wrote
        kit.Host.Step(3);
        Assert.Equal(-0.2f, vehicle.throttleInput);
        Assert.Empty(kit.Host.Errors);

        // The axis has not changed, so the 1 arriving now shows that the flag alone held the
        // writes back.
        vehicle.IsAIActive = false;
        kit.Host.Step();
        Assert.Equal(1f, vehicle.throttleInput);
    }

    [Fact]
    public void UnregisteredAxesReadAsZero()
    {
        using var kit = new ControlsKit();
        var (vehicle, _) = FakeVehicle.WithInput();
        // Starting from 0.5 proves that the zeros are written each step and not just left over.
        vehicle.throttleInput = 0.5f;
        vehicle.steerInput = 0.5f;
        kit.Host.Step();
        Assert.Equal(0f, vehicle.throttleInput);
        Assert.Equal(0f, vehicle.steerInput);
    }
}
