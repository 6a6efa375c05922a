using Furrow.Engine;

namespace Furrow.Bench;

/// <summary>
/// A headless frame of a scene with 1,000 idle behaviours (called every frame, doing next to nothing: the
/// cost of the update loop itself) and 100 that turn their object every frame. The drawn frame of a real
/// level is measured by the `level` scenario.
/// </summary>
public static class FrameScenario
{
    private sealed class Idle : Behaviour
    {
        public int Calls;

        protected override void Update() => Calls++;
    }

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(0f, 90f * Time.deltaTime, 0f);
    }

    public static IEnumerable<BenchFigure> Run()
    {
        using var host = new HeadlessHost();
        var idle = new Idle[1000];
        for (var i = 0; i < idle.Length; i++)
            idle[i] = new GameObject("idle " + i).AddComponent<Idle>();
        for (var i = 0; i < 100; i++)
            new GameObject("spinner " + i).AddComponent<Spinner>();
        host.Step();
        var (median, p95) = Sampler.TimeMs(() => host.Step(), 2000);
        const int frames = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
            host.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Every idle behaviour ran in every frame, or the figure would not be what it says.
        if (idle.Any(b => b.Calls < frames))
            throw new InvalidOperationException("frame: an idle behaviour was not updated every frame");
        yield return new BenchFigure("frame", "headless_frame", median, p95, "ms",
            new Dictionary<string, string>
            {
                ["objects"] = "1100",
                ["bytes_per_frame"] = (allocated / frames).ToString(),
            });
    }
}
