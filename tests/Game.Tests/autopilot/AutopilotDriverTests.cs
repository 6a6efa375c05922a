/*
 * Runs the autopilot on a physically simulated harvester and checks that it finishes, stops or
 * waits as it should. AutopilotRig builds the machine, a field area and the path manager, and lets
 * the machine settle before a test calls StartAI. The tests then advance game time and read the
 * state that the autopilot, the vehicle and the harvester share: driving and turning flags, pedal
 * inputs, harvesting work and the waypoint objects in the scene. Short waits after an event give
 * the machine time to react before the checks.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.TestKit;

namespace Furrow.Game.Tests.autopilot;

/// <summary>The autopilot driving the real harvester over a field of its own on flat ground.</summary>
public class AutopilotDriverTests
{
    /// <summary>
    /// For (2, 20) the angle is atan(2 / 20) = 5.71°, a tenth of which is 0.571. (-10, 10) lies 45°
    /// to the left, which would be -4.5 and is held at -1. A negative speed flips the sign, and
    /// standing still counts as forward.
    /// </summary>
    [Theory]
    // 20 m ahead and 2 m to the right is about 5.7° off the nose; from 10° on the steering is at full lock.
    [InlineData(2f, 20f, 2f, 0.571f)]
    [InlineData(-10f, 10f, 2f, -1f)]
    [InlineData(2f, 20f, -1f, -0.571f)]
    [InlineData(-10f, 10f, -0.5f, 1f)]
    [InlineData(2f, 20f, 0f, 0.571f)]
    public void ItSteersTenthsOfLockPerDegreeOffTheNoseFlippedWhileReversing(float x, float z, float speed, float steer) =>
        Assert.Equal(steer, vo_VehichleAI.SteerFor(new Vector3(x, 0f, z), speed), 2);

    /// <summary>
    /// Runs the whole path once for each way of turning at the end of a row.
    /// </summary>
    [Theory]
    [InlineData(vo_VehichleAI.AITurns.One)]
    [InlineData(vo_VehichleAI.AITurns.Two)]
    public void ItDrivesThePathToItsLastWaypointThenStopsAndClearsThePath(vo_VehichleAI.AITurns turn)
    {
        using var rig = new AutopilotRig();
        rig.Ai.aITurn = turn;
        rig.Ai.StartAI();
        // The position is copied before driving, because the waypoints are gone once the path is
        // finished.
        var last = rig.Ai.WayPoints[^1].position;
        rig.Host.WaitUntil("the autopilot finishes its path", () => !rig.Ai.IsDriving, 120f, 0.02f);

        // Height is left out, so the distance is measured along the ground only.
        var flat = new Vector3(rig.Position.X - last.X, 0f, rig.Position.Z - last.Z);
        Assert.True(flat.Length() < rig.Ai.waypointMaxDistance + 1f, $"stopped {flat.Length():0.0} m from the last waypoint");
        Assert.False(rig.Car.IsAIActive);
        Assert.False(rig.Harvester.IsWorking);
        // The path goes with the stop, and the machine offers the autopilot again.
        rig.Seconds(0.1f);
        Assert.Equal(0, rig.WaypointCount);
        // Delegates are equal when target and method match, so this checks that the harvester's
        // delegate starts this very autopilot. The cast gives the method group a type to compare
        // with.
        Assert.Equal((GameManager.CommonDelgate)rig.Ai.StartAI, rig.Harvester.AIDelegate);
    }

    [Fact]
    public void ASecondStartWhileDrivingLeavesOnePath()
    {
        using var rig = new AutopilotRig();
        rig.Ai.StartAI();
        // The count from the first start is the reference: a second path laid beside the first
        // would raise it.
        var count = rig.WaypointCount;
        rig.Seconds(1f);
        rig.Ai.StartAI();
        rig.Seconds(0.1f);

        Assert.Equal(count, rig.WaypointCount);
        // The waypoint count could match while a spare parent object remained, so the parent is
        // counted by name too.
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.name == "HarvesterWaypoints");
        rig.Ai.StopAI();
        rig.Seconds(0.1f);
        Assert.Equal(0, rig.WaypointCount);
    }

    [Fact]
    public void AStopDuringATurnCancelsItAndTheWorkStaysOff()
    {
        using var rig = new AutopilotRig();
        rig.Ai.StartAI();
        // A stop is most delicate here, since an unfinished turn has steps still to come that
        // could act on the machine later.
        rig.RunUntil("a turn at the end of the first row", () => rig.Ai.IsTurning, 30f);
        rig.Seconds(2f);
        rig.Ai.StopAI();
        // Longer than any turn could still run.
        rig.Seconds(20f);

        Assert.False(rig.Ai.IsTurning);
        Assert.False(rig.Harvester.IsWorking, "the cancelled turn switched the work back on");
        // The machine must be without throttle and at rest, not just marked as stopped.
        Assert.Equal(0f, rig.Car.throttleInput);
        Assert.True(MathF.Abs(rig.Car.speed) < 0.1f, $"the machine still moves at {rig.Car.speed:0.00} m/s");
    }

    [Fact]
    public void ATankRunningDryHandsTheMachineBackAndStopsTheWork()
    {
        using var rig = new AutopilotRig();
        // The tank is cut to two seconds of consumption before the start, so it runs dry early on
        // the path.
        var tank = rig.Machine.GetComponent<FuelSystem>()!;
        // About two seconds of throttle left.
        tank.startFuel = 2f * tank.fuelConsumptionRate;
        rig.Ai.StartAI();
        rig.Host.WaitUntil("the tank runs dry", () => rig.Car.isFuelEnded, 10f, Time.fixedDeltaTime);
        rig.Seconds(0.1f);

        // Running dry must end in the same state as a normal stop: not driving, control handed
        // back, work off and no waypoints left.
        Assert.False(rig.Ai.IsDriving, "the autopilot kept driving a dry machine");
        Assert.False(rig.Car.IsAIActive);
        Assert.False(rig.Harvester.IsWorking);
        Assert.Equal(0, rig.WaypointCount);
    }

    [Theory]
    [InlineData("cow")]
    [InlineData("tractor")]
    [InlineData("cow and tractor")]
    public void AnObstacleInTheSensorHoldsTheMachineUntilTheLastOneHasLeft(string what)
    {
        // A field of 24 m gives longer rows than the default 12 m, with room for an obstacle 8 m
        // ahead. Starting at z = -16 keeps the machine 4 m short of the field's edge, as in the
        // default rig.
        using var rig = new AutopilotRig(side: 24f, startZ: -16f);
        rig.Ai.StartAI();
        rig.Seconds(1.5f);
        var ahead = rig.Position + rig.Machine.transform.forward * 8f;
        var obstacles = new List<GameObject>();
        // Both names are searched for in the text, so "cow and tractor" places the two, 1.5 m to
        // either side of the machine's line.
        if (what.Contains("cow"))
            obstacles.Add(AutopilotRig.Cow(new Vector3(ahead.X - 1.5f, 0f, ahead.Z)));
        if (what.Contains("tractor"))
            obstacles.Add(AutopilotRig.Tractor(new Vector3(ahead.X + 1.5f, 0.1f, ahead.Z)));
        rig.Seconds(0.5f);
        Assert.True(rig.Ai.isPaused, "the obstacle was not seen");

        // The position is taken after the pause has begun; the 0.2 m allowance covers the last of
        // the braking.
        var held = rig.Position;
        rig.Seconds(3f);
        Assert.True(Vector3.Distance(held, rig.Position) < 0.2f, $"the machine moved {Vector3.Distance(held, rig.Position):0.00} m while held");
        Assert.Equal(1f, rig.Car.brakeInput);

        // Each obstacle leaves in turn; the machine waits for the last.
        foreach (var obstacle in obstacles.Take(obstacles.Count - 1))
        {
            // With a single obstacle this loop has nothing to do. With two, the cow goes first and
            // the tractor alone must keep the machine held.
            EngineObject.Destroy(obstacle);
            rig.Seconds(2f);
            Assert.True(rig.Ai.isPaused, "one obstacle leaving let the machine go while another was still in the way");
            Assert.True(Vector3.Distance(held, rig.Position) < 0.2f);
        }
        EngineObject.Destroy(obstacles[^1]);
        // Three seconds let the machine pull away again, and more than 2 m of travel shows that it
        // really drives, not merely that the pause flag was cleared.
        rig.Seconds(3f);
        Assert.False(rig.Ai.isPaused);
        Assert.True(Vector3.Distance(held, rig.Position) > 2f, "the machine did not drive on once the way was clear");
    }
}
