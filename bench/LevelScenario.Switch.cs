using System.Diagnostics;
using Furrow.Engine.Desktop;

namespace Furrow.Bench;

public static partial class LevelScenario
{
    /// <summary>The means of a switch's blocks (on, off) and the medians of their per-round differences, ms.</summary>
    private readonly record struct SwitchSaving(double On, double Off, double Saving, double SavingP95, double SceneSaving, double PresentSaving);

    /// <summary>
    /// What a switch of the game's drawing saves per frame, ms: short blocks with it on and off in turn (the order
    /// swapped every round), in the same play, so the load of the machine hits both alike. Each saving is the median
    /// over the rounds of the off block's mean minus the on block's, for the whole frame, the scene's drawing and
    /// presenting (where the main thread waits for the pixels to be shaded). The switch is left on.
    /// </summary>
    private static SwitchSaving MeasureSwitch(DesktopHost host, int rounds, int blockFrames, Action<bool> set)
    {
        var on = new List<double>();
        var off = new List<double>();
        var saving = new List<double>();
        var scene = new List<double>();
        var present = new List<double>();
        try
        {
            for (var r = 0; r < rounds; r++)
            {
                var first = r % 2 == 0;
                var a = SwitchBlock(host, first, blockFrames, set);
                var b = SwitchBlock(host, !first, blockFrames, set);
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
            set(true);
        }
        var (s, sp) = Sampler.Summarise(saving);
        return new SwitchSaving(Sampler.Summarise(on).Median, Sampler.Summarise(off).Median, s, sp, Sampler.Summarise(scene).Median, Sampler.Summarise(present).Median);
    }

    /// <summary>Mean frame, scene and present times of a block, ms, after a few frames to settle the switch.</summary>
    private static (double Total, double Scene, double Present) SwitchBlock(DesktopHost host, bool on, int frames, Action<bool> set)
    {
        set(on);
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
