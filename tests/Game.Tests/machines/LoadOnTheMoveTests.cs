using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Tests.vehicles;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.machines;

/// <summary>Piece loads on the bed of the tipping trailer towed by the real tractor on flat ground.</summary>
public class LoadOnTheMoveTests(ITestOutputHelper output)
{
    private static (TowRig Rig, vo_Kipper Kipper, int[] Lost) Loaded(int index)
    {
        var rig = new TowRig();
        var kipper = rig.Trailer.GetComponent<vo_Kipper>()!;
        kipper.SetMaterial(vo_Kipper.typesEnum.Count, index, true);
        var lost = new int[1];
        kipper.CounterAction = () => lost[0]++;
        rig.Steps(rig.StepsOf(3f));
        return (rig, kipper, lost);
    }

    private static Transform[] Pieces(vo_Kipper k, int index) =>
        k.countMaterials[index].parentTransfom!.Cast<Transform>().ToArray();

    /// <summary>Throttle and brake towards a target speed, m/s.</summary>
    private static void Hold(TowRig rig, float target, float steer)
    {
        var v = rig.Car.speed;
        var e = target - v;
        if (e >= 0f)
            rig.Drive(throttle: Math.Clamp(0.3f + e * 0.5f, 0f, 1f), steer: steer);
        else
            rig.Drive(brake: Math.Clamp(-e * 0.4f, 0f, 1f), steer: steer);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ACarefulTwoMinuteDriveKeepsEveryPieceInItsPlaceOnTheBed(int index)
    {
        var (rig, kipper, lost) = Loaded(index);
        using var _ = rig;
        var pieces = Pieces(kipper, index);
        var start = pieces.Select(p => rig.Trailer.transform.InverseTransformPoint(p.position)).ToArray();
        var peak = 0f;
        Vector3[]? half = null;
        // 4 m/s, weaving left and right in 10 s bends of about 12 m radius: a careful driver's farm run.
        for (var i = 0; i < rig.StepsOf(120f); i++)
        {
            var t = i * Time.fixedDeltaTime;
            var steer = t < 5f ? 0f : ((int)((t - 5f) / 10f) % 2 == 0 ? 0.45f : -0.45f);
            Hold(rig, 4f, steer);
            rig.Steps(1);
            if (i == rig.StepsOf(60f))
                half = pieces.Select(p => rig.Trailer.transform.InverseTransformPoint(p.position)).ToArray();
            if (t > 5f)
                peak = MathF.Max(peak, MathF.Abs(rig.TrailerBody.angularVelocity.Y) * rig.TrailerBody.velocity.Length());
        }
        output.WriteLine($"load {index}: peak sideways {peak:0.00} m/s²");
        Assert.Equal(0, lost[0]);
        var worst = pieces.Select((p, i) => Vector3.Distance(start[i], rig.Trailer.transform.InverseTransformPoint(p.position))).Max();
        var creep = pieces.Select((p, i) => Vector3.Distance(half![i], rig.Trailer.transform.InverseTransformPoint(p.position))).Max();
        output.WriteLine($"load {index}: the furthest piece moved {worst * 100f:0.0} cm on the bed, {creep * 100f:0.0} cm in the second minute");
        // Pieces shift a few centimetres in the gaps between them and the walls; none leaves its place on the bed.
        Assert.True(worst < 0.15f, $"a piece moved {worst:0.000} m on the bed");
        var bed = rig.Trailer.transform.Find("Bed")!;
        foreach (var p in pieces)
        {
            var local = bed.InverseTransformPoint(p.position);
            Assert.InRange(local.X, -TrailerLoads.InsideHalfWidth, TrailerLoads.InsideHalfWidth);
            Assert.InRange(local.Z, TrailerLoads.InsideRear, TrailerLoads.InsideFront);
            Assert.True(local.Y > TrailerLoads.FloorTop, $"{p.name} is below the floor");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void WhippedRoundAtFullLockNearTheTowingLimitTheTopLayerSlidesOff(int index)
    {
        var (rig, _, lost) = Loaded(index);
        using var r = rig;
        // Just under the tipping trailer's 8 m/s towing limit: 7 m/s into full lock, over 5 m/s² sideways.
        rig.Chassis.Speed = 8f;
        rig.Car.maxSpeed = 8f;
        for (var i = 0; i < rig.StepsOf(25f) && lost[0] == 0; i++)
        {
            Hold(rig, 7f, i < rig.StepsOf(10f) ? 0f : 1f);
            rig.Steps(1);
        }
        Assert.True(lost[0] > 0);
    }

    [Theory]
    [InlineData(0)] // sacks
    [InlineData(1)] // drums
    public void AtTheTrailersOwnTowingLimitAWhipRoundAtFullLockLosesPieces(int index)
    {
        var (rig, _, lost) = Loaded(index);
        using var r = rig;
        Assert.Equal(TrailerTemplate.TowSpeed, rig.Chassis.MaxTowSpeed);
        // The tractor as it leaves the yard, held only by the hitch: flat out to the limit, then full lock.
        Assert.Equal(TrailerTemplate.TowSpeed, rig.Car.maxSpeed);
        var top = 0f;
        for (var i = 0; i < rig.StepsOf(25f) && lost[0] == 0; i++)
        {
            Hold(rig, TrailerTemplate.TowSpeed, i < rig.StepsOf(10f) ? 0f : 1f);
            rig.Steps(1);
            top = MathF.Max(top, rig.Car.speed);
        }
        output.WriteLine($"load {index}: lost {lost[0]} at up to {top:0.0} m/s");
        Assert.True(top <= TrailerTemplate.TowSpeed + 0.3f, $"the tractor reached {top:0.00} m/s");
        Assert.True(lost[0] > 0, $"a full-lock whip at {top:0.0} m/s kept every piece");
    }
}
