using System.Diagnostics;

namespace Furrow.Engine;

/// <summary>The machine's monotonic clock; waits sleep most of the way and spin the last millisecond for accuracy.</summary>
public sealed class SystemClock : IHostClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;

    public void Wait(double seconds)
    {
        if (seconds <= 0)
            return;
        var until = Now + seconds;
        // A sleep can overshoot by a scheduler tick; the last stretch is spun.
        var sleepMs = (int)((seconds - 0.002) * 1000);
        if (sleepMs > 0)
            Thread.Sleep(sleepMs);
        while (Now < until)
            Thread.SpinWait(64);
    }
}
