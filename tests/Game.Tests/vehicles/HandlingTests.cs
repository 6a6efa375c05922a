/*
 * Measures how the two machines drive and compares the results with the limits a player should
 * notice and the figures in the store catalogue. Each driving test builds a rig, lets it settle
 * for half a second, applies controls one physics step at a time and records speed or position.
 * The turning test passes its path through a circle fit to get a radius. Speeds on the car are in
 * m/s, so the tests convert with 3.6 wherever a limit is in km/h. The last test drives nothing and
 * checks the catalogue alone.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.vehicles;

/// <summary>How the machines feel to a player: the harvester's turn, its pick-up, and the store's figures against the real machine.</summary>
public class HandlingTests
{
    private readonly ITestOutputHelper _out;

    public HandlingTests(ITestOutputHelper output) => _out = output;

    private const int Tractor = VehicleIds.Tractor;
    private const int Harvester = VehicleIds.Harvester;

    /// <summary>Drives a full-lock circle at <paramref name="speed"/> and returns the radius of the root's path, m.</summary>
    private static float CircleRadius(VehicleRig rig, float speed, float steer)
    {
        rig.Seconds(0.5f);
        var path = new List<Vector2>();
        // Simulated time, not wall time: 20 s divided by the physics step, so a step of 0.02 s
        // would give 1000 rounds.
        var steps = (int)(20f / Time.fixedDeltaTime);
        for (var i = 0; i < steps; i++)
        {
            // A simple proportional speed hold, in m/s: 0.5 too slow already gives full throttle
            // (0.5 × 2 = 1), and 1 too fast gives full brake. Steering stays at zero for the first
            // 2 s so that the machine gathers speed in a straight line.
            var error = speed - rig.Car.speed;
            rig.Drive(throttle: Math.Clamp(error * 2f, 0f, 1f), brake: Math.Clamp(-error, 0f, 1f), steer: i * Time.fixedDeltaTime > 2f ? steer : 0f);
            rig.Steps(1);
            // The last 10 s: more than a full circle, settled.
            if (i > steps / 2)
                path.Add(new Vector2(rig.Position.X, rig.Position.Z));
        }
        // The centre is fitted, not averaged from the points, because an average is pulled towards
        // whichever side of the circle holds more samples.
        var centre = FitCentre(path);
        var radii = path.Select(p => Vector2.Distance(p, centre)).ToArray();
        // A mean radius says nothing about a spiral or a drifting path, so the distances to the
        // centre may differ by less than 0.5 m.
        Assert.True(radii.Max() - radii.Min() < 0.5f, $"not a steady circle: radius {radii.Min()} to {radii.Max()} m");
        return radii.Average();
    }

    /// <summary>Least-squares centre of the circle through the points (x² + z² + a·x + b·z + c = 0).</summary>
    private static Vector2 FitCentre(List<Vector2> points)
    {
        // Sums for the fit, with the world's z stored as Y. They are doubles because they add up
        // cubes of coordinates and the determinants then subtract large, similar products.
        double sxx = 0, sxy = 0, syy = 0, sx = 0, sy = 0, sxr = 0, syr = 0, sr = 0;
        var n = points.Count;
        foreach (var p in points)
        {
            double x = p.X, y = p.Y, r = x * x + y * y;
            sxx += x * x; sxy += x * y; syy += y * y; sx += x; sy += y;
            sxr += x * r; syr += y * r; sr += r;
        }
        // Normal equations for (a, b, c), solved by Cramer's rule.
        double[,] m = { { sxx, sxy, sx }, { sxy, syy, sy }, { sx, sy, n } };
        double[] v = { -sxr, -syr, -sr };
        static double Det(double[,] q) =>
            q[0, 0] * (q[1, 1] * q[2, 2] - q[1, 2] * q[2, 1]) - q[0, 1] * (q[1, 0] * q[2, 2] - q[1, 2] * q[2, 0]) + q[0, 2] * (q[1, 0] * q[2, 1] - q[1, 1] * q[2, 0]);
        // Needs at least three points that are not on one line; otherwise this is zero or close to
        // it, and the division below gives no usable centre.
        var d = Det(m);
        double Solve(int col)
        {
            // Works on a copy because m is needed intact for the next column. Swapping column col
            // for v and dividing the determinants gives that unknown: 0 is a, 1 is b.
            var q = (double[,])m.Clone();
            for (var r = 0; r < 3; r++)
                q[r, col] = v[r];
            return Det(q) / d;
        }
        // Completing the square puts the centre at (-a/2, -b/2). A circle of radius 1 about (3, 0)
        // is x² + z² - 6x + 8 = 0, so a = -6 gives 3. The constant c is not needed.
        return new Vector2((float)(-Solve(0) / 2), (float)(-Solve(1) / 2));
    }

    /// <summary>Full lock at working speed (9 km/h) either way, and near its 15 km/h top speed.</summary>
    [Theory]
    [InlineData(1f, 9f, 7f)]
    [InlineData(-1f, 9f, 7f)]
    [InlineData(1f, 14f, 8.5f)]
    public void TheHarvesterTurnsInAboutSixMetresAtWorkingSpeedSteeringWithItsRearWheels(float steer, float kmh, float widest)
    {
        using var rig = new VehicleRig(Harvester);
        var radius = CircleRadius(rig, kmh / 3.6f, steer);
        _out.WriteLine($"full-lock radius at {rig.Car.speed * 3.6f:0.0} km/h: {radius:0.00} m");
        Assert.InRange(radius, 4.5f, widest);
        Assert.InRange(rig.Car.speed, kmh / 3.6f - 0.2f, kmh / 3.6f + 0.2f);
        // An up component of 0.98 allows a lean of about 11 degrees.
        Assert.True(rig.Machine.transform.up.Y > 0.98f, "leaned over in the turn");
        foreach (var w in rig.Car.wheels)
        {
            // The sign of the wheel's z in the machine's space tells front from rear. Front wheels
            // must stay straight, and rear ones must steer against the input to turn the machine
            // the way the player asked.
            var z = rig.Machine.transform.InverseTransformPoint(w.collider!.transform.position).Z;
            if (z > 0f)
                Assert.Equal(0f, w.collider.steerAngle);
            else
                Assert.Equal(-MathF.Sign(steer), MathF.Sign(w.collider.steerAngle));
        }
    }

    [Fact]
    public void HoldingTheForwardKeyReachesWorkingSpeedWithinTwoSecondsTopsOutAtFifteenKmHAndTheReverseKeyBacksUp()
    {
        using var rig = new VehicleRig(Harvester, playerControls: true);
        var keys = new GameObject("Keys");
        keys.AddComponent<KeyboardAxisInput>();
        rig.Seconds(0.5f);
        rig.Host.PressKey(KeyCode.W);
        var t = 0f;
        // NaN means the speed has not been reached yet, so only the first crossing is stored. If
        // it is never reached, the range check fails, because NaN sorts below the lower limit.
        var reached = float.NaN;
        var top = 0f;
        for (var i = 0; i < (int)(8f / Time.fixedDeltaTime); i++)
        {
            rig.Steps(1);
            t += Time.fixedDeltaTime;
            if (float.IsNaN(reached) && rig.Car.speed >= 8f / 3.6f)
                reached = t;
            top = MathF.Max(top, rig.Car.speed);
        }
        _out.WriteLine($"8 km/h after {reached:0.00} s, top {top * 3.6f:0.0} km/h");
        Assert.InRange(reached, 0.8f, 2f);
        Assert.InRange(top * 3.6f, 14f, 15.5f);
        Assert.InRange(rig.Car.kmh, 14f, 15.5f);
        Assert.False(rig.Car.isReversing);

        // S brakes it to a stop, then backs it up: the HUD's figures turn negative and show reversing.
        rig.Host.ReleaseKey(KeyCode.W);
        rig.Host.PressKey(KeyCode.S);
        // One second on the key must still count as braking; reversing may only show after the
        // longer hold that follows.
        rig.Seconds(1f);
        Assert.False(rig.Car.isReversing);
        rig.Seconds(4f);
        Assert.True(rig.Car.isReversing);
        // Reverse speeds are negative, so the faster limit comes first: -2.5 m/s is -9 km/h, less
        // 0.3 of tolerance, giving -9.3 to -5.
        Assert.InRange(rig.Car.kmh, -2.5f * 3.6f - 0.3f, -5f);
        rig.Host.ReleaseKey(KeyCode.S);
    }

    /// <summary>
    /// Pairs of category and variant index, taken from the catalogue itself, so a variant added
    /// there is tested without a change here.
    /// </summary>
    public static TheoryData<int, int> Variants()
    {
        var data = new TheoryData<int, int>();
        for (var c = 0; c < StoreCatalog.Categories.Length; c++)
        {
            for (var e = 0; e < StoreCatalog.Categories[c].Variants.Length; e++)
                data.Add(c, e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void TheChosenVariantDrivesAtTheTopSpeedAndWeighsWhatTheStoreShows(int category, int element)
    {
        var variant = StoreCatalog.Categories[category].Variants[element];
        var vehicle = category == StoreCatalog.HarvesterCategory ? Harvester : Tractor;
        // The choice is handed over only as a saved preference, so this also covers the path from
        // the stored selection to the machine's mass and speed.
        using var rig = new VehicleRig(vehicle, prefs: p => p.SetInt(PrefKeys.SelectedPlayerOf(category), element));
        // The body's mass is a thousandth of the store's weight: 5000 in the store means a mass of
        // 5.
        Assert.Equal(variant.Weight / 1000f, rig.Body.mass, 3);
        rig.Seconds(0.5f);
        rig.Drive(throttle: 1f);
        var top = 0f;
        for (var i = 0; i < (int)(15f / Time.fixedDeltaTime); i++)
        {
            rig.Steps(1);
            top = MathF.Max(top, rig.Car.speed);
        }
        _out.WriteLine($"{variant.Name}: top {top * 3.6f:0.0} km/h, store {variant.Speed}");
        // The margin is uneven: a variant listed at 20 km/h may top out anywhere from 19 to 20.5.
        Assert.InRange(top * 3.6f, variant.Speed - 1f, variant.Speed + 0.5f);
    }

    [Fact]
    public void EveryVariantOfAMachineHasItsOwnFigures()
    {
        foreach (var category in StoreCatalog.Categories)
        {
            // The three figures are compared as one value, so variants may share a speed or a
            // weight but not all three.
            var figures = category.Variants.Select(v => (v.Hp, v.Speed, v.Weight)).ToArray();
            Assert.Equal(figures.Length, figures.Distinct().Count());
            // Dearer variants are stronger and faster.
            var byPrice = category.Variants.OrderBy(v => v.Price).ToArray();
            // Compares neighbours in price order: power must rise at each step, while speed may
            // stay level but not drop.
            for (var i = 1; i < byPrice.Length; i++)
            {
                Assert.True(byPrice[i].Hp > byPrice[i - 1].Hp, $"{byPrice[i].Name} is no stronger than {byPrice[i - 1].Name}");
                Assert.True(byPrice[i].Speed >= byPrice[i - 1].Speed, $"{byPrice[i].Name} is slower than {byPrice[i - 1].Name}");
            }
        }
    }
}
