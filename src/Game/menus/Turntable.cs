using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Turns its object about the vertical axis at a steady rate, in game time (a showroom plinth).</summary>
public class Turntable : Behaviour
{
    /// <summary>Degrees per second; positive turns clockwise seen from above.</summary>
    public float degreesPerSecond = 12f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
