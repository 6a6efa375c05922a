/*
 * Checks how a level moves from checkpoint to checkpoint and how it ends, in success or failure.
 * Each test describes a small level with Level(), lets LevelScriptFixture start it, then either
 * calls the game manager directly or lets physics run on the fixture's host. Progress is read from
 * gm.incr, which is already 1 while the first checkpoint is current, and from isLevelComplete or
 * the failure panel. Checks that wait on a frame or on seconds need the host stepped between the
 * call and the assertion.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.gameflow;

public class LevelScriptTests
{
    private static readonly Spot Barn = new(30f, 0f, 0f);

    /// <summary>
    /// Builds level 1 with the machine starting 20 units behind the origin; countRequire is the
    /// number of lost loads the level tolerates, and leaving out the points gives an empty array.
    /// </summary>
    private static LevelData Level(int countRequire = 0, params CheckPointData[] points) =>
        new(1, 100, "test", 0, new Spot(0f, -20f, 0f), countRequire, points);

    /// <summary>
    /// The collider sits on a child of the trailer's root, so the search has to go through the
    /// children.
    /// </summary>
    private static Collider TrailerCollider(GameObject trailer) => trailer.GetComponentInChildren<BoxCollider>()!;

    [Fact]
    public void StartingSpawnsTheMachineAtItsStartPoseAndArmsTheFirstCheckPoint()
    {
        using var f = new LevelScriptFixture(Level(0, new CheckPointData(Barn, FinishPointActive: true)));
        var gm = f.Gm;
        Assert.Equal(1, gm.incr);
        Assert.NotNull(gm.finishPoint);
        Assert.True(gm.finishPoint!.activeSelf);
        Assert.Equal(new Vector3(30f, 0f, 0f), gm.finishPoint.transform.position);
        var machine = GameObject.Find("Machine")!;
        // The level's start is Spot(0, -20, 0): its second number ends up as world z, not as
        // height.
        Assert.Equal(new Vector3(0f, 0f, -20f), machine.transform.position);
    }

    [Fact]
    public void ALevelWithoutCheckPointsCompletesAtOnce()
    {
        using var f = new LevelScriptFixture(Level());
        // No step is needed here, because the two frames run by the fixture's constructor are
        // enough for an empty level to complete.
        Assert.True(f.Gm.isLevelComplete);
    }

    [Fact]
    public void ATrailerReachesTheFinishPointOneFrameAfterEnteringAndStillInside()
    {
        using var f = new LevelScriptFixture(Level(0,
            new CheckPointData(Barn, FinishPointActive: true),
            new CheckPointData(new Spot(60f, 0f, 0f), FinishPointActive: true)));
        var gm = f.Gm;
        var trailer = EngineObject.Instantiate(LevelScriptFixture.Trailer());
        var col = TrailerCollider(trailer);

        // Enter and leave within one frame: nothing.
        gm.FinishPointTriggerEnter(col);
        // The exit comes before the frame in which the check would be made, so the trailer no
        // longer counts and incr stays at 1.
        gm.FinishPointTriggerExit(col);
        f.Host.Step();
        Assert.Equal(1, gm.incr);

        // A second entry while a check is pending starts no second check.
        gm.FinishPointTriggerEnter(col);
        // Two pending checks would advance twice; with one, incr goes from 1 to 2 in the next
        // frame and the pending flag drops again.
        gm.FinishPointTriggerEnter(col);
        Assert.True(gm.isFinshPoint);
        f.Host.Step();
        Assert.Equal(2, gm.incr);
        Assert.False(gm.isFinshPoint);
    }

    [Fact]
    public void ARealTrailerDroppedIntoTheFinishPointCompletesTheLevel()
    {
        using var f = new LevelScriptFixture(Level(0, new CheckPointData(Barn, FinishPointActive: true)));
        var trailer = EngineObject.Instantiate(LevelScriptFixture.Trailer(), new Vector3(30f, 3f, 0f), Quaternion.Identity);
        // No trigger method is called here: the trailer starts 3 above the finish point and has to
        // fall into it, so this covers the physics route as well, with 4 s as the limit.
        f.Host.WaitUntil("level complete", () => f.Gm.isLevelComplete, 4f, 0.02f);
        Assert.True(trailer.IsAlive);
    }

    [Fact]
    public void MachinesWithoutATrailerDoNotCountAtTheFinishPoint()
    {
        using var f = new LevelScriptFixture(Level(0, new CheckPointData(Barn, FinishPointActive: true)));
        var box = new GameObject("tractor");
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>();
        // The box has a body and a collider like a trailer but no vo_Kipper, so entering must
        // leave both the finish and the completion flags unset, even after three frames.
        f.Gm.FinishPointTriggerEnter(box.GetComponent<BoxCollider>()!);
        f.Host.Step(3);
        Assert.False(f.Gm.isLevelComplete);
        Assert.False(f.Gm.isFinish);
    }

    [Fact]
    public void HitchingCompletesAPickUpCheckPointAndTheFinishPointIgnoresIt()
    {
        using var f = new LevelScriptFixture(Level(0,
            new CheckPointData(Barn, IsPick: true, VehicleId: 1),
            new CheckPointData(new Spot(60f, 0f, 0f), FinishPointActive: true)));
        var gm = f.Gm;
        Assert.NotNull(gm.extraVehile);
        Assert.Equal(30f, gm.extraVehile!.transform.position.X, 3);
        // The pick-up checkpoint spawns template 1 at its own spot, and the manager keeps that
        // trailer's component as kipper.
        Assert.Same(gm.kipper, gm.extraVehile.GetComponent<vo_Kipper>());

        // The trailer would count at a finish checkpoint, but the current one is a pick-up, which
        // hitching alone completes here, so incr must stay at 1.
        gm.FinishPointTriggerEnter(TrailerCollider(gm.extraVehile));
        f.Host.Step();
        Assert.Equal(1, gm.incr);

        gm.OnAttachment();
        Assert.Equal(2, gm.incr);
        gm.OnAttachment(); // the next checkpoint is no pick-up: nothing
        Assert.Equal(2, gm.incr);
        Assert.False(gm.isLevelComplete);
    }

    [Fact]
    public void FieldWorkAdvancesThroughTheFieldsManagerCall()
    {
        using var f = new LevelScriptFixture(Level(0, new CheckPointData(Barn)));
        // This checkpoint does not ask for the finish point, so the object exists but is hidden
        // and the level moves on through NextCheckPoint instead.
        Assert.False(f.Gm.finishPoint!.activeSelf);
        f.Gm.NextCheckPoint();
        Assert.True(f.Gm.isLevelComplete);
    }

    [Fact]
    public void LostLoadsBeyondTheAllowanceFailTheLevel()
    {
        using var f = new LevelScriptFixture(Level(2, new CheckPointData(Barn, IsPick: true, VehicleId: 1)));
        var kipper = f.Gm.kipper!;
        // Each call reports one lost load. The allowance is 2, so two losses must leave the level
        // running.
        kipper.CounterAction!();
        kipper.CounterAction!();
        // These 6 s are longer than the 5.2 s given to the failure below, so a failure wrongly
        // started by the second loss would be visible by now.
        f.Run(6f);
        Assert.False(f.Gm.levelFailedPanel.activeSelf);
        // The third loss exceeds the allowance of 2; the panel follows after a delay, hence the
        // run before the check.
        kipper.CounterAction!();
        f.Host.RunFor(5.2f, 0.1f);
        Assert.True(f.Gm.levelFailedPanel.activeSelf);
    }

    [Theory]
    [InlineData("Vehicle", true)]
    [InlineData("Untagged", false)]
    public void DrivingIntoWaterFailsTheLevelOnlyForVehicles(string tag, bool fails)
    {
        using var f = new LevelScriptFixture(Level(0, new CheckPointData(Barn)));
        Pond.Build(f.Gm.transform, new Vector3(0f, 0f, 40f), new Vector2(10f, 10f), f.Gm);
        var car = new GameObject("car") { tag = tag };
        // The car starts 4 above the pond's centre and falls in; the 7 s run leaves time for both
        // the fall and the failure panel. The tag is the sole difference between the two cases.
        car.transform.position = new Vector3(0f, 4f, 40f);
        car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>();
        f.Host.RunFor(7f, 0.1f);
        Assert.Equal(fails, f.Gm.levelFailedPanel.activeSelf);
    }

    /// <summary>
    /// Level 3 must load material 4 by Count and level 2 material 0 by Scale. In the last row the
    /// checkpoint brings no trailer, so kind and index are not compared and the call just has to
    /// cope with a null kipper.
    /// </summary>
    [Theory]
    [InlineData(3, true, vo_Kipper.typesEnum.Count, 4)]
    [InlineData(2, true, vo_Kipper.typesEnum.Scale, 0)]
    [InlineData(3, false, vo_Kipper.typesEnum.Count, 4)]
    public void PreparationLoadsTheLevelsTrailerOnlyWhenCheckPointZeroBroughtOne(int level, bool withTrailer,
        vo_Kipper.typesEnum kind, int index)
    {
        var first = withTrailer ? new CheckPointData(Barn, IsPick: true, VehicleId: 1) : new CheckPointData(Barn, IsPick: true);
        using var f = new LevelScriptFixture(Level(0, first));
        f.Gm.ExtraFunctions(level);
        if (withTrailer)
            Assert.Equal((kind, index, true), f.Gm.kipper!.LastMaterial);
        else
            Assert.Null(f.Gm.kipper);
    }
}
