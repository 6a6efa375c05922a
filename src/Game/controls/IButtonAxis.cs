namespace Furrow.Game;

/// <summary>A source that drives one named axis of the <see cref="InputController"/> while it is held.</summary>
public interface IButtonAxis
{
    /// <summary>The axis fed (case-sensitive).</summary>
    string name { get; set; }

    /// <summary>The value the axis moves towards while the source is held (axis units, usually -1..1).</summary>
    float axisValue { get; set; }

    /// <summary>Ramp speed, axis units per second, both towards <see cref="axisValue"/> and back to 0.</summary>
    float sensitivity { get; set; }
}
