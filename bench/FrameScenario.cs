using Furrow.Engine;

namespace Furrow.Bench;

/// <summary>A headless frame of a scene with 1,000 idle objects and 100 objects that update every frame.</summary>
public static class FrameScenario
{
    private sealed class Idle : Behaviour
    {
    }

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(0f, 90f * Time.deltaTime, 0f);
    }

    public static IEnumerable<BenchFigure> Run()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
            new GameObject("idle " + i).AddComponent<Idle>();
        for (var i = 0; i < 100; i++)
            new GameObject("spinner " + i).AddComponent<Spinner>();
        host.Step();
        var (median, p95) = Sampler.TimeMs(() => host.Step(), 2000);
        const int frames = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
            host.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        yield return new BenchFigure("frame", "headless_frame", median, p95, "ms",
            new Dictionary<string, string>
            {
                ["objects"] = "1100",
                ["bytes_per_frame"] = (allocated / frames).ToString(),
            });
    }
}
