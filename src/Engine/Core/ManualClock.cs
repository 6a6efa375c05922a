namespace Furrow.Engine;

/// <summary>
/// A clock that moves only when told to: <see cref="Advance"/> by whoever steps the frames. Waits asked for
/// by frame pacing are noted (<see cref="LastWait"/>, <see cref="Waited"/>) and, when
/// <see cref="WaitsAdvance"/> is set, move the clock as a real wait would.
/// </summary>
public sealed class ManualClock : IHostClock
{
    public double Now { get; private set; }

    /// <summary>Whether a wait moves the clock (off for a headless host, whose frame lengths already include it).</summary>
    public bool WaitsAdvance { get; set; }

    /// <summary>Seconds of the last wait asked for (0 when the last frame asked for none).</summary>
    public double LastWait { get; private set; }

    /// <summary>Seconds of every wait asked for so far.</summary>
    public double Waited { get; private set; }

    /// <summary>Waits asked for so far.</summary>
    public int Waits { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds > 0)
            Now += seconds;
    }

    public void Wait(double seconds)
    {
        LastWait = seconds;
        Waited += seconds;
        Waits++;
        if (WaitsAdvance)
            Advance(seconds);
    }

    /// <summary>Called by the host at the start of each frame, so <see cref="LastWait"/> is that frame's.</summary>
    internal void BeginFrame() => LastWait = 0;
}
