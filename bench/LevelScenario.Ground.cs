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

    /// <summary>What drawing the ground grids coarse saves per frame, against drawing them per vertex (see <see cref="MeasureSwitch"/>).</summary>
    private static SwitchSaving MeasureGroundPaths(DesktopHost host, int blockFrames) =>
        MeasureSwitch(host, GroundRounds, blockFrames, on => SceneRenderer.GroundGridsCoarse = on);
}
