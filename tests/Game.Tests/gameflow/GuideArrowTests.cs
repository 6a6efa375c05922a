/*
 * Checks the two guide arrows: the one mounted on a vehicle, and the marker that hovers over the
 * finish point and is reached through DirectionalArrow's static members. The arrows aim during
 * frame updates, so a test sets a target, steps the host and only then reads positions and
 * rotations. Forward and AimError turn a rotation into an error in degrees. Most tests use bare
 * objects in a GameFixture; the last one checks the arrows a real level sets up.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.gameflow;

public class GuideArrowTests
{
    /// <summary>
    /// Uses the world rotation, so the turn of the parent vehicle is included.
    /// </summary>
    private static Vector3 Forward(Transform t) => Vector3.Transform(Vector3.UnitZ, t.rotation);

    /// <summary>Degrees between the arrow's forward axis and the direction to <paramref name="target"/>.</summary>
    private static float AimError(Transform arrow, Vector3 target)
    {
        // The target must not coincide with the arrow: a zero-length direction normalizes to NaN
        // and the comparison in the test then fails.
        var to = Vector3.Normalize(target - arrow.position);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN;
        // the clamp keeps a perfect aim at 0 degrees.
        return MathF.Acos(Math.Clamp(Vector3.Dot(Forward(arrow), to), -1f, 1f)) * Mathf.Rad2Deg;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(-90f)]
    [InlineData(-30f)]
    public void TheVehicleArrowFacesTheFinishPointAtEveryBearingWhicheverWayTheMachineTurns(float bearing)
    {
        using var f = new GameFixture();
        var vehicle = new GameObject("Vehicle");
        // The vehicle starts turned, so an arrow that aimed in its parent's space instead of the
        // world's would be 70 degrees out.
        vehicle.transform.eulerAngles = new Vector3(0f, 70f, 0f);
        var arrow = GuideArrows.OnVehicle(vehicle.transform, new Vector3(0f, 3.7f, -0.75f));
        var point = new GameObject("FinishPoint");
        // A bearing of 90 gives sine 1 and cosine 0, so the point lies at (60, 0, 0), due east.
        var rad = bearing * Mathf.Deg2Rad;
        // Bearing clockwise from north (+z), 60 m away on the ground.
        point.transform.position = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * 60f;
        arrow.SetTarget(point.transform);
        f.Host.Step();
        Assert.True(AimError(arrow.transform, point.transform.position) < 0.5f);
        // The arrow sits 3.7 m up and dips by about 3.5 degrees to reach a point on the ground;
        // dropping Y leaves only the compass heading.
        var flat = Forward(arrow.transform) with { Y = 0f };
        // X comes before Z so that the angle runs clockwise from +z like the bearing. It lies
        // between -180 and 180, and DeltaAngle below wraps the difference, so -179.9 against 180
        // counts as 0.1 degrees.
        var heading = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
        // The arrow sits a metre off the machine's centre: 60 m away that shifts the bearing by under 1.5 degrees.
        Assert.InRange(Mathf.DeltaAngle(heading, bearing), -1.5f, 1.5f);
        // World up stays up: the arrow never rolls.
        Assert.True(Vector3.Transform(Vector3.UnitY, arrow.transform.rotation).Y > 0f);

        // Turning and moving the machine shows that the aim is worked out again and not kept from
        // the first step.
        vehicle.transform.eulerAngles = new Vector3(0f, -100f, 0f);
        vehicle.transform.position = new Vector3(5f, 0f, -5f);
        f.Host.Step();
        Assert.True(AimError(arrow.transform, point.transform.position) < 0.5f);
    }

    [Fact]
    public void AVehicleArrowWithoutATargetKeepsItsRotation()
    {
        using var f = new GameFixture();
        var arrow = GuideArrows.OnVehicle(new GameObject("Vehicle").transform, Vector3.UnitY * 3f);
        arrow.transform.localEulerAngles = new Vector3(0f, 33f, 0f);
        f.Host.Step(10);
        Assert.Equal(33f, arrow.transform.localEulerAngles.Y, 3);
    }

    [Fact]
    public void TheMarkerArrowHoversTwoMetresOverTheArmedPointAndPointsDownWhileBobbing()
    {
        using var f = new GameFixture();
        var marker = GuideArrows.Marker(new GameObject("World").transform);
        var point = new GameObject("FinishPoint");
        point.transform.position = new Vector3(0f, 0f, 50f);
        point.transform.eulerAngles = new Vector3(0f, 30f, 0f);
        // The call is static and names no arrow; it acts on DirectionalArrow.Instance, which has
        // to be the marker made above.
        DirectionalArrow.SetTarget(point.transform, true);
        f.Host.Step();
        Assert.Equal(marker, DirectionalArrow.Instance);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 50f), marker.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, Forward(marker.transform)) < 1e-4f);
        Assert.True(marker.animator!.enabled);

        // The model bobs along the arrow's axis: up and back, never below its rest.
        var model = marker.transform.Find("ArrowModel")!;
        var heights = new List<float>();
        // One frame could catch the bob at any phase, so a second and a half at 60 frames a second
        // is sampled and the swing taken from the extremes.
        for (var i = 0; i < 90; i++)
        {
            f.Host.Step();
            heights.Add(model.position.Y);
        }
        Assert.InRange(heights.Max() - heights.Min(), 0.3f, 0.6f);
        Assert.True(heights.Min() >= 2f - 1e-3f);

        // Disarming in mid-bob must bring the model back to its rest height, not freeze it
        // wherever the animation stood.
        DirectionalArrow.SetTarget(point.transform, false);
        f.Host.Step();
        Assert.False(marker.animator.enabled);
        Assert.Equal(2f, model.position.Y, 3);
    }

    [Fact]
    public void InTheLevelBothArrowsPointAtTheFinishPointEvenWhenItIsSwitchedOff()
    {
        using var f = new GameplayFixture(level: 1);
        f.Gm.OnClickOK();
        // Gives the arrows frames in which to pick up the target and turn to it.
        f.Run(0.5f);
        var point = f.Gm.finishPoint!.transform;
        var marker = DirectionalArrow.Instance;
        Assert.Equal(point, marker.target);
        Assert.True(Vector3.Distance(point.position + Vector3.UnitY * 2f, marker.transform.position) < 1e-3f);
        var arrow = f.Gm.ActivePlayer!.game_Object.GetComponentInChildren<Arrow>()!;
        Assert.Equal(point, arrow.target);
        Assert.True(AimError(arrow.transform, point.position) < 0.5f);
        Assert.True(AimError(marker.transform, point.position) < 0.5f);
    }
}
