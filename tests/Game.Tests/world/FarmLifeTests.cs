/*
 * Checks the moving parts of the farm by building it in a headless engine and stepping simulated
 * time. The pasture test needs no engine and compares layout data only; the herd and train tests
 * each own a Farm, sample positions after each 0.1 s step and judge them against FarmLayout.
 * Continuous rules, such as staying inside the fence or on the rails, are asserted in the loop,
 * while distances and event times are collected there and judged after it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.world;

/// <summary>The living farm as built for the levels: the herd in its pasture and the trains on their timetable.</summary>
public class FarmLifeTests
{
    private sealed class Farm : IDisposable
    {
        /// <summary>
        /// Being a field initialiser, this runs before the constructor body, so the engine exists
        /// when the world is built.
        /// </summary>
        private readonly GameFixture _game = new();

        public Farm()
        {
            World = new GameObject("World");
            FarmWorld.Build(World.transform);
            _game.Host.Step(0.02f);
        }

        public GameObject World { get; }

        public HeadlessHost Host => _game.Host;

        public void Dispose() => _game.Dispose();
    }

    [Fact]
    public void ThePastureTheCowsWalkInKeepsClearOfTheFieldsTracksAndWorkingPlaces()
    {
        var pasture = FarmLayout.Pasture;
        foreach (var f in FieldLayouts.All)
            Assert.False(pasture.Overlaps(FarmLayout.Area.Around(f.Position.X, f.Position.Z, f.Width, f.Depth).Grow(5f)), f.Name);
        foreach (var k in FarmLayout.KeepClear)
            Assert.False(pasture.Overlaps(k), $"keep-clear area {k}");
        foreach (var t in FarmLayout.Tracks)
        {
            for (var i = 0; i + 1 < t.Points.Length; i++)
            {
                // Samples the segment at steps of 1% of its length, so a 200 m stretch is tested
                // about every 2 m.
                for (var s = 0f; s <= 1f; s += 0.01f)
                {
                    var p = Vector2.Lerp(t.Points[i], t.Points[i + 1], s);
                    // Growing the pasture by half the track's width lets the centre line stand in
                    // for the track's edge. The Y of these 2D points is the world's Z.
                    Assert.False(pasture.Grow(t.Width * 0.5f).Contains(p.X, p.Y), $"{t.Name} crosses the pasture at {p}");
                }
            }
        }
        Assert.All(FarmLayout.CowWaypoints, w => Assert.True(pasture.Grow(-5f).Contains(w.X, w.Y), $"waypoint {w} is near the fence"));
    }

    [Fact]
    public void TheCowsWanderAndNeverLeaveThePasture()
    {
        using var farm = new Farm();
        var cows = GameObject.FindGameObjectsWithTag("Cow");
        var start = cows.Select(c => c.transform.position).ToArray();
        // A negative growth shrinks the area, so cows must keep 2 m inside the pasture's edge.
        var inside = FarmLayout.Pasture.Grow(-2f);
        var walked = new float[cows.Length];

        for (var frame = 0; frame < 3000; frame++)
        {
            farm.Host.Step(0.1f);
            for (var i = 0; i < cows.Length; i++)
            {
                var p = cows[i].transform.position;
                Assert.True(inside.Contains(p.X, p.Z), $"{cows[i].name} at {p} after {frame * 0.1f:0.0} s");
                Assert.Equal(FarmLayout.GroundY, p.Y, 1e-3f);
                // Keeps the farthest straight-line distance from the start, not the path length,
                // so a cow that walks out and returns still counts as having wandered.
                walked[i] = MathF.Max(walked[i], Vector3.Distance(p, start[i]));
            }
        }

        // Five minutes: most of the herd has wandered off from where it stood.
        Assert.True(walked.Count(d => d > 5f) >= cows.Length / 2, string.Join(", ", walked.Select(d => d.ToString("0.0"))));
        Assert.All(cows, c => Assert.NotNull(c.GetComponent<Rigidbody>()));
        Assert.All(cows, c => Assert.True(c.GetComponent<Rigidbody>()!.isKinematic));
    }

    [Fact]
    public void TheTrainsKeepToTheLineAndToTheTimetable()
    {
        using var farm = new Farm();
        var timetable = farm.World.GetComponentInChildren<TrainTimetable>()!;
        var route = timetable.waypoints;
        var railTop = route[0].position.Y;
        var station = route[4].position.X;
        var first = timetable.Current!;
        var cars = first.TrainParts.Select(p => p.Part!).ToArray();
        Assert.Equal(1 + FarmLayout.Wagons.Length, cars.Length);

        // Starts at 0.02 because the Farm constructor has already advanced the clock by that much.
        var t = 0.02f;
        float? left = null, removed = null, secondAt = null, secondStopped = null;
        TrainMovement? second = null;
        while (t < 230f)
        {
            farm.Host.Step(0.1f);
            t += 0.1f;
            var train = timetable.Current!;
            // Catches the first change of Current only. It sits above the branch that reads
            // second, so second is set whenever train is no longer first.
            if (train != first && second is null)
            {
                second = train;
                secondAt = t;
                Assert.Equal(-1, second.Direction);
            }
            if (train.IsAlive)
            {
                var parts = train.TrainParts.Select(p => p.Part!.position).ToArray();
                for (var i = 0; i < parts.Length; i++)
                {
                    // On the rails: along the line's centre, at rail height, never beyond its ends.
                    Assert.Equal(FarmLayout.RailZ, parts[i].Z, 1e-3f);
                    Assert.Equal(railTop, parts[i].Y, 1e-3f);
                    Assert.InRange(parts[i].X, -1000f, 1000f);
                    // The absolute value makes the spacing check hold for both directions of
                    // travel; the leading part has no neighbour ahead.
                    if (i > 0)
                        Assert.Equal(12.8f, MathF.Abs(parts[i].X - parts[i - 1].X), 0.05f);
                }
            }
            if (train == first)
            {
                // Half a metre past the halt counts as departure. At 14 m/s that is about 0.04 s
                // of travel, well within the 0.3 s allowed below.
                if (left is null && first.IsAlive && cars[0].position.X > station + 0.5f)
                    left = t;
                // Relies on Current still returning the first train after its removal, until the
                // next run replaces it.
                if (removed is null && !first.IsAlive)
                    removed = t;
            }
            else if (secondStopped is null && second!.HasStopped)
            {
                secondStopped = t;
                Assert.Equal(station, second.TrainParts[0].Part!.position.X, 1f);
            }
        }

        // The first stands at the halt for its wait, then runs 810 m east at 14 m/s and is removed in the haze.
        Assert.Equal(FarmLayout.TrainStationWait, left!.Value, 0.3f);
        // With 810 m at 14 m/s the run takes about 57.9 s after the wait. An event that was not
        // seen leaves null, and reading Value then throws and fails the test.
        Assert.Equal(FarmLayout.TrainStationWait + (route[6].position.X - station) / FarmLayout.TrainSpeed, removed!.Value, 1f);
        // The next comes back from the east end on time and stops at the same halt.
        Assert.Equal(FarmLayout.TrainFirstRun, secondAt!.Value, 0.15f);
        Assert.Equal(FarmLayout.TrainFirstRun + (route[^1].position.X - station) / FarmLayout.TrainSpeed, secondStopped!.Value, 1f);
        Assert.Equal(2, timetable.Runs);
    }
}
