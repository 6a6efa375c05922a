/*
 * Tests vo_VehicleController on the real tractor and harvester: what it does with its inputs, how
 * it measures speed, how the machines drive, brake and hold, and how the templates are built. Most
 * tests create a VehicleRig, set inputs with Drive, advance fixed steps, and compare the car's own
 * speed and wheel torques with the movement of the body. One feeds the player's axes instead, and
 * one builds a bare machine with a single wheel to pin down the order of input and physics inside
 * a step.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.vehicles;

public class VehicleControllerTests
{
    private const int Tractor = VehicleIds.Tractor;
    private const int Harvester = VehicleIds.Harvester;

    // ---- the contract ----

    [Theory]
    [InlineData(1.7f, -0.3f, 0.5f, 0.2f, 1f, 0f, 0.5f, 0.2f)]
    [InlineData(-2.5f, 1.4f, 3f, -9f, -1f, 1f, 1f, -1f)]
    [InlineData(0.4f, 0.25f, -1f, 1.2f, 0.4f, 0.25f, 0f, 1f)]
    public void InputsAreClampedAtTheFixedStepAndActAsClamped(
        float throttle, float brake, float handbrake, float steer,
        float expThrottle, float expBrake, float expHandbrake, float expSteer)
    {
        using var rig = new VehicleRig(Tractor);
        rig.Seconds(0.5f);
        rig.Drive(throttle, brake, handbrake, steer);
        rig.Steps(1);
        var c = rig.Car;
        // The clamped values are written back to the input fields. Throttle and steer are held to
        // -1..1, brake and handbrake to 0..1, so -2.5, 1.4, 3 and -9 become -1, 1, 1 and -1.
        Assert.Equal((expThrottle, expBrake, expHandbrake, expSteer), (c.throttleInput, c.brakeInput, c.handbrakeInput, c.steerInput));

        // Standing still, the wheels get exactly the clamped demand.
        foreach (var w in c.wheels)
        {
            var wc = w.collider!;
            // The pedal acts on every wheel, while the handbrake adds its torque just on wheels
            // marked for it. In the first row a clamped brake of 0 and a handbrake of 0.5 give
            // marked wheels half the handbrake torque and the others none.
            var expectedBrake = expBrake * c.brakeTorque + (w.handbrake ? expHandbrake * c.handbrakeTorque : 0f);
            Assert.Equal(w.motor ? expThrottle * c.motorTorque : 0f, wc.motorTorque, 3);
            Assert.Equal(expectedBrake, wc.brakeTorque, 3);
            if (w.steer != 0f)
            {
                Assert.Equal(MathF.Sign(expSteer), MathF.Sign(wc.steerAngle));
                // The steered wheels may differ from one another, hence the margins. The lower
                // bound scales with the input, while the upper one is taken from full lock: at 0.2
                // the angle must lie between 0.16 and 1.25 times maxSteerAngle.
                Assert.InRange(MathF.Abs(wc.steerAngle), c.maxSteerAngle * MathF.Abs(expSteer) * 0.8f, c.maxSteerAngle * 1.25f);
            }
        }
        Assert.Empty(rig.Host.Warnings);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    public void OutOfFuelTheMachineHasNoDriveButKeepsItsBrakesAndMeasuresItsSpeed(float throttle, float brake, float handbrake)
    {
        using var rig = new VehicleRig(Tractor);
        rig.Drive(throttle: 1f);
        // The machine must be moving before the fuel ends, or the loss of drive could not be told
        // from standing still.
        rig.Seconds(2.5f);
        Assert.True(rig.Car.speed > 5f, $"should be under way, at {rig.Car.speed}");

        rig.Car.isFuelEnded = true;
        rig.Drive(throttle, brake, handbrake, steer: 0.8f);
        var before = rig.BodySpeed;
        rig.Seconds(1f);
        // No drive whatever the pedal says: it slows down, and the speed it reports is the one it has.
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.motorTorque));
        Assert.True(rig.BodySpeed < before - 0.3f, $"no drive: from {before} to {rig.BodySpeed}");
        // Measured at the start of the last step: one step behind the body while it slows.
        Assert.Equal(rig.BodySpeed, rig.Car.speed, 0.15f);
        // Inputs are still clamped and the steering still turns the wheels.
        Assert.Equal(Math.Clamp(throttle, -1f, 1f), rig.Car.throttleInput);
        Assert.Contains(rig.Wheels, w => w.steerAngle > 1f);
        // With throttle alone nothing brakes the machine and it may still be coasting, so a full
        // stop is demanded just in the rows with a brake.
        if (brake + handbrake > 0f)
        {
            Assert.Contains(rig.Wheels, w => w.brakeTorque >= rig.Car.brakeTorque * brake);
            rig.Seconds(3f);
            Assert.InRange(rig.BodySpeed, -0.05f, 0.05f);
            Assert.InRange(rig.Car.speed, -0.05f, 0.05f);
        }

        // Refuelled: the next fixed step drives again.
        rig.Car.isFuelEnded = false;
        rig.Drive(throttle: 1f);
        // The first row may still be rolling here, so the gain is measured from the present speed
        // and not from zero.
        var slow = rig.BodySpeed;
        rig.Seconds(1f);
        Assert.True(rig.Car.speed > slow + 0.5f, $"refuelled it pulls again: from {slow} to {rig.Car.speed}");
    }

    [Fact]
    public void TheAutopilotFlagChangesNothingInHowItDrives()
    {
        // Drives the same script on a fresh rig with the flag on or off and returns where the
        // machine ends up. Comparing the end positions relies on the simulation repeating itself
        // from run to run.
        Vector3 Run(bool ai)
        {
            using var rig = new VehicleRig(Tractor);
            rig.Car.IsAIActive = ai;
            rig.Seconds(0.3f);
            rig.Drive(throttle: 1f, steer: 0.6f);
            rig.Seconds(2f);
            rig.Drive(throttle: 0.5f, brake: 0.2f, steer: -1f);
            rig.Seconds(1f);
            Assert.Equal(ai, rig.Car.IsAIActive);
            return rig.Position;
        }

        var without = Run(false);
        var with = Run(true);
        Assert.True(Vector3.Distance(without, with) < 1e-4f, $"{without} against {with}");
    }

    [Fact]
    public void SpeedIsMeasuredAgainstAMovingFloor()
    {
        using var rig = new VehicleRig(Tractor, at: new Vector3(0f, 0.5f, 0f));
        // A kinematic deck 0.5 m high under the tractor, moving forward at 3 m/s.
        var deck = new GameObject("Deck");
        deck.transform.position = new Vector3(0f, 0.25f, 0f);
        // Half a metre high and centred at 0.25, so its top is at 0.5, the height the rig is
        // placed at.
        deck.AddComponent<BoxCollider>(b => b.size = new Vector3(8f, 0.5f, 12f));
        deck.AddComponent<Rigidbody>(r => r.isKinematic = true);
        deck.AddComponent<DeckMover>(m => m.velocity = new Vector3(0f, 0f, 3f));
        // The handbrake keeps the wheels from rolling, so the deck carries the tractor along: the
        // body moves at about 3 m/s in the world while the reported speed stays near zero, because
        // it is taken relative to the floor under the wheels.
        rig.Drive(handbrake: 1f);
        rig.Seconds(2f);
        Assert.InRange(rig.BodySpeed, 2.7f, 3.3f);
        Assert.InRange(rig.Car.speed, -0.3f, 0.3f);
    }

    /// <summary>Moves a kinematic body at a constant velocity.</summary>
    private sealed class DeckMover : Behaviour
    {
        public Vector3 velocity;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The target is one step ahead of the present position: 3 m/s over 0.02 s is 0.06 m.
            rb.MovePosition(rb.position + velocity * Time.fixedDeltaTime);
        }
    }

    // ---- input hand-off ----

    /// <summary>Writes full throttle on one chosen fixed step, from its own FixedUpdate.</summary>
    private sealed class ThrottleWriter : Behaviour
    {
        public vo_VehicleController? target;
        public int onStep = -1;
        private int _step;

        protected override void FixedUpdate()
        {
            // Compares the count before raising it, so steps are numbered from 0 and onStep = 3
            // writes on the fourth FixedUpdate. The default of -1 leaves the writer idle.
            if (_step++ == onStep)
                target!.throttleInput = 1f;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InputsWrittenInAFixedStepAreTheOnesThatStepUses(bool writerRunsFirst)
    {
        using var fixture = new GameFixture();
        var machine = new GameObject("machine");
        ThrottleWriter? writer = null;
        // The order in which the components are added decides whose FixedUpdate runs first. With
        // the writer last, the car's has already run when the throttle is written, and the torque
        // still has to reach the wheel within the same step.
        if (writerRunsFirst)
            writer = machine.AddComponent<ThrottleWriter>();
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(machine.transform, false);
        var wc = wheel.AddComponent<WheelCollider>();
        // There is no ground in this scene, so gravity is off and the machine stays in place.
        machine.AddComponent<Rigidbody>(r => r.useGravity = false);
        var car = machine.AddComponent<vo_VehicleController>(c =>
            c.wheels = new[] { new vo_VehicleController.Wheel(wc, null, 0f, motor: true, handbrake: false) });
        writer ??= machine.AddComponent<ThrottleWriter>();
        // Set here because the car does not exist yet when the writer is added first.
        writer.target = car;
        writer.onStep = 3;
        // Covers steps 0 to 2, before the write; the single step after it is number 3.
        fixture.Host.Step(3, Time.fixedDeltaTime);
        Assert.Equal(0f, wc.motorTorque);
        fixture.Host.Step(1, Time.fixedDeltaTime);
        // The physics step right after the write drives the wheel.
        Assert.Equal(car.motorTorque, wc.motorTorque);
    }

    [Theory]
    [InlineData(Tractor)]
    [InlineData(Harvester)]
    public void ThePlayersAxesDriveBrakeAndReverseTheMachine(int vehicle)
    {
        using var rig = new VehicleRig(vehicle, playerControls: true);
        // The axes are filled in by hand, so the test plays the part of the player: it changes
        // vertical.value and the input component carries it to the car.
        var axes = new GameObject("Controls").AddComponent<InputController>();
        var vertical = new InputController.AxisValue();
        axes.Triggers["Vertical"] = vertical;
        axes.Triggers["Horizontal"] = new InputController.AxisValue();
        rig.Seconds(0.5f);

        // Pedal down: the very step after it is pressed already drives.
        vertical.value = 1f;
        rig.Steps(1);
        Assert.All(rig.Car.wheels.Where(w => w.motor), w => Assert.Equal(rig.Car.motorTorque, w.collider!.motorTorque, 3));
        rig.Seconds(3f);
        Assert.True(rig.Car.speed > 0.5f * rig.Car.maxSpeed, $"forward at {rig.Car.speed}");

        // Pulled back while rolling forward it brakes to a stop, then backs up.
        vertical.value = -1f;
        // Waits on the reported speed changing sign, for at most 6 seconds; the last argument
        // describes the state if the wait runs out.
        rig.Host.WaitUntil("rolling backwards", () => rig.Car.speed < 0f, 6f, Time.fixedDeltaTime, () => $"at {rig.Car.speed} m/s");
        var stoppedAt = rig.Position;
        rig.Seconds(3f);
        Assert.InRange(rig.Car.speed, -rig.Car.maxReverseSpeed - 0.1f, -0.5f * rig.Car.maxReverseSpeed);
        // The machine set off along +z, so backing up lowers Z.
        Assert.True(rig.Position.Z < stoppedAt.Z - 2f, "did not back up");
    }

    // ---- how they drive ----

    [Theory]
    [InlineData(Tractor, 1f, 40f / 3.6f)]
    [InlineData(Tractor, -1f, 4f)]
    [InlineData(Harvester, 1f, 15f / 3.6f)]
    [InlineData(Harvester, -1f, 2.5f)]
    public void FullThrottleReachesTheSpeedLimitAndHoldsItGoingStraight(int vehicle, float throttle, float limit)
    {
        using var rig = new VehicleRig(vehicle);
        var c = rig.Car;
        Assert.Equal(limit, throttle > 0f ? c.maxSpeed : c.maxReverseSpeed);
        rig.Seconds(0.5f);
        rig.Drive(throttle: throttle);
        var top = 0f;
        var samples = new List<float>();
        // 600 steps of 0.02 s are 12 seconds. The last 150 are sampled for steadiness, while top
        // also covers the run-up and so catches an overshoot.
        for (var i = 0; i < 600; i++)
        {
            rig.Steps(1);
            top = MathF.Max(top, MathF.Abs(c.speed));
            if (i >= 450)
                samples.Add(MathF.Abs(c.speed));
        }
        Assert.Equal(MathF.Sign(throttle), MathF.Sign(c.speed));
        // Once settled, the speed may not pass the limit: the tractor going forwards must stay
        // between about 10.67 and 11.11 m/s. Just the peak over the whole run is allowed 0.1 m/s
        // more.
        Assert.InRange(samples.Min(), limit * 0.96f, limit);
        Assert.InRange(top, limit * 0.96f, limit + 0.1f);
        // 3 s in, holding its limit: steady within 2 %.
        Assert.True(samples.Max() - samples.Min() < limit * 0.02f, $"speed wandered between {samples.Min()} and {samples.Max()}");
        var p = rig.Position;
        // Judged against the distance covered, so fast and slow machines meet the same standard: 2
        // m aside over 100 m is the most allowed.
        Assert.True(MathF.Abs(p.X) < 0.02f * MathF.Abs(p.Z), $"drifted sideways {p.X} m over {p.Z} m");
        Assert.True(Vector3.Dot(rig.Machine.transform.forward, Vector3.UnitZ) > MathF.Cos(1f * MathF.PI / 180f));
    }

    [Theory]
    [InlineData(Tractor, 1f)]
    [InlineData(Tractor, -1f)]
    [InlineData(Harvester, 1f)]
    [InlineData(Harvester, -1f)]
    public void FullLockAtTopSpeedTurnsWithAllWheelsOnTheGround(int vehicle, float steer)
    {
        using var rig = new VehicleRig(vehicle);
        rig.ReachTopSpeed();
        rig.Drive(throttle: 1f, steer: steer);
        var minUp = 1f;
        var turned = 0f;
        var last = rig.Machine.transform.forward;
        for (var i = 0; i < 200; i++)
        {
            rig.Steps(1);
            var t = rig.Machine.transform;
            // The vertical part of the unit up axis is the cosine of the lean, so the smallest
            // value marks the worst moment.
            minUp = MathF.Min(minUp, Vector3.Dot(t.up, Vector3.UnitY));
            foreach (var w in rig.Wheels)
                Assert.True(w.isGrounded, $"{w.name} lifted off at step {i}");
            // Small signed turns are added up step by step; a single angle between first and last
            // heading would wrap round once the machine had turned past 180°.
            turned += Mathf.SignedAngle(last, t.forward, Vector3.UnitY);
            last = t.forward;
            // Checked on the first step, before the turn slows the machine and the permitted lock
            // changes with its speed.
            if (i == 0)
            {
                // At speed the lock is cut down to the top-speed angle (the inner wheel a little more).
                foreach (var w in rig.Car.wheels.Where(w => w.steer != 0f))
                    Assert.InRange(MathF.Abs(w.collider!.steerAngle), rig.Car.steerAngleAtTopSpeed * 0.8f, rig.Car.steerAngleAtTopSpeed * 1.3f);
            }
        }
        // Multiplying by the steer makes a turn to the proper side positive: -60° with a steer of
        // -1 counts as 60.
        Assert.True(turned * steer > 45f, $"should turn {(steer > 0 ? "right" : "left")}, turned {turned} degrees");
        Assert.True(minUp > MathF.Cos(10f * MathF.PI / 180f), $"leaned to {MathF.Acos(minUp) * 180f / MathF.PI} degrees");
    }

    [Theory]
    [InlineData(Tractor, 9f)]
    [InlineData(Harvester, 5f)]
    public void TheBrakesStopItFromTopSpeedInAFewMetres(int vehicle, float metres)
    {
        using var rig = new VehicleRig(vehicle);
        rig.ReachTopSpeed();
        var from = rig.Position;
        rig.Drive(brake: 1f);
        rig.Host.WaitUntil("stopped", () => MathF.Abs(rig.BodySpeed) < 0.02f, 8f, Time.fixedDeltaTime, () => $"at {rig.BodySpeed} m/s");
        var distance = Vector3.Distance(from, rig.Position);
        Assert.True(distance < metres, $"stopping took {distance} m");
        // The machine travels along z, so any change in X is a pull to one side.
        Assert.True(MathF.Abs(rig.Position.X - from.X) < 0.2f, "pulled to one side under braking");
    }

    [Theory]
    [InlineData(Tractor)]
    [InlineData(Harvester)]
    public void ReleasedItComesToRestAndStaysThere(int vehicle)
    {
        using var rig = new VehicleRig(vehicle);
        rig.ReachTopSpeed();
        rig.Drive();
        rig.Host.WaitUntil("stopped", () => MathF.Abs(rig.BodySpeed) < 0.01f, 30f, Time.fixedDeltaTime, () => $"still rolling at {rig.BodySpeed} m/s");
        // Gives the body time to stop rocking on its springs before the resting place is noted.
        rig.Seconds(0.5f);
        var rest = rig.Position;
        rig.SecondsAwake(10f);
        var crept = Vector3.Distance(rest, rig.Position);
        Assert.True(crept < 0.02f, $"crept {crept} m");
    }

    [Theory]
    [InlineData(Tractor, 0f)]
    [InlineData(Tractor, 180f)]
    [InlineData(Harvester, 0f)]
    [InlineData(Harvester, 180f)]
    public void TheHandbrakeHoldsItOnATenDegreeSlope(int vehicle, float heading)
    {
        // The two headings point the machine opposite ways on the slope, so the handbrake is
        // tested with the load on either end.
        using var rig = new VehicleRig(vehicle, slopeDegrees: 10f, heading: heading);
        rig.Drive(handbrake: 1f);
        // Lets the suspension take up the slope first, so that this movement is not counted as
        // sliding.
        rig.Seconds(1f);
        var start = rig.Position;
        rig.SecondsAwake(10f);
        var slid = Vector3.Distance(start, rig.Position);
        Assert.True(slid < 0.05f, $"slid {slid} m");
        foreach (var w in rig.Wheels)
            Assert.True(w.isGrounded, w.name);
    }

    // ---- the templates ----

    [Theory]
    [InlineData(Tractor, "ThreePointHitch/HitchPoint")]
    [InlineData(Harvester, "Header")]
    [InlineData(Harvester, "Pipe")]
    public void TheTemplatesRestLevelOnTheirWheelsAndCarryTheirNamedParts(int vehicle, string part)
    {
        using var rig = new VehicleRig(vehicle);
        rig.Seconds(1f);
        var m = rig.Machine;
        Assert.Equal("Vehicle", m.tag);
        // A path with a slash is followed from parent to child, so the part must also hang in the
        // right place.
        Assert.NotNull(m.transform.Find(part));
        Assert.Equal(vehicle == Tractor, m.GetComponent<TractorController>() is not null);
        Assert.Same(rig.Car, m.GetComponent<IVehicleInput>());
        // The player's input component runs before the vehicle in each fixed step.
        var behaviours = m.GetComponents<Behaviour>().ToList();
        // In this order the player's input is already written when the vehicle's own FixedUpdate
        // runs in the same step.
        Assert.True(behaviours.IndexOf(rig.PlayerInput) < behaviours.IndexOf(rig.Car));
        Assert.Same(rig.Car.wheels[0].collider, rig.Car.wheelCollider);
        Assert.Same(m, rig.Car.game_Object);
        Assert.Equal(4, rig.Car.wheels.Length);
        Assert.True(Vector3.Dot(m.transform.up, Vector3.UnitY) > MathF.Cos(1.5f * MathF.PI / 180f), "stands crooked");
        Assert.InRange(m.transform.position.Y, -0.04f, 0.04f);
        foreach (var w in rig.Car.wheels)
        {
            Assert.True(w.collider!.isGrounded, w.collider.name);
            // Between 20 and 80 percent of the travel leaves room both ways: the springs are
            // neither pressed to their end nor hanging almost free.
            Assert.InRange(w.collider.suspensionCompression, 0.2f * w.collider.suspensionDistance, 0.8f * w.collider.suspensionDistance);
        }
        Assert.Empty(rig.Host.Errors);
        Assert.Empty(rig.Host.Warnings);
    }

    [Fact]
    public void WheelModelsFollowTheirWheelsSteeringAndSpinning()
    {
        using var rig = new VehicleRig(Tractor);
        rig.Seconds(0.5f);
        rig.Drive(throttle: 0.6f, steer: 1f);
        rig.Seconds(1f);
        foreach (var w in rig.Car.wheels)
        {
            w.collider!.GetWorldPose(out var pos, out var rot);
            PhysicsNear(pos, w.model!.position);
            Assert.True(Rotation.Angle(rot, w.model.rotation) < 0.5f, $"{w.collider.name} model is off its wheel");
        }
        // The axle (the model's right axis) shows the steering whatever the spin.
        var front = rig.Car.wheels.First(w => w.steer != 0f).model!;
        // The height is dropped from the axle's direction, so a tilt of the wheel does not distort
        // the angle measured in the ground plane.
        var heading = Mathf.SignedAngle(rig.Machine.transform.right, front.right with { Y = 0f }, Vector3.UnitY);
        Assert.True(heading > 10f, $"front wheel should be steered right, is at {heading}");
        // Rolling forward the tyre's top moves forward: after a few hundredths of a second its up axis has turned.
        var rear = rig.Car.wheels.First(w => w.steer == 0f).model!;
        var up0 = rear.up;
        rig.Steps(3);
        // Turning forwards carries the up axis towards the machine's front, and the cross product
        // of the old and new axis then points to the right. Three steps keep the turn short;
        // beyond half a circle the sign would flip.
        Assert.True(Vector3.Dot(Vector3.Cross(up0, rear.up), rig.Machine.transform.right) > 0f, "rear wheel does not roll forward");
    }

    private static void PhysicsNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
