using System.Diagnostics;
using Furrow.Engine;
using Furrow.Engine.Desktop;

namespace Furrow.Bench;

public static partial class LevelScenario
{
    private const int DetailRounds = 20;

    /// <summary>
    /// The same frame with the scenery's levels of detail chosen by size on screen and with every group at its
    /// most detailed (FURROW_BENCH_SHOTS=DIR): game time stands still for both. Written as
    /// level{N}-{W}x{H}-detail-levels.png and -detail-full.png.
    /// </summary>
    private static void ShootDetailLevels(DesktopHost host, string dir, string name)
    {
        var scale = Time.timeScale;
        Time.timeScale = 0f;
        try
        {
            host.Step();
            foreach (var (levels, suffix) in new[] { (true, "detail-levels"), (false, "detail-full") })
            {
                SceneRenderer.LevelsOfDetail = levels;
                void Shoot() => Shot(Path.Combine(dir, $"{name}-{suffix}.png"));
                host.BeforePresent += Shoot;
                host.Step();
                host.BeforePresent -= Shoot;
            }
        }
        finally
        {
            SceneRenderer.LevelsOfDetail = true;
            Time.timeScale = scale;
        }
    }

    /// <summary>
    /// What drawing the scenery's lighter versions when small on screen saves per frame, ms: short blocks with
    /// the levels chosen by size and with every group at its most detailed in turn (the order swapped every
    /// round), in the same play; each saving is the median over the rounds of the full block's mean minus the
    /// levelled one's, for the frame, the scene's drawing and presenting. Also the vertices and triangles the
    /// window camera sent to the GPU in the last frame of each.
    /// </summary>
    private static (double Saving, double SavingP95, double SceneSaving, double PresentSaving, long Vertices, long FullVertices, long Triangles, long FullTriangles)
        MeasureDetailLevels(DesktopHost host, int blockFrames)
    {
        var saving = MeasureSwitch(host, DetailRounds, blockFrames, on => SceneRenderer.LevelsOfDetail = on);
        try
        {
            // Counted in the same frame: game time stands still for both (the camera may be swinging round the machine).
            var scale = Time.timeScale;
            Time.timeScale = 0f;
            host.Step();
            var (v, t) = CapturedLoad(host, true);
            var (fv, ft) = CapturedLoad(host, false);
            Time.timeScale = scale;
            return (saving.Saving, saving.SavingP95, saving.SceneSaving, saving.PresentSaving, v, fv, t, ft);
        }
        finally
        {
            SceneRenderer.LevelsOfDetail = true;
        }
    }

    /// <summary>Vertices and triangles of the window camera's groups in one frame drawn with the levels on or off.</summary>
    private static (long Vertices, long Triangles) CapturedLoad(DesktopHost host, bool levels)
    {
        SceneRenderer.LevelsOfDetail = levels;
        var capture = new SceneRenderer.PassCapture();
        host.Renderer!.CaptureNext = capture;
        host.Step();
        long vertices = 0, triangles = 0;
        foreach (var g in capture.Groups)
        {
            foreach (var part in g.Mesh.Parts)
            {
                vertices += (long)part.VertexCount * g.Items.Length;
                triangles += (long)(part.IndexCount > 0 ? part.IndexCount : part.VertexCount) / 3 * g.Items.Length;
            }
        }
        return (vertices, triangles);
    }
}
