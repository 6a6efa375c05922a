using System.Diagnostics;
using Furrow.Engine.Desktop;
using Furrow.Game;

namespace Furrow.Bench;

public static partial class LevelScenario
{
    private const int MapBlocks = 20;

    /// <summary>
    /// What the map costs per frame, ms: short blocks with the map off, with the corner map, with the corner
    /// map's picture drawn every frame and with the large map, taken in turn many times so the load of the
    /// machine hits all alike; each cost is the median over the rounds of the difference of mean frame times
    /// to the round's block without the map.
    /// </summary>
    private static (double Corner, double CornerP95, double Off, double Large, double EveryFrame) MeasureMap(DesktopHost host, int blockFrames)
    {
        var map = MiniMap.instance;
        var camera = map?.MapCamera;
        if (map is null || camera is null)
            return (0, 0, 0, 0, 0);
        var interval = map.PictureInterval;
        var corner = new List<double>();
        var every = new List<double>();
        var large = new List<double>();
        var off = new List<double>();
        for (var b = 0; b < MapBlocks; b++)
        {
            map.enabled = false;
            camera.enabled = false;
            var none = Block(host, blockFrames);
            map.enabled = true;
            var withMap = Block(host, blockFrames);
            map.PictureInterval = 1;
            var everyFrame = Block(host, blockFrames);
            map.PictureInterval = interval;
            map.ZoomCamera();
            var zoomed = Block(host, blockFrames);
            map.ZoomOut();
            off.Add(none);
            corner.Add(withMap - none);
            every.Add(everyFrame - none);
            large.Add(zoomed - none);
        }
        var (cm, cp) = Sampler.Summarise(corner);
        return (cm, cp, Sampler.Summarise(off).Median, Sampler.Summarise(large).Median, Sampler.Summarise(every).Median);
    }

    /// <summary>
    /// Mean frame time of a block, ms (a few frames first to settle after a switch): the map's picture is
    /// drawn every few frames, so the median frame would not see it.
    /// </summary>
    private static double Block(DesktopHost host, int frames)
    {
        for (var i = 0; i < 3; i++)
            host.Step();
        var total = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Step();
            total += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        return total / frames;
    }
}
