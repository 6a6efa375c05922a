using System.Diagnostics;
using Furrow.Engine;
using Furrow.Engine.Desktop;

namespace Furrow.Bench;

public static partial class LevelScenario
{
    /// <summary>
    /// The same frame with the ground grids drawn coarse and drawn per vertex (FURROW_BENCH_SHOTS=DIR):
    /// game time stands still for both, so only the ground's drawing differs. Written as
    /// level{N}-{W}x{H}-ground-coarse.png and -ground-per-vertex.png.
    /// </summary>
    private static void ShootGroundPaths(DesktopHost host, string dir, string name)
    {
        var scale = Time.timeScale;
        Time.timeScale = 0f;
        try
        {
            // A frame to settle what the last scaled frame moved, then one of each.
            host.Step();
            foreach (var (coarse, suffix) in new[] { (true, "ground-coarse"), (false, "ground-per-vertex") })
            {
                SceneRenderer.GroundGridsCoarse = coarse;
                void Shoot() => Shot(Path.Combine(dir, $"{name}-{suffix}.png"));
                host.BeforePresent += Shoot;
                host.Step();
                host.BeforePresent -= Shoot;
            }
        }
        finally
        {
            SceneRenderer.GroundGridsCoarse = true;
            Time.timeScale = scale;
        }
    }

    private const int GroundRounds = 20;

    /// <summary>
    /// What drawing the ground grids coarse saves per frame, ms: short blocks with the grids drawn coarse
    /// and per vertex in turn (the order swapped every round), in the same play, so the load of the
    /// machine hits both alike. Each saving is the median over the rounds of the per-vertex block's mean
    /// minus the coarse block's, for the whole frame, the scene's drawing and presenting (where the main
    /// thread waits for the pixels to be shaded).
    /// </summary>
    private static (double Coarse, double PerVertex, double Saving, double SavingP95, double SceneSaving, double PresentSaving) MeasureGroundPaths(DesktopHost host, int blockFrames)
    {
        var coarse = new List<double>();
        var perVertex = new List<double>();
        var saving = new List<double>();
        var scene = new List<double>();
        var present = new List<double>();
        try
        {
            for (var r = 0; r < GroundRounds; r++)
            {
                var first = r % 2 == 0;
                var a = GroundBlock(host, first, blockFrames);
                var b = GroundBlock(host, !first, blockFrames);
                var (on, off) = first ? (a, b) : (b, a);
                coarse.Add(on.Total);
                perVertex.Add(off.Total);
                saving.Add(off.Total - on.Total);
                scene.Add(off.Scene - on.Scene);
                present.Add(off.Present - on.Present);
            }
        }
        finally
        {
            SceneRenderer.GroundGridsCoarse = true;
        }
        var (s, sp) = Sampler.Summarise(saving);
        return (Sampler.Summarise(coarse).Median, Sampler.Summarise(perVertex).Median, s, sp, Sampler.Summarise(scene).Median, Sampler.Summarise(present).Median);
    }

    /// <summary>Mean frame, scene and present times of a block, ms, after a few frames to settle the switch.</summary>
    private static (double Total, double Scene, double Present) GroundBlock(DesktopHost host, bool coarse, int frames)
    {
        SceneRenderer.GroundGridsCoarse = coarse;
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
