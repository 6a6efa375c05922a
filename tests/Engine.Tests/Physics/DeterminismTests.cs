/*
 * Checks that the simulation is repeatable to the last bit, both from run to run and with worker
 * threads switched on. Run builds the same mixed scene in a new host, steps it and flattens the
 * final poses to integers, and the tests compare two such arrays. Objects must be created in the
 * same order with the same numbers each time, so nothing random or clock-based may enter the
 * scene.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

using Physics = Furrow.Engine.Physics;

public class DeterminismTests
{
    private sealed class Spinner : Behaviour
    {
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Pushes 0.4 above the centre of mass, so the force also tips the body: (0, 0.4, 0) x
            // (3, 0, 1) gives a torque of (0.4, 0, -1.2).
            rb.AddForceAtPosition(new Vector3(3f, 0f, 1f), rb.worldCenterOfMass + Vector3.UnitY * 0.4f);
        }
    }

    /// <summary>
    /// A busy little scene: a pile of boxes and spheres, a hitched pair, a spun body, a machine driving in a
    /// circle and a trigger; returns the bits of every pose.
    /// </summary>
    private static int[] Run(int steps, bool threaded = false)
    {
        using var host = new HeadlessHost();
        Physics.multiThreaded = threaded;
        PhysicsKit.Ground(200f);
        PhysicsKit.Box("zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), trigger: true).AddComponent<ContactProbe>();
        var bodies = new List<Rigidbody>();
        // Three columns 0.7 apart, each box 0.9 higher than the last, so they tumble on to each
        // other. Box 5 starts at (0.7, 5.5, 0.3) with mass 1 + 2 = 3.
        for (var i = 0; i < 12; i++)
        {
            var go = PhysicsKit.Box("box" + i, new Vector3(i % 3 * 0.7f - 0.7f, 1f + i * 0.9f, i % 2 * 0.3f), new Vector3(0.6f), mass: 1f + i % 3);
            go.transform.rotation = Rotation.Euler(i * 7f, i * 13f, 0f);
            bodies.Add(go.Body());
        }
        for (var i = 0; i < 4; i++)
        {
            var ball = new GameObject("ball" + i);
            ball.transform.position = new Vector3(3f + i * 0.2f, 2f + i, 0f);
            ball.AddComponent<SphereCollider>(s => s.radius = 0.3f);
            bodies.Add(ball.AddComponent<Rigidbody>());
        }
        var head = PhysicsKit.Box("head", new Vector3(-5f, 0.5f, 0f), mass: 4f);
        var tail = PhysicsKit.Box("tail", new Vector3(-5f, 0.5f, -2.2f), mass: 2f);
        tail.AddComponent<ConfigurableJoint>(j =>
        {
            j.connectedBody = head.Body();
            // The tail stands 2.2 behind the head, so this anchor lies midway between their
            // centres.
            j.anchor = new Vector3(0f, 0f, 1.1f);
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            j.angularYMotion = ConfigurableJointMotion.Limited;
            j.angularYLimit = new JointLimit(45f);
        });
        head.AddComponent<Spinner>();
        bodies.Add(head.Body());
        bodies.Add(tail.Body());
        var machine = Machine.Build();
        machine.Root.transform.position += new Vector3(8f, 0f, 0f);
        machine.Motor(2f);
        machine.Steer(20f);
        bodies.Add(machine.Body);
        host.FixedSteps(steps);
        // Seven numbers for each of the 19 bodies, 133 in all. Comparing their bits leaves no room
        // for a tolerance and tells even 0 from -0.
        var bits = new List<int>();
        foreach (var rb in bodies)
        {
            var p = rb.transform.position;
            var q = rb.transform.rotation;
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                bits.Add(BitConverter.SingleToInt32Bits(f));
        }
        return bits.ToArray();
    }

    [Fact]
    public void TwoIdenticalRunsEndInBitIdenticalPoses()
    {
        var first = Run(300);
        var second = Run(300);
        Assert.Equal(first, second);
        // And the scene did something: the pile fell.
        Assert.NotEqual(first, Run(10));
    }

    [Fact]
    public void SteppingOnWorkerThreadsGivesTheSameResult()
    {
        // The first run keeps to the default argument, threading off, and is the reference for the
        // threaded one.
        Assert.Equal(Run(200), Run(200, threaded: true));
    }
}
