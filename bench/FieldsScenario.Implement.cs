using System.Diagnostics;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Content;
using Furrow.Game.Tests;

namespace Furrow.Bench;

/// <summary>
/// The seeder at work on field 0's layout (10 × 10 tiles of 4 m): mounted on a carrier that drives lanes
/// across the field at 3 m/s, its work volume sowing the tiles it passes and its painters colouring the
/// ground. Measured against the same carrier with the seeder switched off.
/// </summary>
public static partial class FieldsScenario
{
    /// <summary>
    /// Drives the carrier that stands in for the tractor (a kinematic body with a hook and the tests' fake
    /// vehicle) in lanes south-north at the fake vehicle's speed, m/s.
    /// </summary>
    private sealed class LaneDriver : Behaviour
    {
        private float _lane = -18f;
        private float _direction = 1f;

        protected override void FixedUpdate()
        {
            var speed = GetComponent<FakeVehicle>()!.speed;
            var body = GetComponent<Rigidbody>()!;
            var p = body.position;
            p.Z += _direction * speed * Time.deltaTime;
            if (p.Z > 26f || p.Z < -26f)
            {
                _direction = -_direction;
                p.Z = Math.Clamp(p.Z, -26f, 26f);
                _lane = _lane >= 18f ? -18f : _lane + 4f;
                p.X = _lane;
                body.rotation = Rotation.Euler(0f, _direction > 0f ? 0f : 180f, 0f);
            }
            body.MovePosition(p);
        }
    }

    private static IEnumerable<BenchFigure> ImplementAtWork()
    {
        var off = MeasureImplement(working: false);
        var on = MeasureImplement(working: true);
        var added = Subtract(on.FixedMs, off.FixedMs);
        yield return new BenchFigure("fields", "implement_fixed_step_added", added.Median, added.P95, "ms",
            new Dictionary<string, string>
            {
                ["tiles"] = "100",
                ["implement"] = "seeder, 4 m, 1 painter",
                ["budget_ms"] = "0.1",
                ["switched_off_median_ms"] = Invariant(Sampler.Summarise(off.FixedMs).Median),
                ["tiles_sown"] = on.Worked.ToString(),
            });
        yield return new BenchFigure("fields", "implement_bytes_per_step", on.BytesPerStep, on.BytesPerStep, "bytes",
            new Dictionary<string, string>
            {
                ["switched_off"] = off.BytesPerStep.ToString("0"),
                // Garbage comes only with a newly sown tile (its planting timer and report), not with steps over worked ground.
                ["steps_with_garbage"] = on.AllocatingSteps.ToString(),
                ["steps"] = Samples.ToString(),
            });
    }

    private sealed record ImplementResult(List<double> FixedMs, double BytesPerStep, int Worked, int AllocatingSteps);

    private static ImplementResult MeasureImplement(bool working)
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first probe").AddComponent<FirstProbe>();
        var manager = new GameObject("FieldsManager");
        var fields = new GameObject[1];
        var grounds = new GameObject[1];
        var fm = manager.AddComponent<FieldsManager>(m =>
        {
            m.ActiveFields = fields;
            m.ActiveFieldsPlanes = grounds;
        });
        var layout = new FieldLayout { Name = "Bench Field 0", Rows = 10, Columns = 10, TileSize = 4f, Position = Vector3.Zero };
        var built = FieldBuilder.Build(null, layout, 0, fm);
        fields[0] = built.Field.gameObject;
        grounds[0] = built.Ground;

        var carrier = new GameObject("Carrier");
        carrier.transform.position = new Vector3(-18f, 0f, -26f);
        carrier.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        var mount = new GameObject("Mount");
        mount.transform.SetParent(carrier.transform, false);
        mount.transform.localPosition = new Vector3(0f, HitchParts.MountHeight, -2.2f);
        HitchParts.AddHook(carrier, mount.transform);
        carrier.AddComponent<FakeVehicle>(v => v.speed = 3f);
        carrier.AddComponent<LaneDriver>();
        carrier.AddComponent<TractorController>();
        var seeder = EngineObject.Instantiate(ImplementTemplates.Seeder()).GetComponent<vo_Seeder>()!;
        host.Step(0.02f);
        var hook = carrier.GetComponentsInChildren<Collider>().First(c => c.tag == "Huk");
        seeder.FixedReciver(hook);
        if (working)
            seeder.MashineTask();
        var last = new GameObject("last probe").AddComponent<LastProbe>();
        const float dt = 0.02f;
        for (var i = 0; i < WarmupFrames; i++)
            host.Step(dt);
        var fixedMs = new List<double>(Samples);
        long allocated = 0;
        var allocatingSteps = 0;
        for (var i = 0; i < Samples; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(dt);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0)
                allocatingSteps++;
            fixedMs.Add(Stopwatch.GetElapsedTime(first.FixedStart, last.FixedEnd).TotalMilliseconds);
        }
        var worked = built.Tiles.Count(t => t.isSeeded);
        return new ImplementResult(fixedMs, allocated / (double)Samples, worked, allocatingSteps);
    }
}
