using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Drives the <see cref="InputController"/>'s axes from the keyboard and gamepad (the engine's raw
/// "Horizontal": A/D, arrows, left stick; "Vertical": W/S, arrows, stick, triggers) the way a held
/// on-screen button does, with the same ramps. Keys are read at the point of the frame where on-screen
/// presses arrive. The last press on an axis wins; letting go hands the axis back to an on-screen source
/// still held, or ramps it to 0.
/// </summary>
public class KeyboardAxisInput : Behaviour
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    /// <summary>Steering ramp, axis units per second (3: full lock in a third of a second).</summary>
    public float steerSensitivity = 3f;

    /// <summary>Throttle ramp, axis units per second.</summary>
    public float throttleSensitivity = 2f;

    /// <summary>Stick readings below this (absolute) count as released.</summary>
    public float deadZone = 0.1f;

    private AxisChannel? _steer;
    private AxisChannel? _throttle;
    private Runtime? _runtime;
    private Action? _onInput;

    protected override void OnEnable()
    {
        _steer = new AxisChannel(horizontalAxis, steerSensitivity);
        _throttle = new AxisChannel(verticalAxis, throttleSensitivity);
        _runtime = Runtime.Current;
        _onInput ??= ReadInput;
        if (_runtime is not null)
            _runtime.InputPhase += _onInput;
    }

    protected override void OnDisable()
    {
        if (_runtime is not null && _onInput is not null)
            _runtime.InputPhase -= _onInput;
        _runtime = null;
        if (Alive(InputController.instance))
        {
            Release(InputController.instance!, _steer);
            Release(InputController.instance!, _throttle);
        }
    }

    private void ReadInput()
    {
        if (!IsAlive || !isActiveAndEnabled)
            return;
        try
        {
            var controller = InputController.Instance;
            Feed(controller, _steer!, Input.GetAxisRaw(_steer!.name));
            Feed(controller, _throttle!, Input.GetAxisRaw(_throttle!.name));
        }
        catch (Exception e)
        {
            Debug.LogError($"{name} ({nameof(KeyboardAxisInput)}): {e}");
        }
    }

    private void Feed(InputController controller, AxisChannel channel, float raw)
    {
        if (MathF.Abs(raw) < deadZone)
            raw = 0f;
        if (!controller.Triggers.TryGetValue(channel.name, out var entry))
        {
            if (raw == 0f)
            {
                channel.held = false;
                channel.ramp = null;
                return;
            }
            controller.Register(channel);
            entry = controller.Triggers[channel.name];
        }

        var fresh = entry != channel.entry;
        if (fresh)
        {
            // A new registration reset the axis; a ramp of ours works on the old entry.
            StopRamp(controller, channel);
            channel.entry = entry;
        }

        if (raw != 0f)
        {
            var pressed = !channel.held || raw != channel.axisValue || fresh;
            channel.axisValue = raw;
            channel.held = true;
            // Another source pressed since our ramp started: the newer press wins until it lets go.
            if (channel.Ramping && entry.coStart != channel.ramp)
                StopRamp(controller, channel);
            var otherHeld = controller.HeldOther(channel.name, channel) is not null;
            if (!channel.Ramping && entry.value != raw && (pressed || !otherHeld))
            {
                // A ramp of an earlier press still heading elsewhere would cancel ours out.
                if (pressed && entry.coStart is { IsDone: false } earlier)
                    controller.StopCoroutine(earlier);
                controller.OnPointerDown(channel);
                channel.ramp = entry.coStart;
            }
        }
        else if (channel.held)
        {
            Release(controller, channel);
        }
    }

    private static void Release(InputController controller, AxisChannel? channel)
    {
        if (channel is null || !channel.held)
            return;
        channel.held = false;
        StopRamp(controller, channel);
        var other = controller.HeldOther(channel.name, channel);
        if (other is null)
        {
            controller.OnPointerUp(channel);
            return;
        }
        // An on-screen source still holds the axis: bring it back to that source's target.
        controller.OnPointerUp(channel);
        controller.OnPointerDown(other);
    }

    private static void StopRamp(InputController controller, AxisChannel channel)
    {
        if (channel.Ramping)
            controller.StopCoroutine(channel.ramp);
        channel.ramp = null;
    }
}
