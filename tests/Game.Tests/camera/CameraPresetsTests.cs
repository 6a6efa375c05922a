/*
 * Checks the camera views of the tractor and the harvester, first as settings and then as pictures
 * through a CameraRig. The rig follows a fake vehicle carrying only those views, so the machine's
 * body is represented by the box size in Machines. Both tests rely on the order high, chase, cab
 * and on the rig starting at the chase view. They recognise the current view by its distance, so
 * the views of one machine must differ in it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.camera;

public class CameraPresetsTests
{
    /// <summary>Outer box of each machine (width, height, length), metres, origin on the ground under its middle.</summary>
    private static readonly Dictionary<string, (Func<CamConfig[]> Views, Vector3 Size)> Machines = new()
    {
        ["Tractor"] = (MachineDesigns.Tractor.Views, new Vector3(2.5f, 3f, 4.2f)),
        ["Harvester"] = (MachineDesigns.Harvester.Views, new Vector3(3.5f, 4f, 8f)),
    };

    public static TheoryData<string, int, string> Views => new()
    {
        { "Tractor", 0, "high" }, { "Tractor", 1, "chase" }, { "Tractor", 2, "cab" },
        { "Harvester", 0, "high" }, { "Harvester", 1, "chase" }, { "Harvester", 2, "cab" },
    };

    [Theory]
    [InlineData("Tractor")]
    [InlineData("Harvester")]
    public void EachMachineOffersAHighAChaseAndACabViewAndStartsOnTheChaseView(string machine)
    {
        var views = Machines[machine].Views();
        Assert.Equal(3, views.Length);
        var (high, chase, cab) = (views[0], views[1], views[2]);
        Assert.False(high.isChild);
        Assert.False(chase.isChild);
        Assert.True(cab.isChild);
        Assert.True(high.height > chase.height && high.distance > chase.distance);
        Assert.True(cab.distance < 1.5f);
        Assert.All(views, v => Assert.True(v.rotationDamping > 0f && v.heightDamping > 0f));
        // Each call must build new view objects, or a change made through one vehicle would show
        // up in another.
        Assert.NotSame(views[0], Machines[machine].Views()[0]);

        using var rig = new CameraRig();
        var vehicle = CameraRig.MakeVehicle(views);
        rig.Rig.changeTarget(vehicle.transform);
        Assert.Equal(chase.distance, rig.Rig.distance);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryViewShowsTheGroundAheadAndTheOuterViewsShowTheWholeMachine(string machine, int index, string kind)
    {
        var (makeViews, size) = Machines[machine];
        var views = makeViews();
        using var rig = new CameraRig();
        var vehicle = CameraRig.MakeVehicle(views);
        rig.Rig.changeTarget(vehicle.transform);
        // Counts the changes needed from the chase view at index 1: none for 1, one for 2 and two
        // for 0. Adding the length keeps the remainder from going negative for index 0, which
        // would skip the loop.
        for (var i = 0; i < (index - 1 + views.Length) % views.Length; i++)
            rig.Rig.ChangeCameraView();
        Assert.Equal(views[index].distance, rig.Rig.distance);
        // Gives the damped movement time to settle before the picture is judged.
        rig.Host.RunFor(3f, 0.02f);

        var eye = rig.View.transform.position;
        var front = size.Z / 2f;
        var ahead = new[] { 25f, 60f }.Select(d => new Vector3(0f, 0f, front + d));
        Assert.All(ahead, p => AssertInView(rig.View, p));

        if (kind == "cab")
        {
            Assert.Same(vehicle.transform, rig.Cam.parent);
            Assert.InRange(MathF.Abs(eye.X), 0f, size.X / 2f);
            Assert.InRange(MathF.Abs(eye.Z), 0f, size.Z / 2f);
            // The forward vector has length 1, so the arcsine of its downward part is the tilt
            // below the horizon: 0.17 is about 10 degrees.
            var down = MathF.Asin(-rig.View.transform.forward.Y) * Mathf.Rad2Deg;
            Assert.InRange(down, 3f, 20f);
            // An eye above the roof line (rather than inside a glass cab) must see over the roof.
            if (eye.Y > size.Y)
                AssertGroundVisiblePast(eye, size, 20f);
            return;
        }

        Assert.Null(rig.Cam.parent);
        // The three bits of the number choose side, height and end; 5, binary 101, is the right
        // side at ground level at the front.
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3(
                (corner & 1) == 0 ? -size.X / 2f : size.X / 2f,
                (corner & 2) == 0 ? 0f : size.Y,
                (corner & 4) == 0 ? -size.Z / 2f : size.Z / 2f);
            AssertInView(rig.View, p);
        }

        AssertGroundVisiblePast(eye, size, kind == "chase" ? 15f : 8f);
    }

    /// <summary>The sight line from the eye to the ground this far past the front clears the machine's box.</summary>
    private static void AssertGroundVisiblePast(Vector3 eye, Vector3 size, float pastFront)
    {
        var front = size.Z / 2f;
        var groundZ = front + pastFront;
        // Similar triangles give the sight line's height over the front edge. An eye 8 m up at z =
        // -10, looking 15 m past a front at 2.1, passes at 8 * 15 / 27.1, about 4.4 m. With the
        // eye behind that edge the line only rises towards it, so clearing the front clears the
        // whole box.
        var lineHeight = eye.Y * (groundZ - front) / (groundZ - eye.Z);
        Assert.True(lineHeight > size.Y, $"the ground {pastFront} m past the front is hidden (sight line at {lineHeight} m over the front edge)");
    }

    private static void AssertInView(Camera view, Vector3 world)
    {
        var v = view.WorldToViewportPoint(world);
        // The depth test is needed because a point behind the camera can still project to
        // coordinates between 0 and 1.
        Assert.True(v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"{world} is outside the view ({v})");
    }
}
