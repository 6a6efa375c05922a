namespace Furrow.Bench;

/// <summary>
/// CPU time of this process's threads from the kernel's scheduler counters (/proc/.../schedstat: nanoseconds on a
/// CPU, nanoseconds waiting for one), read before and after a block of frames. The main thread's time and the
/// software rasterizer's threads' time per frame change little with the load of the machine, where wall-clock
/// medians move by a fifth; the main thread's waiting time shows how loaded the machine was. Zero where the
/// counters are not available (not Linux).
/// </summary>
internal readonly record struct ThreadClock(long MainRun, long MainWait, long RasterRun)
{
    public static ThreadClock Now()
    {
        if (!OperatingSystem.IsLinux())
            return default;
        var (run, wait) = Read("/proc/thread-self/schedstat");
        long raster = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string comm;
                try
                {
                    comm = File.ReadAllText(Path.Combine(task, "comm"));
                }
                catch (IOException)
                {
                    continue;
                }
                if (comm.StartsWith("llvmpipe", StringComparison.Ordinal))
                    raster += Read(Path.Combine(task, "schedstat")).Run;
            }
        }
        catch (IOException)
        {
        }
        return new ThreadClock(run, wait, raster);
    }

    private static (long Run, long Wait) Read(string path)
    {
        try
        {
            var parts = File.ReadAllText(path).Split(' ');
            return (long.Parse(parts[0]), long.Parse(parts[1]));
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return (0, 0);
        }
    }

    /// <summary>Milliseconds per frame of each counter between <paramref name="start"/> and this reading.</summary>
    public (double Main, double Wait, double Raster) PerFrameSince(ThreadClock start, int frames) =>
        ((MainRun - start.MainRun) / 1e6 / frames, (MainWait - start.MainWait) / 1e6 / frames, (RasterRun - start.RasterRun) / 1e6 / frames);
}
