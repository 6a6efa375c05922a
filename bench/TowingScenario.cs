using System.Numerics;
using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Content;

namespace Furrow.Bench;

/// <summary>
/// Fixed-step cost of the real tractor towing the real tipping trailer, hitched by the hook as in the game (the
/// trailer chassis with its four wheels of the game's own model on the joint), driving a wide circle on flat
/// ground; and the garbage each step makes (goal: none).
/// </summary>
public static class TowingScenario
{
    private const float Dt = 0.02f;

    public static IEnumerable<BenchFigure> Run()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.Store = new MemoryPreferenceStore();
        var ground = new GameObject("Fields");
        ground.transform.position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(2000f, 2f, 2000f));
        var templates = MachineTemplates.All();
        var tractor = EngineObject.Instantiate(templates[VehicleIds.Tractor], Vector3.Zero, Quaternion.Identity);
        tractor.GetComponent<vo_VehicleInput>()!.enabled = false;
        var trailer = EngineObject.Instantiate(templates[VehicleIds.TippingTrailer], new Vector3(0f, 0f, -6f), Quaternion.Identity);
        host.Step(5, Dt);
        var hook = tractor.GetComponentsInChildren<Collider>().First(c => c.tag == "Huk");
        var towed = trailer.GetComponent<IJointAble>()!;
        towed.OthervehicleAttachmentPoint = AttachmentPoint.Collect(hook);
        towed.Attach();
        var car = tractor.GetComponent<IVehicleInput>()!;
        car.throttleInput = 0.6f;
        car.steerInput = 0.25f;
        void Step() => Runtime.Current!.Frame(Dt);
        for (var i = 0; i < 300; i++)
            Step();
        var (median, p95) = Sampler.TimeMs(Step, 3000);
        const int steps = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
            Step();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        var gap = Vector3.Distance(towed.attachmentPoint!.position, towed.OthervehicleAttachmentPoint![0].attamentPoint!.position);
        yield return new BenchFigure("physics", "towing_step", median, p95, "ms", new Dictionary<string, string>
        {
            ["hitched"] = towed.isAttached.ToString(),
            ["speed"] = car.speed.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
            ["gap_cm"] = (gap * 100f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
            ["bytes_per_step"] = bytes.ToString(),
        });
    }
}
