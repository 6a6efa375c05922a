/*
 * Checks how the vo_WheelCollider from Furrow.Game.Old turns a wheel model: its pitch should be
 * the collider's pitch times the vehicle's speed, with yaw and roll left alone. The test hangs a
 * model under a tractor wheel, drives, and compares what the probe stored in its last fixed step.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.vehicles;

public class LegacyWheelSpinnerTests
{
    /// <summary>Runs after the spinner in each fixed step and records what the model should show then, and what it shows.</summary>
    private sealed class Probe : Behaviour
    {
        public WheelCollider? Wheel;
        public vo_VehicleController? Car;
        public Transform? Model;
        public float ExpectedPitch;
        public Angles Shown;

        protected override void FixedUpdate()
        {
            Wheel!.GetWorldPose(out _, out var q);
            // The raw product can pass a full turn (200° at 3 m/s gives 600°), so it goes through
            // a rotation and back to take the same form as the angles read from the model.
            ExpectedPitch = Rotation.Euler(q.ToEulerAngles().X * Car!.speed, 30f, 5f).ToEulerAngles().X;
            var e = Model!.localEulerAngles;
            Shown = new Angles(e.X, e.Y, e.Z);
        }
    }

    private readonly record struct Angles(float X, float Y, float Z);

    [Fact]
    public void TheModelsPitchIsTheCollidersTimesTheVehiclesSpeedAndItKeepsItsYawAndRoll()
    {
        using var rig = new VehicleRig(VehicleIds.Tractor);
        var wheel = rig.Car.wheels[2].collider!;
        var model = new GameObject("LegacyModel");
        model.transform.SetParent(wheel.transform, false);
        model.transform.localRotation = Rotation.Euler(0f, 30f, 5f);
        wheel.gameObject.AddComponent<Furrow.Game.Old.vo_WheelCollider>(s => s.Model = model.transform);
        // Added after the spinner so that it reads the model once the spinner has turned it in
        // that step.
        var probe = wheel.gameObject.AddComponent<Probe>(p =>
        {
            p.Wheel = wheel;
            p.Car = rig.Car;
            p.Model = model.transform;
        });
        rig.Seconds(0.5f);
        rig.Drive(throttle: 0.3f);
        rig.Seconds(1.5f);
        // Near standstill the product would be close to zero and the pitch check would prove
        // little.
        Assert.True(rig.Car.speed > 0.5f);
        Assert.Equal(probe.ExpectedPitch, probe.Shown.X, 1);
        Assert.Equal(30f, probe.Shown.Y, 1);
        Assert.Equal(5f, probe.Shown.Z, 1);
    }
}
