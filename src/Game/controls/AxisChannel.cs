using Furrow.Engine;

namespace Furrow.Game;

/// <summary>An axis source made in code (keys, sliders), with what its owner remembers of its ramp.</summary>
internal sealed class AxisChannel : IButtonAxis
{
    public AxisChannel(string name, float sensitivity)
    {
        this.name = name;
        this.sensitivity = sensitivity;
    }

    public string name { get; set; }

    public float axisValue { get; set; }

    public float sensitivity { get; set; }

    /// <summary>The owner holds the axis.</summary>
    public bool held;

    /// <summary>The ramp-up this channel started last (null once it is given up).</summary>
    public Coroutine? ramp;

    /// <summary>The entry the channel last worked on; a new registration replaces it.</summary>
    public InputController.AxisValue? entry;

    /// <summary>Last value written straight into the axis.</summary>
    public float written;

    public bool Ramping => ramp is not null && !ramp.IsDone;
}
