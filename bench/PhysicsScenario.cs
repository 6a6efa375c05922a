using System.Diagnostics;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Bench;

/// <summary>
/// Fixed-step cost of a farm-sized physics scene: a triangle-mesh ground, 400 static trigger tiles (a field),
/// 500 static boxes (fences and buildings), 30 dynamic bodies lying on the field and a kinematic trigger
/// volume (an implement's work area) sweeping across the tiles. Three loads: the bodies resting but kept
/// awake (the budgeted figure), resting asleep, hopping in place (contacts made and broken all the time), and
/// resting awake on worker threads. Each also reports its phases and the garbage per step.
/// </summary>
public static class PhysicsScenario
{
    private const float Dt = 0.02f;

    public static IEnumerable<BenchFigure> Run()
    {
        foreach (var load in new[] { Load.Awake, Load.Idle, Load.Busy, Load.AwakeThreaded })
        {
            using var host = new HeadlessHost();
            Physics.multiThreaded = load == Load.AwakeThreaded;
            var scene = Build();
            // Settle: the bodies land and, unless kept awake, fall asleep.
            for (var i = 0; i < 150; i++)
                scene.Step(load);
            var world = PhysicsWorld.For(SceneManager.GetActiveScene());
            var phases = new List<double>[PhysicsWorld.PhaseNames.Length];
            for (var i = 0; i < phases.Length; i++)
                phases[i] = new List<double>();
            var (median, p95) = Sampler.TimeMs(() =>
            {
                scene.Step(load);
                for (var i = 0; i < phases.Length; i++)
                    phases[i].Add(world.PhaseTicks[i] * 1000.0 / Stopwatch.Frequency);
            }, 3000);
            const int steps = 1000;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < steps; i++)
                scene.Step(load);
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
            var sleeping = scene.Bodies.Count(b => b.IsSleeping());
            var name = load switch
            {
                Load.Awake => "fixed_step",
                Load.Idle => "fixed_step_idle",
                Load.Busy => "fixed_step_busy",
                _ => "fixed_step_threaded",
            };
            yield return new BenchFigure("physics", name, median, p95, "ms", new Dictionary<string, string>
            {
                ["bodies"] = scene.Bodies.Count.ToString(),
                ["sleeping"] = sleeping.ToString(),
                ["tiles"] = "400",
                ["static_boxes"] = "500",
                ["trigger_pairs"] = world.TriggerPairCount.ToString(),
                ["bytes_per_step"] = bytes.ToString(),
            });
            // Where the step goes (the samples after the warm-up).
            for (var i = 0; i < phases.Length; i++)
            {
                var (m, p) = Sampler.Summarise(phases[i].Skip(phases[i].Count - 3000).ToList());
                yield return new BenchFigure("physics", name + "_" + PhysicsWorld.PhaseNames[i], m, p, "ms");
            }
        }
    }

    private enum Load
    {
        Awake,
        Idle,
        Busy,

        /// <summary>As <see cref="Awake"/>, with the solver on worker threads (to compare with the default single thread).</summary>
        AwakeThreaded,
    }

    private sealed class Scene
    {
        public required List<Rigidbody> Bodies;
        public required Rigidbody Volume;
        private int _step;

        public void Step(Load load)
        {
            _step++;
            // The work area sweeps back and forth over the 20 x 20 m field at 3 m/s.
            var t = _step * Dt;
            var s = Mod(t * 3f, 40f);
            var x = s < 20f ? s - 10f : 30f - s;
            Volume.MovePosition(new Vector3(x, 0.25f, MathF.Sin(t * 0.3f) * 8f));
            if (load is Load.Awake or Load.AwakeThreaded)
            {
                foreach (var b in Bodies)
                    b.WakeUp();
            }
            else if (load == Load.Busy)
            {
                // One body in thirty hops straight up each step: every body lands and takes off again.
                Bodies[_step % Bodies.Count].AddForce(new Vector3(0f, 1.2f, 0f), ForceMode.VelocityChange);
            }
            var rt = Runtime.Current!;
            rt.Frame(Dt);
        }

        private static float Mod(float a, float m) => a - MathF.Floor(a / m) * m;
    }

    private static Scene Build()
    {
        var ground = new GameObject("ground");
        ground.AddComponent<MeshCollider>(m => m.sharedMesh = Primitives.CreatePlane(200f, 200f, 32, 32));

        for (var i = 0; i < 400; i++)
        {
            var tile = new GameObject("tile" + i);
            tile.transform.position = new Vector3(i % 20 - 9.5f, 0.05f, i / 20 - 9.5f);
            tile.AddComponent<BoxCollider>(b =>
            {
                b.size = new Vector3(1f, 0.1f, 1f);
                b.isTrigger = true;
            });
        }

        for (var i = 0; i < 500; i++)
        {
            // Fence posts and sheds around the field, standing on the ground.
            var ring = 15f + i % 5 * 6f;
            var a = i * 0.7391f;
            var post = new GameObject("static" + i);
            var size = i % 10 == 0 ? new Vector3(4f, 3f, 6f) : new Vector3(0.2f, 1.2f, 0.2f);
            post.transform.SetPositionAndRotation(new Vector3(MathF.Cos(a) * ring, size.Y * 0.5f, MathF.Sin(a) * ring), Rotation.Euler(0f, i * 17f, 0f));
            post.AddComponent<BoxCollider>(b => b.size = size);
        }

        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 30; i++)
        {
            var go = new GameObject("bale" + i);
            go.transform.position = new Vector3(i % 6 * 3f - 7.5f, 0.8f, i / 6 * 3f - 6f);
            if (i % 3 == 0)
                go.AddComponent<CylinderCollider>(c => { c.radius = 0.6f; c.height = 1.2f; c.direction = 0; });
            else
                go.AddComponent<BoxCollider>(b => b.size = new Vector3(1.2f, 0.8f, 2f));
            bodies.Add(go.AddComponent<Rigidbody>(rb => rb.mass = 0.4f));
        }

        var volume = new GameObject("work area");
        volume.transform.position = new Vector3(-10f, 0.25f, 0f);
        volume.AddComponent<BoxCollider>(b =>
        {
            b.size = new Vector3(3f, 0.5f, 1.5f);
            b.isTrigger = true;
        });
        var vrb = volume.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        return new Scene { Bodies = bodies, Volume = vrb };
    }
}
