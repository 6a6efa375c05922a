using System.Diagnostics;
using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Content;

namespace Furrow.Bench;

/// <summary>
/// What the living farm costs the CPU per frame, without drawing: the farm alone on a headless host
/// (60 frames a second, one fixed step a frame on average), built standing still and built alive (the herd
/// wandering as kinematic bodies with their volumes, a train running and waiting at the halt, the wind and
/// environment look), stepped in alternating blocks so both see the same machine load. Prints each median
/// frame and their difference, and the bytes allocated per frame (alive; the still farm's alongside). The GPU side (sway and
/// snow in the shader) shows in the `level` scenario with ambient=on and ambient=off.
/// </summary>
public static class AmbientScenario
{
    private const int Blocks = 8;
    private const int BlockFrames = 400;

    public static IEnumerable<BenchFigure> Run()
    {
        var still = new List<double>();
        var alive = new List<double>();
        var bytes = new List<double>();
        var stillBytes = new List<double>();
        using var stillFarm = new Farm(ambient: false);
        using var aliveFarm = new Farm(ambient: true);
        // Warm the JIT and let the herd start wandering and the train leave the halt.
        stillFarm.Run(600, null);
        aliveFarm.Run(600, null);
        for (var b = 0; b < Blocks; b++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            stillFarm.Run(BlockFrames, still);
            stillBytes.Add((GC.GetAllocatedBytesForCurrentThread() - start) / (double)BlockFrames);
            var before = GC.GetAllocatedBytesForCurrentThread();
            aliveFarm.Run(BlockFrames, alive);
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)BlockFrames);
        }
        var (sm, sp) = Sampler.Summarise(still);
        var (am, ap) = Sampler.Summarise(alive);
        var (bm, bp) = Sampler.Summarise(bytes);
        var (sbm, _) = Sampler.Summarise(stillBytes);
        return new[]
        {
            new BenchFigure("ambient", "still_frame", sm, sp, "ms"),
            new BenchFigure("ambient", "alive_frame", am, ap, "ms"),
            new BenchFigure("ambient", "added", am - sm, ap - sp, "ms", new Dictionary<string, string> { ["goal"] = "1" }),
            new BenchFigure("ambient", "bytes_per_frame", bm, bp, "B", new Dictionary<string, string> { ["still_median"] = sbm.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) }),
        };
    }

    private sealed class Farm : IDisposable
    {
        private readonly HeadlessHost _host = new();

        public Farm(bool ambient)
        {
            FarmWorld.Ambient = ambient;
            try
            {
                _host.Step(1f / 60f);
                FarmWorld.Build(new GameObject("World").transform);
            }
            finally
            {
                FarmWorld.Ambient = true;
            }
        }

        public void Run(int frames, List<double>? into)
        {
            for (var i = 0; i < frames; i++)
            {
                var t = Stopwatch.GetTimestamp();
                _host.Step(1f / 60f);
                into?.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
        }

        public void Dispose() => _host.Dispose();
    }
}
