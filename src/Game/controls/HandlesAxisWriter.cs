using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Feeds a <see cref="HandlesController"/>'s pedal and steering readings into the named axes the vehicle
/// reads. It writes only while a reading is off zero (and once more when it gets back there), so the
/// axes are free for the keyboard while the sliders rest.
/// </summary>
public class HandlesAxisWriter : Behaviour
{
    /// <summary>The sliders read; left empty, the controller on this object.</summary>
    public HandlesController? handles;

    /// <summary>Axis given the pedal reading (<see cref="HandlesController.Vertical"/>).</summary>
    public string verticalAxis = "Vertical";

    /// <summary>Axis given the steering reading (<see cref="HandlesController.Horizontal"/>).</summary>
    public string horizontalAxis = "Horizontal";

    private AxisChannel? _vertical;
    private AxisChannel? _horizontal;

    protected override void OnEnable()
    {
        if (!Alive(handles))
            handles = GetComponent<HandlesController>();
        if (!Alive(handles))
            return;
        var controller = InputController.Instance;
        if (Alive(handles!.RaceSlider))
        {
            _vertical = new AxisChannel(verticalAxis, 0f);
            controller.Register(_vertical);
        }
        if (Alive(handles.SteerSlider))
        {
            _horizontal = new AxisChannel(horizontalAxis, 0f);
            controller.Register(_horizontal);
        }
    }

    protected override void FixedUpdate()
    {
        if (!Alive(handles))
            return;
        if (_vertical is not null)
            Write(_vertical, handles!.Vertical);
        if (_horizontal is not null)
            Write(_horizontal, handles!.Horizontal);
    }

    private static void Write(AxisChannel channel, float value)
    {
        if (value != 0f || channel.written != 0f)
            InputController.SetValue(channel.name, value);
        channel.written = value;
    }
}
