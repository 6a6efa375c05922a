/*
 * Holds one runtime's clock values as plain fields without checks; the ranges for step, cap and
 * scale are kept by the setters of Time.
 */
namespace Furrow.Engine;

/// <summary>The clocks of one runtime; read through <see cref="Time"/>.</summary>
internal sealed class TimeState
{
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public float TimeScale = 1f;

    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double Time;
    public double UnscaledTime;
    public double FixedTime;
    public double RealtimeSinceStartup;
    public double Accumulator;
    public int FrameCount;
    public bool InFixedStep;
}
