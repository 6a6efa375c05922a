/*
 * Checks that a driver figure moves with its machine, at two scales. The first tests use a small
 * cab with a fake vehicle, set the steering or the limb weights by hand, step the host once and
 * read the result from the wheel model or the animator. The last one loads the tractor and the
 * harvester through a rig, feeds them controls and compares the wrists and ankles with the
 * driver's goal points. A separate test covers the component that copies one angle from a target.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.vehicles;

public sealed class DriverFigureTests
{
    // ---- the controller on a small fixture ----

    /// <summary>A fake machine with a steering-wheel model tilted 20 degrees and a figure with an animator under it.</summary>
    private sealed class Cab : IDisposable
    {
        /// <summary>
        /// Field initialisers run in textual order, so the fixture exists before the vehicle and
        /// the wheel are created.
        /// </summary>
        public readonly GameFixture Fixture = new();
        public readonly FakeVehicle Vehicle = FakeVehicle.On();
        public readonly GameObject Wheel = new("Wheel");
        public readonly Animator Animator;
        public readonly DriverController Driver;

        public Cab(float steerAngle, bool ikActive)
        {
            Wheel.transform.SetParent(Vehicle.transform, false);
            Wheel.transform.localEulerAngles = new Vector3(20f, 0f, 0f);
            // The figure goes under the vehicle before the driver component is added. The cab
            // never assigns the driver's controller, and the wheel test checks that it is the
            // vehicle above it.
            var figure = new GameObject("Driver");
            figure.transform.SetParent(Vehicle.transform, false);
            Animator = figure.AddComponent<Animator>(a => a.ikPass = true);
            Driver = figure.AddComponent<DriverController>(d =>
            {
                d.steer = Wheel;
                d.steerAngle = steerAngle;
                d.ikActive = ikActive;
            });
        }

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// The expected yaw is steer times steerAngle, read back in the range 0 to 360: -0.5 × 90 =
    /// -45, which appears as 315, and 1 × 70 = 70.
    /// </summary>
    [Theory]
    [InlineData(90f, -0.5f, 315f)]
    [InlineData(90f, 0.5f, 45f)]
    [InlineData(70f, 1f, 70f)]
    [InlineData(70f, 0f, 0f)]
    public void TheWheelModelTurnsWithTheSteeringAndKeepsItsTilt(float steerAngle, float steer, float yaw)
    {
        using var cab = new Cab(steerAngle, ikActive: true);
        Assert.Same(cab.Vehicle, cab.Driver.controller);
        cab.Vehicle.steerInput = steer;
        cab.Fixture.Host.Step(Time.fixedDeltaTime);
        var e = cab.Wheel.transform.localEulerAngles;
        Assert.Equal(yaw, e.Y, 2);
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
    }

    [Fact]
    public void WithTheLimbsOffOnlyTheRightHandIsLetGo()
    {
        // The weights start above zero so that a reset shows: the right hand must fall from 0.7 to
        // 0, while the left hand and left foot must keep the values given here.
        using var cab = new Cab(90f, ikActive: false);
        cab.Animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0.7f);
        cab.Animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.7f);
        cab.Animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0.7f);
        cab.Animator.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 0.4f);
        cab.Fixture.Host.Step();
        Assert.Equal(0f, cab.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, cab.Animator.GetIKRotationWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0.7f, cab.Animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(0.4f, cab.Animator.GetIKRotationWeight(AvatarIKGoal.LeftFoot));

        // Switched on, every limb takes its full weight, and a marker sets its goal.
        var marker = new GameObject("Marker").transform;
        marker.position = new Vector3(1f, 2f, 3f);
        // Only the left hand gets a marker in this test; the loop below still expects full weight
        // on the limbs that were given none.
        cab.Driver.IKPoints.leftHand = marker;
        cab.Driver.ikActive = true;
        cab.Fixture.Host.Step();
        foreach (var goal in Enum.GetValues<AvatarIKGoal>())
        {
            Assert.Equal(1f, cab.Animator.GetIKPositionWeight(goal));
            Assert.Equal(1f, cab.Animator.GetIKRotationWeight(goal));
        }
        Assert.Equal(marker.position, cab.Animator.GetIKPosition(AvatarIKGoal.LeftHand));
    }

    /// <summary>
    /// X takes precedence: with X and Y both set, only the 30 is copied. Without X, either Y or Z
    /// copies the target's 50 to the follower's Y, and the target's 70 is not used.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 30f, 0f)]
    [InlineData(true, true, false, 30f, 0f)]
    [InlineData(false, true, false, 0f, 50f)]
    [InlineData(false, false, true, 0f, 50f)]
    public void FollowAngleCopiesOneAngle(bool x, bool y, bool z, float expectX, float expectY)
    {
        using var fixture = new GameFixture();
        var target = new GameObject("Target");
        target.transform.localEulerAngles = new Vector3(30f, 50f, 70f);
        var follower = new GameObject("Follower").AddComponent<FollowAngle>(f =>
        {
            f.Target = target.transform;
            f.X = x;
            f.Y = y;
            f.Z = z;
        });
        fixture.Host.Step();
        var e = follower.transform.localEulerAngles;
        Assert.Equal((expectX, expectY, 0f), (MathF.Round(e.X, 2), MathF.Round(e.Y, 2), MathF.Round(e.Z, 2)));
    }

    // ---- the figure in the real machines ----

    private static Transform Find(Transform root, string name) =>
        root.GetComponentsInChildren<Transform>(true).Single(t => t.name == name);

    [Theory]
    [InlineData(VehicleIds.Tractor)]
    [InlineData(VehicleIds.Harvester)]
    public void TheDriversHandsGoRoundWithTheWheelAndItsFeetRideThePedals(int vehicle)
    {
        using var rig = new VehicleRig(vehicle);
        var root = rig.Machine.transform;
        var driver = root.GetComponentInChildren<DriverController>()!;
        Assert.Same(rig.Car, driver.controller);
        var wrist = Find(root, "RightWrist");
        var leftWrist = Find(root, "LeftWrist");
        var ankle = Find(root, "RightAnkle");
        var leftAnkle = Find(root, "LeftAnkle");
        // Lets the machine settle before the rest pose is measured, since the later checks compare
        // against it.
        rig.Seconds(0.5f);

        void AllPinned()
        {
            // Each goal point must lie within 5 mm of its bone in world space. The check is
            // repeated after each control input, so a limb that reaches its goal only at rest
            // fails.
            Assert.True(Vector3.Distance(driver.IKPoints.rightHand!.position, wrist.position) < 0.005f, "right hand on the rim");
            Assert.True(Vector3.Distance(driver.IKPoints.leftHand!.position, leftWrist.position) < 0.005f, "left hand on the rim");
            Assert.True(Vector3.Distance(driver.IKPoints.rightFoot!.position, ankle.position) < 0.005f, "right foot on the throttle");
            Assert.True(Vector3.Distance(driver.IKPoints.leftFoot!.position, leftAnkle.position) < 0.005f, "left foot on the brake");
        }

        AllPinned();
        // Measured in the machine's space, so that driving or rocking on the suspension does not
        // count as hand movement.
        var handAtRest = root.InverseTransformPoint(wrist.position);
        // How steeply each boot points up along its pedal (the y of its forward axis in the machine's space).
        float Toe(Transform foot) => root.InverseTransformDirection(foot.forward).Y;
        // These are heights of a unit vector, so the 0.2 asked for below is a change in sine: a
        // boot at 30 degrees (0.5) would have to drop below about 17 degrees (0.3).
        var throttleToe = Toe(ankle);
        var brakeToe = Toe(leftAnkle);

        // Full right lock: the wheel turns a quarter clockwise (seen by the driver), so the right hand drops and
        // the left one rises; the feet stay.
        rig.Drive(steer: 1f);
        rig.Seconds(0.3f);
        AllPinned();
        var handTurned = root.InverseTransformPoint(wrist.position);
        Assert.True(handTurned.Y < handAtRest.Y - 0.1f, $"the right hand went from {handAtRest} to {handTurned}");

        // Throttle: the right foot's toe goes down with its pedal; braking puts the left one down instead.
        rig.Drive(throttle: 1f);
        rig.Steps(2);
        AllPinned();
        Assert.True(Toe(ankle) < throttleToe - 0.2f, $"the throttle foot is down ({throttleToe} -> {Toe(ankle)})");
        // The pedals must move independently: the idle foot keeps its angle to three decimals.
        Assert.Equal(brakeToe, Toe(leftAnkle), 3);
        rig.Drive(brake: 1f);
        rig.Steps(2);
        AllPinned();
        Assert.True(Toe(leftAnkle) < brakeToe - 0.2f, $"the brake foot is down ({brakeToe} -> {Toe(leftAnkle)})");
        // The braking call passes no throttle, so the right foot must be back at its rest angle by
        // now.
        Assert.Equal(throttleToe, Toe(ankle), 3);
    }
}
