using System.Runtime.CompilerServices;
using System.Text;

namespace Furrow.Engine;

/// <summary>
/// What the last second of frames cost, for the on-screen timings and the exit summary: frame time
/// (median and 95th percentile, milliseconds from one frame's start to the next), the last frame's draw
/// calls, instances and triangles, physics milliseconds per fixed step, and managed bytes allocated per
/// frame on the main thread. The host feeds it once per frame; it allocates nothing while it runs
/// (fixed rings, one scratch array for the percentiles).
/// </summary>
public sealed class FrameTimings
{
    private static readonly ConditionalWeakTable<Runtime, FrameTimings> Table = new();

    /// <summary>Frames kept for the one-second window (enough for 1,000 frames per second and more).</summary>
    private const int Capacity = 2048;

    private readonly double[] _ms = new double[Capacity];
    private readonly double[] _at = new double[Capacity];
    private readonly long[] _bytes = new long[Capacity];
    private readonly double[] _scratch = new double[Capacity];
    private readonly long[] _scratchBytes = new long[Capacity];
    private int _head;
    private int _count;

    private readonly double[] _physicsMs = new double[Capacity];
    private readonly double[] _physicsAt = new double[Capacity];
    private int _physicsHead;
    private int _physicsCount;

    private double _nowSeconds;

    public static FrameTimings For(Runtime runtime) => Table.GetValue(runtime, static _ => new FrameTimings());

    /// <summary>The running runtime's timings, or null outside a frame.</summary>
    public static FrameTimings? Current => Runtime.Current is { } rt ? For(rt) : null;

    /// <summary>Frames recorded since the start.</summary>
    public long Frames { get; private set; }

    /// <summary>Whether a host feeds these figures (the headless host does not time real frames).</summary>
    public bool Measured => Frames > 0;

    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }
    public long Triangles { get; private set; }

    /// <summary>Records one finished frame: its length, what it drew, and what it allocated.</summary>
    /// <param name="endTimestamp">A <see cref="System.Diagnostics.Stopwatch"/> timestamp read at the end of the frame.</param>
    public void AddFrame(long endTimestamp, double frameMs, int drawCalls, int instances, long triangles, long bytesAllocated)
    {
        var nowSeconds = Seconds(endTimestamp);
        _nowSeconds = nowSeconds;
        _ms[_head] = frameMs;
        _at[_head] = nowSeconds;
        _bytes[_head] = bytesAllocated;
        _head = (_head + 1) % Capacity;
        if (_count < Capacity)
            _count++;
        Frames++;
        DrawCalls = drawCalls;
        Instances = instances;
        Triangles = triangles;
    }

    /// <summary>Records one fixed step's physics time (the step of every scene's world), from two <see cref="System.Diagnostics.Stopwatch"/> timestamps.</summary>
    public void AddPhysicsStep(long startTimestamp, long endTimestamp)
    {
        var nowSeconds = Seconds(endTimestamp);
        var ms = (endTimestamp - startTimestamp) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _physicsMs[_physicsHead] = ms;
        _physicsAt[_physicsHead] = nowSeconds;
        _physicsHead = (_physicsHead + 1) % Capacity;
        if (_physicsCount < Capacity)
            _physicsCount++;
    }

    /// <summary>Frame time over the last second: median and 95th percentile, in milliseconds.</summary>
    public (double Median, double P95) FrameMs()
    {
        var n = Window(_at, _head, _count, out var start);
        if (n == 0)
            return (0, 0);
        for (var i = 0; i < n; i++)
            _scratch[i] = _ms[(start + i) % Capacity];
        Array.Sort(_scratch, 0, n);
        return (Percentile(_scratch, n, 0.5), Percentile(_scratch, n, 0.95));
    }

    /// <summary>Managed bytes allocated per frame over the last second: median and the largest frame.</summary>
    public (long Median, long Max) BytesPerFrame()
    {
        var n = Window(_at, _head, _count, out var start);
        if (n == 0)
            return (0, 0);
        for (var i = 0; i < n; i++)
            _scratchBytes[i] = _bytes[(start + i) % Capacity];
        Array.Sort(_scratchBytes, 0, n);
        return (_scratchBytes[n / 2], _scratchBytes[n - 1]);
    }

    /// <summary>Mean physics milliseconds per fixed step over the last second, and the number of steps.</summary>
    public (double MsPerStep, int Steps) Physics()
    {
        var n = Window(_physicsAt, _physicsHead, _physicsCount, out var start);
        if (n == 0)
            return (0, 0);
        var sum = 0.0;
        for (var i = 0; i < n; i++)
            sum += _physicsMs[(start + i) % Capacity];
        return (sum / n, n);
    }

    /// <summary>The figures as text lines (for the overlay and the exit summary).</summary>
    public void Describe(StringBuilder into)
    {
        var (median, p95) = FrameMs();
        var (physics, steps) = Physics();
        var (bytes, maxBytes) = BytesPerFrame();
        // Plain appends: interpolated appends box or format through the culture and leave garbage.
        into.Append("frame ");
        Fixed(into, median, 2).Append(" ms median, ");
        Fixed(into, p95, 2).Append(" ms p95 (last second)\n");
        into.Append("draw calls ").Append(DrawCalls).Append(", instances ").Append(Instances).Append(", triangles ").Append(Triangles).Append('\n');
        into.Append("physics ");
        Fixed(into, physics, 3).Append(" ms per step (").Append(steps).Append(" steps)\n");
        into.Append("allocated ").Append(bytes).Append(" B per frame median, ").Append(maxBytes).Append(" B max");
    }

    /// <summary>Appends <paramref name="value"/> with <paramref name="decimals"/> digits after a point, whatever the culture.</summary>
    private static StringBuilder Fixed(StringBuilder into, double value, int decimals)
    {
        var scale = 1L;
        for (var i = 0; i < decimals; i++)
            scale *= 10;
        var n = (long)Math.Round(Math.Abs(value) * scale, MidpointRounding.AwayFromZero);
        if (value < 0 && n != 0)
            into.Append('-');
        into.Append(n / scale).Append('.');
        var fraction = n % scale;
        for (var s = scale / 10; s > fraction && s > 1; s /= 10)
            into.Append('0');
        return into.Append(fraction);
    }

    /// <summary>How many of the newest entries lie within one second of the newest, and where they begin.</summary>
    private int Window(double[] at, int head, int count, out int start)
    {
        var n = 0;
        while (n < count)
        {
            var index = (head - 1 - n + Capacity) % Capacity;
            if (_nowSeconds - at[index] > 1.0)
                break;
            n++;
        }
        start = (head - n + Capacity) % Capacity;
        return n;
    }

    private static double Seconds(long timestamp) => timestamp / (double)System.Diagnostics.Stopwatch.Frequency;

    private static double Percentile(double[] sorted, int n, double q)
    {
        var pos = q * (n - 1);
        var lo = (int)Math.Floor(pos);
        var hi = Math.Min(n - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
