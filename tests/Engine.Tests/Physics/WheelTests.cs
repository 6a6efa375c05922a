/*
 * These tests drive a four-wheeled test machine on flat or tilted ground and check suspension,
 * grip, drive, braking, steering and wheel pose. Machine.Build makes the vehicle, and its Motor,
 * Brake and Steer inputs stay set while the host runs fixed steps. Most tests first let the
 * springs settle, then note a starting pose or speed and compare against it later. The limits come
 * from simple mechanics with a margin, so a change in tuning may move them.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

using Physics = Furrow.Engine.Physics;

public class WheelTests
{
    private const float Travel = Machine.Travel;
    private const float Target = Machine.Target;

    [Fact]
    public void AResolvingMachineSettlesWithEachWheelAtItsSpringsRestCompression()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground(400f);
        var v = Machine.Build();
        host.FixedSteps(200);
        foreach (var w in v.Wheels)
        {
            Assert.True(w.isGrounded, w.name);
            // Each wheel carries 1.25 kg, so at rest its spring pushes with 1.25 · 9.81 ≈ 12.26 N;
            // the force check below allows 3 % either way, about 11.9 to 12.6 N.
            Assert.Equal(1.25f, w.sprungMass, 3);
            Assert.InRange(w.suspensionCompression, Target * Travel - 0.01f, Target * Travel + 0.01f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.force, 1.25f * 9.81f * 0.97f, 1.25f * 9.81f * 1.03f);
            Assert.Same(PhysicsKit.GroundCollider(), hit.collider);
            w.GetWorldPose(out var pos, out _);
            // The ground's surface is at y = 0, so a wheel of 0.4 m radius that just touches it
            // has its centre at 0.4.
            Assert.InRange(pos.Y, 0.39f, 0.41f);
        }
        Assert.True(Rotation.Angle(Quaternion.Identity, v.Root.transform.rotation) < 0.5f);
    }

    [Fact]
    public void AParkedMachineDoesNotCreep()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground(400f);
        var v = Machine.Build();
        host.FixedSteps(100);
        // Taken after the machine has settled, so the sinking of the springs is not counted as
        // creep.
        var start = v.Root.transform.position;
        var startRot = v.Root.transform.rotation;
        for (var i = 0; i < 500; i++)
        {
            host.FixedSteps(1);
            // Keep it awake: sleeping would hide a creep.
            v.Body.WakeUp();
        }
        PhysicsKit.Near(start, v.Root.transform.position, 0.003f, "parked machine");
        Assert.True(Rotation.Angle(startRot, v.Root.transform.rotation) < 0.1f);
    }

    [Fact]
    public void TheMotorDrivesForwardAndTheBrakesStopItHard()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground(400f);
        var v = Machine.Build();
        host.FixedSteps(50);
        v.Motor(3f);
        host.FixedSteps(200);
        Assert.True(v.Speed > 5f, $"the machine should pick up speed, goes {v.Speed} m/s");
        Assert.True(v.Root.transform.position.Z > 5f);
        Assert.True(v.Wheels[2].rpm > 0f);
        // Rolling without slip gives rpm = speed / radius · 60 / 2π: at 5 m/s that is 12.5 rad/s
        // or about 119 rpm. The band is wider upwards, leaving room for a wheel that turns faster
        // than it rolls.
        Assert.InRange(v.Wheels[2].rpm, v.Speed / 0.4f * 60f / (2f * MathF.PI) * 0.9f, v.Speed / 0.4f * 60f / (2f * MathF.PI) * 1.2f);
        var speed = v.Speed;
        var from = v.Root.transform.position.Z;
        // The motor is cut first, so the stopping distance measures the brakes without drive
        // working against them.
        v.Motor(0f);
        v.Brake(20f);
        host.FixedSteps(200);
        // At 6 m/s, for example, the limit below is 36 / 15.7 + 1, about 3.3 m.
        var distance = v.Root.transform.position.Z - from;
        Assert.True(MathF.Abs(v.Speed) < 0.01f, $"stopped, still at {v.Speed}");
        // About 0.8 g of braking: v² / (2 · 0.8 g) plus a little for the brakes to bite.
        Assert.True(distance < speed * speed / (2f * 0.8f * 9.81f) + 1f, $"stopping from {speed} m/s took {distance} m");
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(0f, false)]
    public void OnATenDegreeSlopeTheBrakesHoldTheMachine(float brake, bool holds)
    {
        using var host = new HeadlessHost();
        // Negative pitch raises the +z end, so the machine faces uphill.
        var slope = Rotation.Euler(-10f, 0f, 0f);
        var ground = PhysicsKit.Ground(400f);
        // The offset is rotated along with the slab, which turns it about the world origin and not
        // about its own centre. The surface therefore still passes through the origin, where the
        // machine is built.
        ground.transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, -0.5f, 0f), slope), slope);
        var v = Machine.Build(slope);
        v.Brake(brake);
        host.FixedSteps(100);
        var start = v.Root.transform.position;
        for (var i = 0; i < 500; i++)
        {
            host.FixedSteps(1);
            v.Body.WakeUp();
        }
        var moved = Vector3.Distance(start, v.Root.transform.position);
        if (holds)
            Assert.True(moved < 0.01f, $"the braked machine slid {moved} m");
        else
            Assert.True(moved > 5f && v.Root.transform.position.Y < start.Y, $"an unbraked machine should roll downhill, moved {moved} m");
    }

    [Fact]
    public void FullLockAtModerateSpeedTurnsWithoutTipping()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground(400f);
        var v = Machine.Build();
        host.FixedSteps(50);
        v.Motor(3f);
        host.WaitUntil("above 6 m/s", () => v.Speed > 6f, 8f, Time.fixedDeltaTime, () => $"at {v.Speed} m/s");
        v.Steer(35f);
        var minUp = 1f;
        var heading0 = v.Root.transform.forward;
        var turned = 0f;
        var last = heading0;
        for (var i = 0; i < 300; i++)
        {
            // A plain on-off throttle holds the speed near 6 m/s, so the turn is neither a coast
            // to a halt nor an ever faster one.
            v.Motor(v.Speed < 6f ? 3f : 0f);
            host.FixedSteps(1);
            // The dot product of the two up axes is the cosine of the lean, so the smallest value
            // is the greatest lean. The limit of 12 degrees is a cosine of about 0.978.
            minUp = MathF.Min(minUp, Vector3.Dot(v.Root.transform.up, Vector3.UnitY));
            var f = v.Root.transform.forward;
            // Summed step by step because one signed angle wraps at 180 degrees: a turn of 190
            // would read as −170 if only the first and last headings were compared.
            turned += Mathf.SignedAngle(last, f, Vector3.UnitY);
            last = f;
        }
        Assert.True(turned > 180f, $"a full-lock turn should come round, turned {turned} degrees");
        Assert.True(minUp > MathF.Cos(12f * MathF.PI / 180f), $"the machine leaned to {MathF.Acos(minUp) * 180f / MathF.PI} degrees");
        foreach (var w in v.Wheels)
            Assert.True(w.isGrounded, $"{w.name} lifted off");
    }

    [Fact]
    public void TheWheelPoseSteersAndSpins()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground(400f);
        var v = Machine.Build();
        host.FixedSteps(50);
        var fl = v.Wheels[0];
        fl.steerAngle = 30f;
        // No step runs between setting the angle and reading the pose, so the pose has to follow
        // steerAngle at once.
        fl.GetWorldPose(out _, out var steered);
        var fwd = Vector3.Transform(Vector3.UnitZ, steered);
        // Dropping Y measures the heading in the ground plane, free of any slight pitch of the
        // body.
        Assert.Equal(30f, Mathf.SignedAngle(Vector3.UnitZ, new Vector3(fwd.X, 0f, fwd.Z), Vector3.UnitY), 1);
        fl.steerAngle = 0f;
        v.Body.velocity = new Vector3(0f, 0f, 2f);
        v.Motor(0.5f);
        // Kept short so the wheel turns only a fraction of a revolution: about 0.2 m of rolling on
        // a 0.4 m radius is 0.5 rad. After half a turn the up axis would lean the other way.
        host.FixedSteps(5);
        fl.GetWorldPose(out _, out var spun);
        // Rolling forward turns the top of the wheel forward: its up axis leans towards +z.
        Assert.True(Vector3.Transform(Vector3.UnitY, spun).Z > 0.05f);
    }
}
