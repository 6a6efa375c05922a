/*
 * Checks that keys and gamepad axes drive the same named axes as the on-screen buttons, with the
 * same ramps, and that the two kinds of input share an axis without fighting. A test builds a
 * ControlsKit, adds the keyboard component through the Keyboard helper, feeds keys, stick or
 * pointer through the host and steps it until the axis arrives. Where a key and a button meet on
 * one axis, the newer press wins, and letting it go returns the axis to the one still held. The
 * last test follows the values on into a vehicle.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.controls;

public class KeyboardAxisInputTests
{
    /// <summary>
    /// The callback sets both rates, in axis units per second, while the component is being added.
    /// Call it after the ControlsKit is built, as the tests do, so that the object belongs to that
    /// kit's host.
    /// </summary>
    private static KeyboardAxisInput Keyboard(float steer = 3f, float throttle = 2f) =>
        new GameObject("Keys").AddComponent<KeyboardAxisInput>(k =>
        {
            k.steerSensitivity = steer;
            k.throttleSensitivity = throttle;
        });

    [Theory]
    [InlineData(KeyCode.D, "Horizontal", 1f)]
    [InlineData(KeyCode.RightArrow, "Horizontal", 1f)]
    [InlineData(KeyCode.A, "Horizontal", -1f)]
    [InlineData(KeyCode.LeftArrow, "Horizontal", -1f)]
    [InlineData(KeyCode.W, "Vertical", 1f)]
    [InlineData(KeyCode.UpArrow, "Vertical", 1f)]
    [InlineData(KeyCode.S, "Vertical", -1f)]
    [InlineData(KeyCode.DownArrow, "Vertical", -1f)]
    public void AHeldKeyRampsItsAxisLikeAHeldButtonAndReleasedGoesBackToZero(KeyCode key, string axis, float target)
    {
        using var kit = new ControlsKit();
        // Both rates are 3 so that one time range fits steering and throttle keys alike: 1 / 3 =
        // 0.333 s each way.
        Keyboard(steer: 3f, throttle: 3f);
        kit.Host.Step();
        Assert.Equal(0f, ControlsKit.Axis(axis));

        kit.Host.PressKey(key);
        var up = kit.SecondsUntil(() => ControlsKit.Axis(axis) == target, 2f);
        Assert.InRange(up, 0.3f, 0.34f);
        kit.Run(0.5f);
        Assert.Equal(target, ControlsKit.Axis(axis));

        kit.Host.ReleaseKey(key);
        var down = kit.SecondsUntil(() => ControlsKit.Axis(axis) == 0f, 2f);
        Assert.InRange(down, 0.3f, 0.34f);
    }

    [Fact]
    public void KeysAndOnScreenButtonsProduceTheSameRampStepForStep()
    {
        // Each local function builds and disposes its own kit, and they run one after the other,
        // so no axis state passes from one recording to the next.
        List<float> WithKey()
        {
            using var kit = new ControlsKit();
            Keyboard(throttle: 2f);
            kit.Host.Step();
            kit.Host.PressKey(KeyCode.W);
            var values = kit.Record("Vertical", 30);
            kit.Host.ReleaseKey(KeyCode.W);
            values.AddRange(kit.Record("Vertical", 30));
            return values;
        }

        List<float> WithButton()
        {
            using var kit = new ControlsKit();
            // Target 1 and sensitivity 2 match what the W key uses, which the comparison depends
            // on.
            var gas = ControlsKit.Button(Furrow.Engine.UI.CreateCanvas(), "Gas", "Vertical", 1f, 2f, new Vector2(100f, 100f));
            kit.Host.Step();
            kit.Host.PointerDown(ControlsKit.Centre(gas));
            var values = kit.Record("Vertical", 30);
            kit.Host.PointerUp(ControlsKit.Centre(gas));
            values.AddRange(kit.Record("Vertical", 30));
            return values;
        }

        var keys = WithKey();
        // The lists are compared without a tolerance, so both inputs must start moving on the same
        // frame as well as at the same rate.
        Assert.Equal(WithButton(), keys);
        // Thirty frames of 1/60 s at 2 units per second make exactly 1, so the last held sample is
        // the first that can be full.
        Assert.Equal(1f, keys[29]);
        Assert.Equal(0f, keys[^1]);
    }

    [Fact]
    public void TheGamepadStickDrivesTheAxisToItsDeflectionAndIgnoresDrift()
    {
        using var kit = new ControlsKit();
        Keyboard(steer: 3f);
        kit.Host.Input.SetGamepadAxis("LeftStickX", 0.05f);
        kit.Run(0.5f);
        // A deflection of 0.05 counts as a stick at rest; followed, it would have moved the axis
        // within the half second.
        Assert.Equal(0f, ControlsKit.Axis("Horizontal"));

        kit.Host.Input.SetGamepadAxis("LeftStickX", 0.5f);
        var up = kit.SecondsUntil(() => ControlsKit.Axis("Horizontal") == 0.5f, 2f);
        // The stick's position is the target and the rate stays at 3, so half deflection takes 0.5
        // / 3 = 0.167 s.
        Assert.InRange(up, 0.14f, 0.18f);
        kit.Host.Input.SetGamepadAxis("LeftStickX", -0.8f);
        kit.SecondsUntil(() => ControlsKit.Axis("Horizontal") == -0.8f, 2f);

        kit.Host.Input.SetGamepadAxis("RightTrigger", 1f);
        kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 1f, 2f);
        kit.Host.Input.SetGamepadAxis("RightTrigger", 0f);
        kit.Host.Input.SetGamepadAxis("LeftStickX", 0f);
        kit.SecondsUntil(() => ControlsKit.Axis("Horizontal") == 0f && ControlsKit.Axis("Vertical") == 0f, 2f);
    }

    [Fact]
    public void LettingGoOfAKeyHandsTheAxisBackToAButtonStillHeld()
    {
        using var kit = new ControlsKit();
        Keyboard(throttle: 2f);
        var gas = ControlsKit.Button(Furrow.Engine.UI.CreateCanvas(), "Gas", "Vertical", 1f, 2f, new Vector2(100f, 100f));
        kit.Host.Step();
        kit.Press(gas);
        kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 1f);

        kit.Host.PressKey(KeyCode.S); // the newer press wins
        kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == -1f);
        kit.Host.ReleaseKey(KeyCode.S);
        // Nothing presses the button again here: the axis has to return to it because it was never
        // let go.
        kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 1f);
        kit.Run(0.5f);
        Assert.Equal(1f, ControlsKit.Axis("Vertical"));

        kit.Release(gas);
        kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 0f);
        // The extra time would show a forgotten key or button pulling the axis away from 0 again.
        kit.Run(0.5f);
        Assert.Equal(0f, ControlsKit.Axis("Vertical"));
    }

    [Fact]
    public void ReleasingAButtonHandsTheAxisBackToAKeyStillHeld()
    {
        using var kit = new ControlsKit();
        Keyboard(throttle: 2f);
        var back = ControlsKit.Button(Furrow.Engine.UI.CreateCanvas(), "Back", "Vertical", -1f, 2f, new Vector2(100f, 100f));
        kit.Host.Step();
        kit.Host.PressKey(KeyCode.W);
        kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 1f);

        kit.Press(back);
        kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == -1f);
        kit.Run(0.3f);
        Assert.Equal(-1f, ControlsKit.Axis("Vertical")); // the key does not fight the newer press

        // W has been down throughout, so the axis must climb back to 1 without a new key press.
        kit.Release(back);
        kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 1f);
        kit.Host.ReleaseKey(KeyCode.W);
        kit.SecondsUntil(() => ControlsKit.Axis("Vertical") == 0f);
    }

    [Fact]
    public void KeysKeepDrivingAfterTheButtonsRegisterTheirAxisAgain()
    {
        using var kit = new ControlsKit();
        Keyboard(steer: 3f);
        var right = ControlsKit.Button(Furrow.Engine.UI.CreateCanvas(), "Right", "Horizontal", 1f, 3f, new Vector2(100f, 100f));
        kit.Host.Step();
        kit.Host.PressKey(KeyCode.A);
        kit.SecondsUntil(() => ControlsKit.Axis("Horizontal") == -1f);

        right.gameObject.SetActive(false);
        right.gameObject.SetActive(true); // a layout switch: the axis restarts at 0
        Assert.Equal(0f, ControlsKit.Axis("Horizontal"));
        // The key is still down but the axis lost its value, so the keyboard has to start the ramp
        // again: 1 / 3 s, well within the second.
        kit.SecondsUntil(() => ControlsKit.Axis("Horizontal") == -1f, 1f);
    }

    [Fact]
    public void DisablingTheKeyboardWhileAKeyIsHeldLetsTheAxisReturnToZero()
    {
        using var kit = new ControlsKit();
        var keys = Keyboard();
        kit.Host.PressKey(KeyCode.D);
        kit.Run(0.2f);
        // 0.2 s at 3 per second gives about 0.6, so the key is caught in the middle of its ramp.
        Assert.True(ControlsKit.Axis("Horizontal") > 0.5f);

        keys.gameObject.SetActive(false); // the gameplay HUD hidden by a panel
        // D is never released, so the return to 0 can only come from the component being switched
        // off.
        kit.SecondsUntil(() => ControlsKit.Axis("Horizontal") == 0f, 1f);
        kit.Run(0.5f);
        Assert.Equal(0f, ControlsKit.Axis("Horizontal"));
    }

    [Fact]
    public void HeldKeysDriveTheVehicleThroughItsInputComponent()
    {
        using var kit = new ControlsKit();
        Keyboard(steer: 3f, throttle: 2f);
        var (vehicle, _) = FakeVehicle.WithInput();
        kit.Host.PressKey(KeyCode.W);
        kit.Host.PressKey(KeyCode.D);
        // Long enough for both axes: throttle needs 1 / 2 = 0.5 s and steering 1 / 3 s.
        kit.Run(0.6f);
        Assert.Equal(1f, vehicle.throttleInput);
        Assert.Equal(1f, vehicle.steerInput);

        // The vehicle must count as moving forward, or the negative axis would drive it backwards
        // instead of braking.
        vehicle.speed = 4f;
        kit.Host.ReleaseKey(KeyCode.W);
        kit.Host.PressKey(KeyCode.S); // from +1 to -1 at 2 per second: braking once past 0
        kit.Run(0.8f);
        Assert.Equal(0f, vehicle.throttleInput);
        // After 0.8 s the axis is at 1 - 2 * 0.8 = -0.6, which reaches the vehicle as a brake of
        // 0.6 and no throttle.
        Assert.InRange(vehicle.brakeInput, 0.55f, 0.65f);
    }
}
