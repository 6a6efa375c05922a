using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

/// <summary>
/// Bodies that do not move by themselves (kinematic, or with every axis frozen) placed under a parent that
/// physics moves: they ride along with the parent, with its velocity, and their contacts happen where they are.
/// </summary>
public class NestedBodyTests
{
    public enum ParentKind
    {
        Dynamic,
        KinematicMoved,
    }

    public enum ChildKind
    {
        Kinematic,
        Frozen,
    }

    private const float Speed = 5f;

    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + Velocity * Time.fixedDeltaTime);
        }
    }

    /// <summary>Notes where the machine was when its volume entered and left each trigger.</summary>
    private sealed class VolumeProbe : Behaviour
    {
        public Transform? Machine;
        public readonly List<(string What, float MachineX)> Events = new();

        protected internal override void OnTriggerEnter(Collider other) => Events.Add(("enter " + other.name, Machine!.position.X));

        protected internal override void OnTriggerExit(Collider other) => Events.Add(("exit " + other.name, Machine!.position.X));
    }

    /// <summary>A 2 m machine at the origin moving along +x at 5 m/s, floating (no gravity, no ground).</summary>
    private static GameObject Machine(ParentKind kind)
    {
        var machine = PhysicsKit.Box("machine", Vector3.Zero, new Vector3(2f, 1f, 2f), mass: 5f);
        var rb = machine.Body();
        rb.useGravity = false;
        if (kind == ParentKind.Dynamic)
        {
            rb.velocity = new Vector3(Speed, 0f, 0f);
        }
        else
        {
            rb.isKinematic = true;
            machine.AddComponent<Mover>().Velocity = new Vector3(Speed, 0f, 0f);
        }
        return machine;
    }

    /// <summary>A child 3 m in front of the machine's side (z = 3) with its own non-moving body.</summary>
    private static GameObject Child(GameObject machine, ChildKind kind, string name, bool trigger, Vector3 size)
    {
        var child = new GameObject(name);
        child.transform.SetParent(machine.transform, false);
        child.transform.localPosition = new Vector3(0f, 0f, 3f);
        child.AddComponent<BoxCollider>(b =>
        {
            b.size = size;
            b.isTrigger = trigger;
        });
        child.AddComponent<Rigidbody>(rb =>
        {
            rb.useGravity = false;
            if (kind == ChildKind.Kinematic)
                rb.isKinematic = true;
            else
                rb.constraints = RigidbodyConstraints.FreezeAll;
        });
        return child;
    }

    [Theory]
    [InlineData(ParentKind.Dynamic, ChildKind.Kinematic)]
    [InlineData(ParentKind.Dynamic, ChildKind.Frozen)]
    [InlineData(ParentKind.KinematicMoved, ChildKind.Kinematic)]
    [InlineData(ParentKind.KinematicMoved, ChildKind.Frozen)]
    public void AVolumeWithItsOwnBodyRidesWithItsMovingParentAndTouchesWhereItIs(ParentKind parent, ChildKind child)
    {
        using var host = new HeadlessHost();
        var machine = Machine(parent);
        var volume = Child(machine, child, "volume", trigger: true, new Vector3(1f, 1f, 1f));
        var probe = volume.AddComponent<VolumeProbe>();
        probe.Machine = machine.transform;
        // A static trigger tile on the volume's line (z = 3), 10 m ahead; the machine itself passes beside it.
        PhysicsKit.Box("tile", new Vector3(10f, 0f, 3f), new Vector3(1f, 0.2f, 1f), trigger: true);

        host.FixedSteps(200); // 4 s at 5 m/s
        var machineX = machine.transform.position.X;
        Assert.InRange(machineX, 19.5f, 20.5f);
        PhysicsKit.Near(machine.transform.position + new Vector3(0f, 0f, 3f), volume.transform.position, 0.01f, "the volume on its machine");
        PhysicsKit.Near(volume.transform.position, volume.Body().position, 0.01f, "the volume's body with its object");
        PhysicsKit.Near(volume.transform.position, volume.GetComponent<BoxCollider>()!.bounds.center, 0.15f, "the volume's collider");

        // The volume (1 m) overlaps the tile (1 m at x = 10) while the machine is between x = 9 and 11.
        Assert.Equal(new[] { "enter tile", "exit tile" }, probe.Events.Select(e => e.What));
        Assert.InRange(probe.Events[0].MachineX, 8.8f, 9.2f);
        Assert.InRange(probe.Events[1].MachineX, 10.8f, 11.2f);
    }

    [Fact]
    public void ABodyTwoLevelsDownRidesWithTheBodyItRidesOn()
    {
        using var host = new HeadlessHost();
        var machine = Machine(ParentKind.Dynamic);
        var arm = Child(machine, ChildKind.Frozen, "arm", trigger: true, Vector3.One);
        var hand = Child(arm, ChildKind.Kinematic, "hand", trigger: true, new Vector3(0.5f, 0.5f, 0.5f));
        host.FixedSteps(100); // 2 s at 5 m/s
        PhysicsKit.Near(machine.transform.position + new Vector3(0f, 0f, 6f), hand.transform.position, 0.01f, "the hand on the arm on the machine");
        PhysicsKit.Near(hand.transform.position, hand.Body().position, 0.01f, "the hand's body");
        PhysicsKit.Near(new Vector3(Speed, 0f, 0f), hand.Body().velocity, 0.05f, "the hand's velocity");
    }

    [Theory]
    [InlineData(ParentKind.Dynamic)]
    [InlineData(ParentKind.KinematicMoved)]
    public void AKinematicBladeUnderAMovingMachineMovesWithItsVelocityAndPushesABoxAhead(ParentKind parent)
    {
        using var host = new HeadlessHost();
        var machine = Machine(parent);
        var blade = Child(machine, ChildKind.Kinematic, "blade", trigger: false, new Vector3(0.5f, 1f, 2f));
        var box = PhysicsKit.Box("box", new Vector3(5f, 0f, 3f), new Vector3(0.5f, 0.5f, 0.5f), mass: 0.2f);
        box.Body().useGravity = false;
        host.FixedSteps(25);
        PhysicsKit.Near(new Vector3(Speed, 0f, 0f), blade.Body().velocity, 0.05f, "the blade's velocity");
        host.FixedSteps(25); // the blade reaches the box after about 0.9 s
        Assert.True(box.Body().velocity.X > 0.9f * Speed, $"the blade pushes the box ahead at its own speed, box at {box.Body().velocity} m/s");
        Assert.True(box.transform.position.X > blade.transform.position.X, "the box stays ahead of the blade");
        Assert.Empty(host.Warnings);
    }

    private sealed class Turner : Behaviour
    {
        public float DegreesPerSecond;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MoveRotation(Rotation.AngleAxis(DegreesPerSecond * Time.fixedDeltaTime, Vector3.UnitY) * rb.rotation);
        }
    }

    [Fact]
    public void AKinematicVolumeOnATurningMachineSwingsRoundWithIt()
    {
        using var host = new HeadlessHost();
        var machine = PhysicsKit.Box("machine", Vector3.Zero, new Vector3(2f, 1f, 2f), mass: 5f);
        machine.Body().isKinematic = true;
        machine.AddComponent<Turner>().DegreesPerSecond = 90f;
        var volume = Child(machine, ChildKind.Kinematic, "volume", trigger: true, Vector3.One);
        host.FixedSteps(25); // half a second: 45 degrees
        var body = volume.Body();
        // 3 m from the axis at 90 degrees/s: 4.71 m/s at right angles to the arm.
        var arm = volume.transform.position - machine.transform.position;
        PhysicsKit.Near(new Vector3(3f * MathF.Sin(MathF.PI / 4f), 0f, 3f * MathF.Cos(MathF.PI / 4f)), arm, 0.05f, "the volume's place");
        PhysicsKit.Near(volume.transform.position, body.position, 0.01f, "its body");
        Assert.Equal(3f * MathF.PI / 2f, body.velocity.Length(), 0.1f);
        Assert.True(MathF.Abs(Vector3.Dot(body.velocity, arm)) < 0.1f, "the volume moves across its arm");
        host.FixedSteps(25);
        PhysicsKit.Near(new Vector3(3f, 0f, 0f), volume.transform.position - machine.transform.position, 0.05f, "after 90 degrees");
    }
}
