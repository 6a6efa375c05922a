using System.Numerics;
using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Content;

namespace Furrow.Bench;

/// <summary>
/// Fixed-step cost of a tractor towing the tipping trailer (the real templates, joined at the hitch as the
/// game joins them) round a figure of eight on a triangle-mesh ground, against the tractor driving the same
/// way alone: the difference is the chassis, its four wheels (four ray casts), the anti-roll bars and the
/// joint. Each figure is a whole fixed step (components, then the physics step) and reports the garbage per step.
/// </summary>
public static class TowScenario
{
    private const float Dt = 0.02f;

    public static IEnumerable<BenchFigure> Run()
    {
        foreach (var towing in new[] { true, false })
        {
            using var host = new HeadlessHost();
            PlayerPrefs.Store = new MemoryPreferenceStore();
            var rig = new Rig(towing);
            for (var i = 0; i < 150; i++)
                rig.Step();
            var world = PhysicsWorld.For(SceneManager.GetActiveScene());
            var phases = new List<double>[PhysicsWorld.PhaseNames.Length];
            for (var i = 0; i < phases.Length; i++)
                phases[i] = new List<double>();
            var (median, p95) = Sampler.TimeMs(() =>
            {
                rig.Step();
                for (var i = 0; i < phases.Length; i++)
                    phases[i].Add(world.PhaseTicks[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            }, 3000);
            const int steps = 1000;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < steps; i++)
                rig.Step();
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
            yield return new BenchFigure("physics", towing ? "tow_fixed_step" : "tow_tractor_alone", median, p95, "ms",
                new Dictionary<string, string>
                {
                    ["bodies"] = towing ? "2" : "1",
                    ["own_wheels"] = towing ? rig.Wheels.ToString() : "0",
                    ["hitch_gap_cm"] = towing ? (rig.WorstGap * 100f).ToString("0.###") : "-",
                    ["bytes_per_step"] = bytes.ToString(),
                });
            if (!towing)
                continue;
            // Where the towing step goes: the physics step's phases (the rest is the components' fixed step).
            for (var i = 0; i < phases.Length; i++)
            {
                var (m, p) = Sampler.Summarise(phases[i].Skip(phases[i].Count - 3000).ToList());
                yield return new BenchFigure("physics", "tow_fixed_step_" + PhysicsWorld.PhaseNames[i], m, p, "ms");
            }
        }
    }

    private sealed class Rig
    {
        private readonly vo_VehicleController _car;
        private readonly GameObject _tractor;
        private readonly GameObject? _trailer;
        private readonly ConfigurableJoint? _joint;
        private int _step;

        public Rig(bool towing)
        {
            var ground = new GameObject("Fields");
            ground.AddComponent<MeshCollider>(m => m.sharedMesh = Primitives.CreatePlane(400f, 400f, 32, 32));
            var templates = MachineTemplates.All();
            _tractor = EngineObject.Instantiate(templates[VehicleIds.Tractor], Vector3.Zero, Quaternion.Identity);
            _car = _tractor.GetComponent<vo_VehicleController>()!;
            _tractor.GetComponent<vo_VehicleInput>()!.enabled = false;
            if (!towing)
                return;
            var hitch = _tractor.GetComponentsInChildren<Transform>(true).First(t => t.name == "HitchPoint");
            _trailer = EngineObject.Instantiate(templates[VehicleIds.TippingTrailer], hitch.position - TrailerTemplate.HitchEye, Quaternion.Identity);
            var chassis = _trailer.GetComponent<vo_Trailler>()!;
            Wheels = chassis.wheels.Length;
            _joint = _trailer.AddComponent<ConfigurableJoint>(j =>
            {
                j.connectedBody = _tractor.GetComponent<Rigidbody>();
                j.anchor = TrailerTemplate.HitchEye;
                j.axis = Vector3.UnitZ;
                j.secondaryAxis = Vector3.UnitY;
                j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
                j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
                j.lowAngularXLimit = new JointLimit(-10f);
                j.highAngularXLimit = new JointLimit(10f);
                j.angularYLimit = new JointLimit(80f);
                j.angularZLimit = new JointLimit(25f);
            });
            chassis.TowWith(_car);
            _car.maxSpeed = MathF.Min(_car.maxSpeed, chassis.MaxTowSpeed);
        }

        public int Wheels { get; }

        public float WorstGap { get; private set; }

        public void Step()
        {
            _step++;
            // A figure of eight: a 7 s loop at full lock one way, then the other, at three quarters throttle.
            var t = _step * Dt;
            _car.throttleInput = 0.75f;
            _car.steerInput = MathF.Floor(t / 7f) % 2f == 0f ? 1f : -1f;
            Runtime.Current!.Frame(Dt);
            if (_joint is not null && _trailer is not null)
            {
                var gap = Vector3.Distance(_trailer.transform.TransformPoint(_joint.anchor), _tractor.transform.TransformPoint(_joint.connectedAnchor));
                if (gap > WorstGap)
                    WorstGap = gap;
            }
        }
    }
}
