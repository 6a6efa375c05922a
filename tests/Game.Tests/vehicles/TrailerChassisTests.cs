/*
 * Tests the tipping trailer's chassis at rest, under a towing vehicle's inputs and behind the real
 * tractor. Parked supplies a lone trailer on flat or tilted ground, and FakeVehicle supplies exact
 * throttle, brake and speed values through TowWith. TowRig joins trailer and tractor with a
 * limited joint; the tests set inputs with Drive and then advance with Steps. Worst collects the
 * peaks of a towed run, so that a short jerk in the middle fails the test as surely as a bad end
 * state.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.vehicles;

/// <summary>The tipping trailer's chassis from the real template: alone, on a stand-in tractor's inputs, and towed by the real tractor.</summary>
public class TrailerChassisTests
{
    /// <summary>The trailer alone on a ground tilted about x (positive rises towards +z), facing +z.</summary>
    private sealed class Parked(float slopeDegrees = 0f, float heading = 0f)
        : MachineOnFlat(VehicleIds.TippingTrailer, slopeDegrees, heading, groundSize: 400f)
    {
        public GameObject Trailer => Machine;

        public vo_Trailler Chassis => Machine.GetComponent<vo_Trailler>()!;
    }

    [Fact]
    public void TheTemplateIsATippingTrailerOnFourWheelsFittedToTheirTyres()
    {
        using var p = new Parked();
        Assert.Equal(TrailerTemplate.Name, p.Trailer.name);
        Assert.NotNull(p.Trailer.GetComponent<vo_Kipper>());
        Assert.Equal(TrailerTemplate.Mass, p.Body.mass);
        Assert.Contains(p.Trailer.GetComponentsInChildren<Collider>(true), c => c.name == "Trailler" && !c.isTrigger);
        var hitch = Assert.Single(p.Trailer.GetComponentsInChildren<Collider>(true), c => c.isTrigger && c.name == "HitchTrigger");
        // The trigger has to sit on the drawbar eye, the same point TowRig uses as the joint's
        // anchor.
        PhysicsKitNear(p.Trailer.transform.TransformPoint(TrailerTemplate.HitchEye), hitch.transform.position, 1e-4f);
        p.SecondsAwake(2f);
        Assert.Equal(4, p.Chassis.wheels.Length);
        Assert.Equal(2, p.Chassis.LeftWheels.Count);
        Assert.Equal(2, p.Chassis.RightWheels.Count);
        // The compression range follows from the load: 625 kg per wheel weighs about 6.1 kN, which
        // on 45 kN/m presses the spring in by about 0.136 m. The shared parent matters because the
        // towing test compares the local poses of collider and visual wheel directly.
        foreach (var w in p.Chassis.wheels)
        {
            var c = w.wheelCollider!;
            Assert.Equal(0.45f, c.WheelRadius, 3);
            Assert.True(c.IsGrounded, c.name);
            Assert.Same(p.Body, c.attachedRigidbody);
            Assert.Same(c.transform.parent, w.wheelTransform!.parent);
            // A quarter of 2.5 t on 45 kN/m.
            Assert.InRange(c.SuspensionCompression, 0.1f, 0.17f);
        }
        Assert.Empty(p.Host.Warnings);
        Assert.Empty(p.Host.Errors);
    }

    /// <summary>
    /// Slope and heading in degrees. Together they put the trailer on level ground, nose uphill,
    /// across a slope and diagonally on the steepest one.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(3f, 0f)]
    [InlineData(-3f, 90f)]
    [InlineData(5f, 45f)]
    public void UnhitchedItStaysWhereItWasLeftOnTheFarmsSlopes(float slope, float heading)
    {
        using var p = new Parked(slope, heading);
        // The suspension settles first; otherwise its drop would count as drift.
        p.SecondsAwake(2f);
        var at = p.Trailer.transform.position;
        var facing = p.Trailer.transform.forward;
        p.SecondsAwake(30f);
        var drift = Vector3.Distance(at, p.Trailer.transform.position);
        Assert.True(drift < 0.005f, $"the parked trailer moved {drift * 100f:F2} cm in 30 s");
        // A dot product of 0.99999 allows a turn of about a quarter of a degree.
        Assert.True(Vector3.Dot(facing, p.Trailer.transform.forward) > 0.99999f, "the parked trailer turned");
    }

    /// <summary>
    /// In the unbraked rows the torque is 0.8 times the speed times the size of the throttle: 0.8 ×
    /// 2 × 0.5 = 0.8, and 0.8 × -3 × 1 = -2.4, so its sign follows the speed. The braked rows show
    /// that a throttle of 0.03 still counts as released, and that a brake of 0.1 takes hold where
    /// 0.09 does not.
    /// </summary>
    [Theory]
    // throttle, brake, tractor speed, braked, motor torque (kN·m)
    [InlineData(1f, 0f, 0.1f, false, 0.08f)]
    [InlineData(-1f, 0f, -0.05f, false, -0.04f)]
    [InlineData(0f, 0f, 0.1f, true, 0f)]
    [InlineData(0.03f, 0f, 0.15f, true, 0f)]
    [InlineData(0.5f, 0f, 2f, false, 0.8f)]
    [InlineData(-1f, 0f, -3f, false, -2.4f)]
    [InlineData(0.5f, 0.1f, 2f, true, 0f)]
    [InlineData(0.5f, 0.09f, 2f, false, 0.8f)]
    public void TheWheelsAreDrivenAndBrakedFromTheTowingVehicle(float throttle, float brake, float speed, bool braked, float motor)
    {
        using var p = new Parked();
        p.SecondsAwake(1f);
        var tractor = new GameObject("FakeTractor").AddComponent<FakeVehicle>(t =>
        {
            t.throttleInput = throttle;
            t.brakeInput = brake;
            t.speed = speed;
        });
        p.Chassis.TowWith(tractor);
        // One step is enough for the chassis to read the towing vehicle and pass the demand on to
        // its wheels.
        p.Steps(1);
        foreach (var w in p.Chassis.wheels)
        {
            var c = w.wheelCollider!;
            // The brake is all or nothing: a pedal at 0.1 gives the full maxBrakeTorque.
            Assert.Equal(braked ? p.Chassis.maxBrakeTorque : 0f, c.BrakeTorque);
            Assert.Equal(motor, c.MotorTorque, 4);
            if (braked)
                Assert.Equal(0f, c.RPM);
            // The visual wheel shows the collider's travel and spin.
            Assert.Equal(c.transform.localPosition, w.wheelTransform!.localPosition);
            Assert.Equal(c.transform.localRotation, w.wheelTransform.localRotation);
        }
    }

    [Fact]
    public void HitchedTheChassisTakesItsCentreOfMassAndCapsItsSpeed()
    {
        using var p = new Parked();
        p.SecondsAwake(1f);
        // The tow speed follows Speed, as the next two lines confirm. Speed then goes to 4, the
        // cap used for the rest of the test.
        Assert.Equal(p.Chassis.Speed, p.Chassis.MaxTowSpeed);
        p.Chassis.Speed = 3f;
        Assert.Equal(3f, p.Chassis.MaxTowSpeed);
        p.Chassis.Speed = 4f;

        // Moved before the tow starts, to a place the test picks, so the check on centerOfMass
        // below shows that the body takes it from this transform.
        p.Chassis.COM!.localPosition = new Vector3(0f, 0.8f, 0.1f);
        p.Chassis.TowWith(new GameObject("FakeTractor").AddComponent<FakeVehicle>(t =>
        {
            t.throttleInput = 1f;
            t.speed = 4f;
        }));
        // About 17° off the trailer's nose, so a cap that kept just the forward part of the
        // velocity would change its direction.
        var direction = Vector3.Normalize(new Vector3(0.3f, 0f, 1f));
        p.Body.velocity = direction * 6f;
        p.Steps(1);
        Assert.Equal(new Vector3(0f, 0.8f, 0.1f), p.Body.centerOfMass);
        var v = p.Body.velocity;
        // The body starts the step at 6 m/s and must leave it near the cap of 4; the range leaves
        // a little room for what the wheels and the ground do in the same step.
        Assert.InRange(v.Length(), 3.8f, 4.05f);
        // A dot product of 0.99 allows the direction to change by about 8°.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), direction) > 0.99f, $"the cap turned the trailer's way to {v}");
    }

    [Fact]
    public void TowedItFollowsTheTractorThroughAFigureOfEightAndAReverseWithoutSeparating()
    {
        using var rig = new TowRig();
        rig.Steps(rig.StepsOf(1f));
        var start = rig.Trailer.transform.position;
        var worst = new Worst();
        // Holds one set of inputs for a time and looks at the rig after every step, since the
        // hitch gap, swing or wheel spin can peak and vanish within a leg.
        void Leg(float seconds, float throttle, float steer, float brake = 0f)
        {
            rig.Drive(throttle, brake, steer);
            for (var i = 0; i < rig.StepsOf(seconds); i++)
            {
                rig.Steps(1);
                Assert.True(rig.AllFinite(), $"a body went NaN at {rig.Host.Frames}");
                worst.Add(rig);
            }
        }

        Leg(3f, 1f, 0f);
        // A trailer still held by its parking brake would keep the tractor from getting this far.
        Assert.True(Vector3.Distance(start, rig.Trailer.transform.position) > 4f, "the towed trailer was not released");
        // Full lock one way and then the other makes the figure of eight.
        Leg(7f, 0.8f, 1f);
        Leg(7f, 0.8f, -1f);
        // The rig brakes before it reverses, so the distance measured next does not include a
        // roll-out forwards.
        Leg(2f, 0f, 0f, brake: 1f);
        var before = rig.Trailer.transform.position;
        // Taken before backing up; the distance reversed is the trailer's movement against this
        // fixed direction, even if the tractor turns a little on the way.
        var forward = rig.Tractor.transform.forward;
        Leg(6f, -0.6f, 0f);
        var back = Vector3.Dot(rig.Trailer.transform.position - before, -forward);
        Leg(2f, 0f, 0f, brake: 1f);

        Assert.True(worst.Gap < 0.03f, $"the hitch opened by {worst.Gap * 100f:F2} cm");
        // A joint limit gives slightly under load, so the swing may pass it by 3° (83° in all) and
        // the roll by 2° (12°).
        Assert.True(worst.Yaw < TowRig.YawLimit + 3f, $"the trailer swung {worst.Yaw:F1}° off the tractor");
        Assert.True(worst.Roll < TowRig.RollLimit + 2f, $"the trailer rolled {worst.Roll:F1}° against the tractor");
        Assert.True(back > 4f, $"reversing pushed the trailer back only {back:F2} m");
        Assert.True(worst.Spin < SpinMargin, $"a trailer wheel spun {worst.Spin:F0} deg/s away from rolling {worst.Info}");
        Assert.Empty(rig.Host.Warnings);
    }

    [Fact]
    public void FromDrivingForwardsStraightIntoReverseTheTractorBacksTheTrailer()
    {
        using var rig = new TowRig();
        rig.Steps(rig.StepsOf(1f));
        rig.Drive(throttle: 0.8f);
        rig.Steps(rig.StepsOf(4f));
        // No stop on the brakes in between: the trailer's wheels are still turning forwards.
        rig.Drive(throttle: -0.6f);
        var from = rig.Tractor.transform.position;
        var forward = rig.Tractor.transform.forward;
        var furthest = 0f;
        for (var i = 0; i < rig.StepsOf(10f); i++)
        {
            rig.Steps(1);
            // The tractor first rolls on forwards, so the furthest point has to be tracked. If it
            // gets to 2 m and ends at -3 m, it has backed 5 m.
            furthest = MathF.Max(furthest, Vector3.Dot(rig.Tractor.transform.position - from, forward));
        }
        var back = furthest - Vector3.Dot(rig.Tractor.transform.position - from, forward);
        Assert.True(rig.Car.speed < -1f, $"reversing at {rig.Car.speed:F2} m/s");
        Assert.True(back > 3f, $"the tractor backed the trailer only {back:F2} m from where it stopped");
        Assert.True(rig.Gap() < 0.03f);
    }

    [Fact]
    public void OnTheJointBeforeTheTowIsHandedOverTheParkedHoldLetsGo()
    {
        // The joint is made but TowWith is not called, so the chassis has to let go without having
        // been told its towing vehicle.
        using var rig = new TowRig(handOver: false);
        rig.Steps(rig.StepsOf(1f));
        var start = rig.Trailer.transform.position;
        rig.Drive(throttle: 1f);
        rig.Steps(rig.StepsOf(3f));
        Assert.True(rig.Car.speed > 1f, $"the trailer anchored the tractor at {rig.Car.speed:F2} m/s");
        Assert.True(Vector3.Distance(start, rig.Trailer.transform.position) > 2f);
        Assert.True(rig.Gap() < 0.03f);
    }

    [Fact]
    public void HeldToTheTrailersTowSpeedTheTractorDoesNotFightItsCap()
    {
        // Returns the largest joint force during the last 4 of 12 seconds, with the tractor held
        // to the tow speed or not. The rig is disposed on return, so the two runs do not share a
        // scene.
        float Pull(bool capped)
        {
            using var rig = new TowRig();
            // Hitch has already lowered maxSpeed to the tow speed; raising it afterwards lets the
            // tractor pull against the trailer's cap.
            if (!capped)
                rig.Car.maxSpeed = 11f;
            rig.Steps(rig.StepsOf(1f));
            rig.Drive(throttle: 1f);
            var worst = 0f;
            for (var i = 0; i < rig.StepsOf(12f); i++)
            {
                rig.Steps(1);
                // The first 8 seconds are left out because pulling away loads the joint in both
                // runs.
                if (i > rig.StepsOf(8f))
                    worst = MathF.Max(worst, rig.Joint!.currentForce.Length());
            }
            if (capped)
                Assert.InRange(rig.TrailerBody.velocity.Length(), 0f, rig.Chassis.MaxTowSpeed + 0.3f);
            return worst;
        }

        var capped = Pull(true);
        var fighting = Pull(false);
        // A factor of three separates the two cases clearly without tying the test to exact
        // forces.
        Assert.True(capped * 3f < fighting, $"joint force {capped:F1} kN held to the tow speed against {fighting:F1} kN at the tractor's own");
    }

    [Fact]
    public void TheAntiRollBarsKeepTheTrailerLevelInATurn()
    {
        // Returns the trailer's lean in degrees after 4 seconds of full lock, for a given bar
        // stiffness.
        float Lean(float antiRoll)
        {
            using var rig = new TowRig();
            rig.Chassis.antiRoll = antiRoll;
            rig.Steps(rig.StepsOf(1f));
            rig.Drive(throttle: 1f);
            rig.Steps(rig.StepsOf(3f));
            rig.Drive(throttle: 1f, steer: 1f);
            rig.Steps(rig.StepsOf(4f));
            var t = rig.Trailer.transform;
            // The vertical part of the unit right axis is the sine of the lean: 0.1 means about
            // 5.7°. Abs makes the side it leans to irrelevant.
            return MathF.Abs(MathF.Asin(Vector3.Dot(t.right, Vector3.UnitY)) * 180f / MathF.PI);
        }

        var free = Lean(0f);
        var barred = Lean(50f);
        // Checked first, because a ratio between two leans near zero would say nothing about the
        // bars.
        Assert.True(free > 0.1f, $"the trailer should lean in a full-lock turn without bars, leans {free:F2}°");
        Assert.True(barred * 4f < free, $"with the bars it leans {barred:F2}° against {free:F2}° without");
    }

    /// <summary>
    /// Half the height and half the length of the tyre mesh. A difference of 0.02 on 0.5 brings the
    /// warning, one of 0.005 does not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.52f, true)]
    [InlineData(0.5f, 0.505f, false)]
    public void FittingAWheelReadsItsRadiusFromTheTyreMesh(float extentY, float extentZ, bool warns)
    {
        using var f = new GameFixture();
        var root = new GameObject("Chassis");
        root.transform.position = new Vector3(0f, 3f, 0f);
        var visual = new GameObject("Tyre");
        visual.transform.SetParent(root.transform, false);
        visual.transform.localPosition = new Vector3(1f, 0.5f, 0f);
        Primitives.CreateObject("Mesh", Primitives.CreateBox(0.3f, extentY * 2f, extentZ * 2f), new Material(ShaderKind.Lit, Color.white), visual.transform);
        // Has no mesh below it, so no radius can be worked out for the wheel that uses it.
        var bare = new GameObject("Bare");
        bare.transform.SetParent(root.transform, false);
        var colliders = new List<vo_WheelCollider>();
        for (var i = 0; i < 3; i++)
        {
            var go = new GameObject("Collider" + i);
            go.transform.SetParent(root.transform, false);
            colliders.Add(go.AddComponent<vo_WheelCollider>());
        }
        var chassis = root.AddComponent<vo_Trailler>();
        // One good wheel, one without a transform and one without a mesh. The good one is checked
        // for its fit, the others for their messages; both messages appear, so a bad wheel does
        // not stop the rest from being handled.
        chassis.wheels = new[]
        {
            new vo_Trailler.Wheel { wheelCollider = colliders[0], wheelTransform = visual.transform },
            new vo_Trailler.Wheel { wheelCollider = colliders[1] },
            new vo_Trailler.Wheel { wheelCollider = colliders[2], wheelTransform = bare.transform },
        };
        chassis.AdjustWheelColliders();

        // The radius comes from the vertical extent: with 0.5 high and 0.52 long it is 0.5.
        Assert.Equal(extentY, colliders[0].WheelRadius, 4);
        // The collider goes half the suspension travel above the visual wheel: with 0.2 m of
        // travel, 0.1 m up.
        PhysicsKitNear(visual.transform.position + Vector3.UnitY * (colliders[0].SuspensionDistance * 0.5f), colliders[0].transform.position, 1e-4f);
        Assert.Contains("Collider1: A Wheel transform is required", f.Host.Errors);
        Assert.Contains("Bare: Couldn't calculate radius. There are no meshes in the Wheel transform or its children", f.Host.Warnings);
        Assert.Equal(warns, f.Host.Warnings.Contains(
            "Tyre: The Wheel mesh might not be a correct wheel. The calculated radius is different along forward and vertical axis."));
    }

    private static void PhysicsKitNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>How far a towed wheel may spin faster than rolling at its ground speed, deg/s (a wheel locked
    /// by hard braking is allowed; the old fixed 1000 deg/s at a 4 m/s limit left the same 490 above rolling).</summary>
    private const float SpinMargin = 490f;

    /// <summary>
    /// Running maxima over a towed run. They start at zero, so a wheel that turns slower than
    /// rolling leaves Spin as it is.
    /// </summary>
    private sealed class Worst
    {
        public float Gap;
        public float Yaw;
        public float Roll;
        public float Spin;
        public string Info = "";

        public void Add(TowRig rig)
        {
            var rel = rig.Relative();
            // Gap gives NaN when there is no joint, and MathF.Max passes NaN on, so a missing
            // joint would fail the test's gap check instead of counting as closed.
            Gap = MathF.Max(Gap, rig.Gap());
            Yaw = MathF.Max(Yaw, MathF.Abs(rel.Y));
            Roll = MathF.Max(Roll, MathF.Abs(rel.Z));
            // Spin beyond rolling, deg/s: a wheel rolling at ground speed v turns v/r, so only the excess
            // (a wheel spinning up or locked against the ground) is a fault, whatever the towing limit.
            foreach (var w in rig.Wheels)
            {
                // The velocity at the wheel's own position includes the trailer's turning, so in a
                // bend the inner and outer wheels get different rolling speeds.
                var ground = rig.TrailerBody.GetPointVelocity(w.transform.position);
                // Speed over radius is in radians per second, here turned into degrees: 2 m/s on a
                // 0.45 m wheel is 4.44 rad/s, or about 255 deg/s.
                var rolling = MathF.Abs(Vector3.Dot(ground, rig.Trailer.transform.forward)) / w.WheelRadius * 180f / MathF.PI;
                // RPM is taken as degrees per second, despite its name, to match the rolling
                // speed. A locked wheel gives a negative excess.
                var d = MathF.Abs(w.RPM) - rolling;
                // Must come before Spin is raised, since it compares with the old peak; it keeps
                // the state of the worst wheel for the failure message.
                if (d > Spin) Info = $"rpm {w.RPM:F0} rolling {rolling:F0} v {ground.Length():F2} r {w.WheelRadius:F2} grounded {w.IsGrounded}";
                Spin = MathF.Max(Spin, d);
            }
        }
    }
}
