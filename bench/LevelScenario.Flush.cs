using System.Diagnostics;
using Furrow.Engine.Desktop;

namespace Furrow.Bench;

public static partial class LevelScenario
{
    private const int FlushRounds = 20;

    /// <summary>
    /// What flushing between opaque groups saves per frame, ms: short blocks of the game with the renderer's
    /// flushes on (<see cref="SceneRenderer.DefaultFlushEvery"/>) and off in turn, the order swapped every round,
    /// so the load of the machine hits both alike. The saving is the median over the rounds of the block without
    /// flushes' mean frame minus the block with them; the scene and present savings likewise (flushing moves pixel
    /// work from present, where the main thread waits, to the raster threads while the scene is still drawn).
    /// </summary>
    private static (double On, double Off, double Saving, double SavingP95, double SceneSaving, double PresentSaving) MeasureFlushes(DesktopHost host, int blockFrames)
    {
        var on = new List<double>();
        var off = new List<double>();
        var saving = new List<double>();
        var scene = new List<double>();
        var present = new List<double>();
        try
        {
            for (var r = 0; r < FlushRounds; r++)
            {
                var first = r % 2 == 0;
                var a = FlushBlock(host, first, blockFrames);
                var b = FlushBlock(host, !first, blockFrames);
                var (with, without) = first ? (a, b) : (b, a);
                on.Add(with.Total);
                off.Add(without.Total);
                saving.Add(without.Total - with.Total);
                scene.Add(without.Scene - with.Scene);
                present.Add(without.Present - with.Present);
            }
        }
        finally
        {
            SceneRenderer.FlushEvery = SceneRenderer.DefaultFlushEvery;
        }
        var (s, sp) = Sampler.Summarise(saving);
        return (Sampler.Summarise(on).Median, Sampler.Summarise(off).Median, s, sp, Sampler.Summarise(scene).Median, Sampler.Summarise(present).Median);
    }

    private static (double Total, double Scene, double Present) FlushBlock(DesktopHost host, bool flushes, int frames)
    {
        SceneRenderer.FlushEvery = flushes ? SceneRenderer.DefaultFlushEvery : 0;
        for (var i = 0; i < 3; i++)
            host.Step();
        double total = 0, scene = 0, present = 0;
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Step();
            total += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            scene += host.LastTimings.Scene;
            present += host.LastTimings.Present;
        }
        return (total / frames, scene / frames, present / frames);
    }
}
