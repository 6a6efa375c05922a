/*
 * Runs a TrainMovement over waypoints at 0, 20, up to 140 m and checks which waypoint index its
 * cars hold when it stops, leaves, wraps or is removed. Line builds the track and the train, and
 * each test picks direction, starting index and head position to reach one case. Frames of 0.02 s
 * at 10 m/s move a car about 0.2 m, so position checks allow for a frame or so of overshoot. The
 * index names the waypoint a car is heading for, so it changes on arrival at the one before.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.world;

/// <summary>A train on a straight track of eight waypoints 20 m apart: its station stop and the end of its run.</summary>
public class TrainMovementTests
{
    private const float Spacing = 20f;

    private sealed class Line
    {
        public readonly TrainMovement Train;
        public readonly Transform[] Cars;

        /// <summary>
        /// Every car starts with the same heading, whatever its offset. With direction 1, headX 0
        /// and three cars they stand at 0, -5 and -10 m; with direction -1 and headX 140 the second
        /// car stands at 145 m.
        /// </summary>
        public Line(int direction, int cars, int heading, float headX, float delay = 4f)
        {
            var track = new GameObject("Track");
            var points = new Transform[8];
            for (var i = 0; i < points.Length; i++)
            {
                var w = new GameObject($"Waypoint {i}");
                w.transform.SetParent(track.transform, false);
                w.transform.position = new Vector3(i * Spacing, 0f, 0f);
                points[i] = w.transform;
            }
            var go = new GameObject("Train");
            Train = go.AddComponent<TrainMovement>();
            Train.waypoints = points;
            Train.Speed = 10f;
            Train.Direction = direction;
            Train.delay = delay;
            Train.isTrainMove = true;
            Cars = new Transform[cars];
            var parts = new TrainMovement.TrainPart[cars];
            for (var i = 0; i < cars; i++)
            {
                var car = new GameObject($"Car {i}");
                car.transform.SetParent(go.transform, false);
                // The cars trail the first one, 5 m apart, against the running direction.
                car.transform.position = new Vector3(headX - (direction == 1 ? 5f : -5f) * i, 0f, 0f);
                Cars[i] = car.transform;
                parts[i] = new TrainMovement.TrainPart { Part = car.transform, CurruntPoint = heading };
            }
            Train.TrainParts = parts;
        }
    }

    [Fact]
    public void AForwardTrainStopsAtTheStationForItsDelayAndIsRemovedTurningTowardsTheLastWaypoint()
    {
        using var f = new GameFixture();
        var line = new Line(direction: 1, cars: 3, heading: 1, headX: 0f);
        var head = line.Cars[0];
        var elapsed = 0f;

        // Arriving at waypoint 4 (80 m), turning towards 5: the stop.
        elapsed += RunUntil(f, () => !line.Train.isTrainMove, "the train stops");
        Assert.Equal(4 * Spacing, head.position.X, 1f);
        Assert.Equal(5, line.Train.TrainParts[0].CurruntPoint);
        Assert.True(line.Train.HasStopped);
        var stoppedAt = head.position;
        // 3.9 s is just short of the 4 s delay, so the head must not have moved at all; the
        // further 0.3 s carries the run past the delay and the train must be under way again.
        f.Host.RunFor(3.9f, 0.02f);
        Assert.Equal(stoppedAt, head.position);
        f.Host.RunFor(0.3f, 0.02f);
        elapsed += 4.2f;
        Assert.True(line.Train.isTrainMove);
        Assert.True(head.position.X > stoppedAt.X);

        // Arriving at waypoint 6 (120 m), turning towards 7: the end of the run.
        elapsed += RunUntil(f, () => !line.Train.IsAlive, "the train is removed");
        Assert.Equal(6 * Spacing, head.position.X, 1f);
        // The head is still within 1 m of waypoint 6 here, so the index must have moved on for the
        // trailing cars too, not only for the one that arrived. The parts and car transforms are
        // read after the train is gone.
        Assert.All(line.Train.TrainParts, p => Assert.Equal(7, p.CurruntPoint));
        // It ran 120 m at 10 m/s with one 4 s stop.
        Assert.InRange(elapsed, 15.6f, 16.4f);
    }

    /// <summary>Steps 0.02 s frames until <paramref name="condition"/> (at most 60 s); the seconds it took.</summary>
    private static float RunUntil(GameFixture f, Func<bool> condition, string what)
    {
        var t = 0f;
        // The condition is tested before each frame, so one that already holds costs no frame and
        // returns 0.
        while (!condition())
        {
            Assert.True(t < 60f, $"waited 60 s for: {what}");
            f.Host.Step(0.02f);
            t += 0.02f;
        }
        return t;
    }

    [Fact]
    public void ABackwardTrainStopsAtTheStationAndIsRemovedTurningTowardsWaypointZero()
    {
        using var f = new GameFixture();
        var line = new Line(direction: -1, cars: 2, heading: 6, headX: 7 * Spacing);

        // 1000 frames are 20 s of simulated time. The stop is due after about 6 s (140 m down to
        // 80 m), and the removal about 10 s later: the 4 s delay plus 60 m of running.
        Assert.True(f.Host.StepUntil(() => !line.Train.isTrainMove, 1000, 0.02f), "the train never stopped");
        // Arriving at waypoint 4 turns it towards 3, the backward station index.
        Assert.Equal(4 * Spacing, line.Cars[0].position.X, 1f);
        Assert.Equal(3, line.Train.TrainParts[0].CurruntPoint);
        Assert.True(f.Host.StepUntil(() => !line.Train.IsAlive, 1000, 0.02f), "the train was never removed");
        // The backward run mirrors the forward one: it ends on reaching waypoint 1 at 20 m, when
        // the index becomes 0, and not at the end of the track.
        Assert.Equal(1 * Spacing, line.Cars[0].position.X, 1f);
        Assert.All(line.Train.TrainParts, p => Assert.Equal(0, p.CurruntPoint));
    }

    [Fact]
    public void ACarHeadingForWaypointFourBeforeAnyArrivalStopsTheTrainAtOnce()
    {
        using var f = new GameFixture();
        // At 10 m the car is nowhere near waypoint 4. The forward test also passes through heading
        // 4, after arriving at waypoint 3, without stopping there; here no waypoint has been
        // reached yet, and the same heading halts the train in the first frame.
        var line = new Line(direction: 1, cars: 1, heading: 4, headX: 10f);

        f.Host.Step(0.02f);

        Assert.False(line.Train.isTrainMove);
        Assert.True(line.Train.HasStopped);
        Assert.Equal(10f, line.Cars[0].position.X, 0.5f);
    }

    [Fact]
    public void TrainComesAllowsOneMoreStationStopAndSetsTheRun()
    {
        using var f = new GameFixture();
        var line = new Line(direction: 1, cars: 1, heading: 1, headX: 0f);
        Assert.True(f.Host.StepUntil(() => line.Train.HasStopped, 1000, 0.02f));

        // Called while the train is still standing, with no frame stepped afterwards, so the
        // checks below see what the call itself sets and not the old 4 s delay running out.
        line.Train.TrainComes(-1, 2f);

        Assert.True(line.Train.isTrainMove);
        Assert.False(line.Train.HasStopped);
        Assert.Equal(-1, line.Train.Direction);
        Assert.Equal(2f, line.Train.delay);
    }

    [Fact]
    public void ACarStartingAtTheLastWaypointWrapsToTheFirstInsteadOfEndingTheRun()
    {
        using var f = new GameFixture();
        // The car already stands on the waypoint it heads for, so the first frame counts as an
        // arrival at 7 and the index wraps to 0. Only turning towards 7 ends a forward run, so the
        // train stays alive.
        var line = new Line(direction: 1, cars: 1, heading: 7, headX: 7 * Spacing);

        f.Host.Step(0.02f);

        Assert.True(line.Train.IsAlive);
        Assert.Equal(0, line.Train.TrainParts[0].CurruntPoint);
        // One frame covers only 0.2 m, so being at 0 m means the car was placed on the first
        // waypoint rather than driven back from 140 m.
        Assert.Equal(0f, line.Cars[0].position.X, 0.001f);
    }
}
