using Furrow.Engine.Desktop;

namespace Furrow.Bench;

public static partial class LevelScenario
{
    private const int FlushRounds = 20;

    /// <summary>
    /// What flushing between opaque groups saves per frame (<see cref="SceneRenderer.DefaultFlushEvery"/> against
    /// flushing only at present; see <see cref="MeasureSwitch"/>). Flushing moves pixel work from present, where the
    /// main thread waits, to the raster threads while the scene is still being drawn.
    /// </summary>
    private static SwitchSaving MeasureFlushes(DesktopHost host, int blockFrames) =>
        MeasureSwitch(host, FlushRounds, blockFrames, on => SceneRenderer.FlushEvery = on ? SceneRenderer.DefaultFlushEvery : 0);
}
