/*
 * Tests hitching and unhitching by stepping the gameplay scene in 0.02 s steps, with the level
 * number deciding which implement stands at the bay. Each test builds its own HitchKit, whose
 * constructor has already let that implement settle, and joins the two either by reversing until
 * the hitch reports attached or by handing the hook collider straight to the receiver.
 * Gm.AttachmentMachine plays the DETACH button, so it comes after a hitch. Towed machines keep
 * their Rigidbody while hitched, whereas mounted ones lose it and become children of the tractor's
 * mount, which is why the checks differ between the two kinds.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.machines;

/// <summary>Backing the real tractor into the real implements and trailer at their bays, and unhitching.</summary>
public class HitchingTests
{
    /// <summary>
    /// The level alone picks the machine; the name is a cross-check. Tests assert that the
    /// implement's name starts with it, so a level that places something else fails there and not
    /// in a later, less obvious assertion.
    /// </summary>
    public static TheoryData<int, string> EveryImplement => new()
    {
        { 3, "TippingTrailer" },
        { 2, "Cultivator" },
        { 16, "DiskHarrow" },
        { 7, "Seeder" },
        { 11, "Sprayer" },
    };

    /// <summary>
    /// Follows the tractor's delegate slots through one full cycle. Hitching fills Deattaching for
    /// all five machines, TaskCheckDelegate for the four that are not the trailer and
    /// SeedChangerDelegate for the seeder alone. The HUD buttons must agree with the slots, and
    /// detaching must empty and hide them again.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryImplement))]
    public void BackingInHitchesPublishesTheSlotsCompletesThePickUpAndDetachEmptiesThem(int level, string name)
    {
        using var k = new HitchKit(level);
        Assert.StartsWith(name, k.Implement.name);
        Assert.False(k.Gm.DetachingButton!.activeSelf);
        Assert.False(k.Gm.taskButton!.activeSelf);
        // Pins the starting value, so that the 2 expected after hitching proves the pick-up
        // advanced the counter by exactly one.
        Assert.Equal(1, k.Gm.incr);

        Assert.True(k.BackIn(), "the hook never reached the hitch");
        var tractor = k.Machine;
        var trailer = name == "TippingTrailer";
        Assert.NotNull(tractor.Deattaching);
        Assert.Equal(!trailer, tractor.TaskCheckDelegate is not null);
        Assert.Equal(name == "Seeder", tractor.SeedChangerDelegate is not null);
        Assert.True(k.Gm.DetachingButton.activeSelf);
        Assert.Equal(!trailer, k.Gm.taskButton.activeSelf);
        Assert.Equal(name == "Seeder", k.Gm.seedButton!.activeSelf);
        if (name == "Seeder")
        {
            Assert.Equal("SEED: WHEAT", k.Gm.seedLabel!.text);
            k.Gm.ChangeSeed();
            Assert.Equal("SEED: CORN", k.Gm.seedLabel.text);
            Assert.Equal(MainTile.PlantsName.Corn, k.Implement.GetComponent<vo_Seeder>()!.seed);
        }
        // The pick-up checkpoint is reached: the field or the barn is armed next.
        Assert.Equal(2, k.Gm.incr);
        Assert.False(k.Gm.leveldata.CheckPoints[0].isPick);
        // TowPin picks attachment point 0 for a towed machine and 1 for a mounted one, so this one
        // bound of 5 cm covers both kinds.
        Assert.True(Vector3.Distance(k.TowPin, k.HitchPoint) < 0.05f);

        // The HUD's DETACH button.
        k.Gm.AttachmentMachine();
        k.Run(0.1f);
        Assert.False(k.Hitched);
        Assert.Null(tractor.Deattaching);
        Assert.Null(tractor.TaskCheckDelegate);
        Assert.Null(tractor.SeedChangerDelegate);
        Assert.Null(tractor.AIDelegate);
        Assert.False(k.Gm.DetachingButton.activeSelf);
        Assert.False(k.Gm.taskButton.activeSelf);
        Assert.False(k.Gm.seedButton.activeSelf);
        Assert.Null(k.Implement.transform.parent);
        // Looks at the tow point and the mount alike, whichever of them was used.
        Assert.All(AttachmentPoint.Collect(k.Hook)!, p => Assert.Null(p.hitched));
    }

    [Theory]
    [InlineData(2, ImplementTemplates.CultivatorMass)]
    [InlineData(7, ImplementTemplates.SeederMass)]
    [InlineData(11, ImplementTemplates.SprayerMass)]
    public void ADetachedMountedImplementDropsWithItsOwnMassAndIsParkedUpright(int level, float mass)
    {
        using var k = new HitchKit(level);
        Assert.True(k.BackIn());
        // A mounted implement has no body of its own while it hangs on the tractor. Detaching has
        // to create one, so the body is fetched only after the detach and its mass is compared
        // with the template's constant.
        Assert.Null(k.Implement.GetComponent<Rigidbody>());
        k.Gm.AttachmentMachine();
        var body = k.Implement.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.Equal(mass, body!.mass);
        // Gives the implement time to fall and be parked; FreezeAll is what marks it as parked
        // here.
        k.Run(2.5f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);
        var e = k.Implement.transform.eulerAngles;
        // Euler angles may come back just below 360, so the remainder folds them around zero:
        // 359.8 becomes -0.2 and passes the half-degree limit, where a plain comparison would see
        // a large tilt.
        Assert.True(MathF.Abs(MathF.IEEERemainder(e.X, 360f)) < 0.5f && MathF.Abs(MathF.IEEERemainder(e.Z, 360f)) < 0.5f, $"tilted {e}");
        // Parked again: the tractor can come back for it.
        Assert.True(k.BackIn());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void AMountedImplementRidesWithTheHitchLift(int level)
    {
        using var k = new HitchKit(level);
        Assert.True(k.BackIn());
        var mount = AttachmentPoint.Collect(k.Hook)![1].attamentPoint!;
        Assert.Same(mount, k.Implement.transform.parent);
        // Measures in the tractor's local space, so driving to another place or over uneven ground
        // does not count as lifting. Only movement relative to the tractor changes the result.
        float Height() => k.Tractor.game_Object.transform.InverseTransformPoint(k.Implement.transform.position).Y;
        var down = Height();
        // LiftingCultivator is a toggle: this call raises the hitch and the same call further down
        // lowers it. Each is followed by 2 s of simulation, because the height is read only once
        // the travel is over.
        k.Machine.LiftingCultivator();
        k.Run(2f);
        var up = Height();
        Assert.True(up > down + 0.25f, $"lifted {up - down:0.00} m");
        Assert.True(Vector3.Distance(mount.position, k.HitchPoint) < 0.01f);
        // It drives along lifted, and comes down again.
        k.Drive(0.6f, 0.3f, 4f);
        Assert.True(MathF.Abs(Height() - up) < 0.05f);
        k.Machine.LiftingCultivator();
        k.Run(2f);
        Assert.True(MathF.Abs(Height() - down) < 0.05f);
    }

    /// <summary>
    /// The pairs cross the two kinds of hitch: towed first and mounted second (3 and 16), or
    /// mounted first and towed second (2). A refusal therefore cannot come from the second
    /// machine's own attachment point being taken; the tractor as a whole has to count as busy.
    /// </summary>
    [Theory]
    [InlineData(3, VehicleIds.Cultivator, "tipping trailer")]
    [InlineData(2, VehicleIds.DiskHarrow, "cultivator")]
    [InlineData(16, VehicleIds.Sprayer, "disk harrow")]
    public void ASecondHitchIsRefusedWithANoticeAndTheFirstCanStillBeDetached(int level, int second, string first)
    {
        using var k = new HitchKit(level);
        Assert.True(k.BackIn());
        var firstDetach = k.Machine.Deattaching;
        // A second implement that the hook brushes while the first hangs on the tractor.
        var other = EngineObject.Instantiate(k.Gm.vehciles[second], new Vector3(20f, 0f, -10f), Quaternion.Identity);
        // The same settling time as HitchKit gives its own implement, so the second machine is
        // parked before the hook touches it.
        k.Run(3.5f);
        bool OtherHitched() => other.GetComponent<FixedAttach>()?.isAttached ?? other.GetComponent<IJointAble>()!.isAttached;
        // Calls the receiver directly with the hook, so no driving is needed and the second
        // machine can stay where it was created.
        void Touch()
        {
            if (other.GetComponent<FixedAttach>() is { } mounted)
                mounted.FixedReciver(k.Hook);
            else
                other.GetComponent<IJointAble>()!.Receiver(k.Hook);
        }
        Touch();
        Assert.False(OtherHitched());
        Assert.Null(other.transform.parent);
        Assert.Equal(string.Format(HitchRules.BusyNotice, first), k.Notice);
        // The slots still belong to the first: DETACH drops it.
        Assert.Equal(firstDetach, k.Machine.Deattaching);
        // No step runs between this detach and the next Touch, so the tractor has to be free for
        // another machine as soon as the call returns.
        k.Gm.AttachmentMachine();
        Assert.False(k.Hitched);
        Assert.Null(k.Machine.Deattaching);
        // And now the second may come.
        Touch();
        Assert.True(OtherHitched());
        Assert.NotNull(k.Machine.Deattaching);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    public void ATowedMachineIsDynamicFromTheStepItHitchesSoTheTractorPullsAwayAtOnce(int level)
    {
        using var k = new HitchKit(level);
        var body = k.Implement.GetComponent<Rigidbody>()!;
        // Parked: held still, its body taken at start (the disk harrow too).
        Assert.True(body.isKinematic);
        // Starts as true so that the later assertion passes only if the callback really saw a
        // hitched, non-kinematic body.
        var kinematicAtHitch = true;
        k.PlaceInFront(5f);
        Assert.True(k.Drive(-0.4f, 0f, 15f, () =>
        {
            // Drive calls this after each step and stops once it returns true, so the value is
            // sampled at the end of the very step that hitched. A body released one step later
            // would still read as kinematic here.
            if (k.Hitched)
                kinematicAtHitch = body.isKinematic;
            return k.Hitched;
        }));
        Assert.False(kinematicAtHitch);
        var start = k.Tractor.game_Object.transform.position;
        k.Drive(1f, 0f, 0.5f);
        var moved = Vector3.Distance(start, k.Tractor.game_Object.transform.position);
        Assert.True(moved > 0.06f, $"the tractor moved {moved:0.00} m in the first half second");
        Assert.True(Vector3.Distance(k.TowPin, k.HitchPoint) < 0.05f);
    }

    [Theory]
    // Level 3's yard is too short to reach the tipping trailer's own 8 m/s: the test lowers that trailer's limit.
    [InlineData(3, 4f)]
    [InlineData(16, 0f)]
    public void TheTractorIsHeldToTheTowedMachinesLimitAndSaysSoWhenThatHoldsThePlayerBack(int level, float lowered)
    {
        using var k = new HitchKit(level);
        // Zero means that the machine keeps its own limit. The value has to be set before
        // hitching, and only the trailer row uses it, since the component is fetched by the
        // trailer's type.
        if (lowered > 0f)
            k.Implement.GetComponent<vo_Trailler>()!.Speed = lowered;
        var controller = k.Tractor.game_Object.GetComponent<vo_VehicleController>()!;
        // Read before hitching, because the last assertion checks that detaching gives this same
        // value back.
        var topSpeed = controller.maxSpeed;
        Assert.True(k.BackIn());
        var limit = k.Towed!.Speed;
        var fastest = 0f;
        var fastestTowed = 0f;
        var body = k.Implement.GetComponent<Rigidbody>()!;
        // The callback serves as a probe for each step: it records the peak speeds and returns
        // false, so the drive lasts the full 6 s.
        k.Drive(1f, 0f, 6f, () =>
        {
            fastest = MathF.Max(fastest, k.Tractor.speed);
            fastestTowed = MathF.Max(fastestTowed, body.velocity.Length());
            return false;
        });
        Assert.True(fastest <= limit + 0.3f, $"tractor {fastest:0.00} m/s");
        Assert.True(fastestTowed <= limit + 0.5f, $"towed {fastestTowed:0.00} m/s");
        // The notice shows km/h while Speed is in m/s: the lowered limit of 4 m/s is formatted as
        // 14.4.
        Assert.Equal(string.Format(HitchRules.CapNotice, limit * 3.6f, HitchRules.DisplayName(k.Towed)), k.Notice);
        k.Gm.AttachmentMachine();
        Assert.Equal(topSpeed, controller.maxSpeed);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    public void TheRescuePushesAStuckTowedMachineWhileTheTractorPulls(int level)
    {
        using var k = new HitchKit(level);
        Assert.True(k.BackIn());
        var towed = k.Towed!;
        // Throttle on, but the tractor held by its brakes: the towed machine stands still.
        for (var s = 0f; s < 3.2f; s += 0.02f)
        {
            // Inputs are written by hand because Drive sets both brakes to zero on each step. Here
            // the throttle has to be on while the brakes hold the tractor, which makes the towed
            // machine count as stuck.
            k.Tractor.throttleInput = 0.3f;
            k.Tractor.handbrakeInput = 1f;
            k.Tractor.brakeInput = 1f;
            k.F.Host.Step(0.02f);
        }
        // About one push a second, each once the test has fired again.
        Assert.InRange(towed.Rescues, 1, 3);
        Assert.True(Vector3.Distance(k.TowPin, k.HitchPoint) < 0.05f);
        var pushes = towed.Rescues;
        // Without throttle there is no rescue.
        k.Stop(0.1f);
        // Stop cleared the throttle and left the brake on, and nothing here changes the inputs
        // again. The machine stands as still as before, so the missing throttle is the difference
        // under test.
        var quiet = 0;
        for (var s = 0f; s < 2.5f; s += 0.02f)
        {
            k.F.Host.Step(0.02f);
            if (towed.IsStuck)
                quiet++;
        }
        Assert.Equal(0, quiet);
        Assert.Equal(pushes, towed.Rescues);
    }

    [Theory]
    [MemberData(nameof(EveryImplement))]
    public void ADetachedMachineStaysDetachedWhileTheTractorStandsAtItsHitch(int level, string name)
    {
        using var k = new HitchKit(level);
        Assert.StartsWith(name, k.Implement.name);
        Assert.True(k.BackIn());
        k.Gm.AttachmentMachine();
        // Four seconds outlast the re-parking of a dropped machine, so a hitch that re-armed with
        // the hook still in place would show up here.
        k.Stop(4f);
        Assert.False(k.Hitched);
        Assert.False(k.Gm.DetachingButton!.activeSelf);
        // Driving off and backing in again hitches it again.
        k.Drive(0.5f, 0f, 3f);
        k.Stop();
        // Reverses from where the tractor drove to, without BackIn, which would first move it to a
        // set spot.
        Assert.True(k.Drive(-0.4f, 0f, 15f, () => k.Hitched));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    public void AHookTwoMetresAheadPullsTheDrawbarEyeOntoThePinWithoutTurningTheMachine(int level)
    {
        using var k = new HitchKit(level);
        // The tractor's root stands 2 m + the pin's offset ahead of the eye: the pin is 2 m ahead of it.
        k.PlaceInFront(2f - HitchParts.TowPin.Z);
        // Taken before the receiver runs, as it is the exact shift the machine should make. It
        // includes any height difference between pin and eye.
        var offset = k.TowPin - k.HitchPoint;
        Assert.InRange(offset.Length(), 1.9f, 2.1f);
        var before = k.Implement.transform.position;
        var turn = k.Implement.transform.rotation;
        k.Towed!.Receiver(k.Hook);
        Assert.True(k.Hitched);
        // Compared without another step, so the move must happen inside Receiver itself and equal
        // the whole offset.
        Assert.True(Vector3.Distance(before + offset, k.Implement.transform.position) < 0.001f);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product of 0.99999 corresponds to a turn of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, k.Implement.transform.rotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    public void DetachingATowedMachineOnTheMoveStopsItAtOnce(int level)
    {
        using var k = new HitchKit(level);
        Assert.True(k.BackIn());
        k.Drive(0.8f, 0f, 3f);
        var body = k.Implement.GetComponent<Rigidbody>()!;
        // Makes sure the machine is really rolling, since the zero expected after detaching would
        // mean nothing for one at rest.
        Assert.True(body.velocity.Length() > 2f);
        k.Gm.AttachmentMachine();
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Null(k.Towed!.Joint);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(2)]
    public void AResetMachineBringsItsHitchedImplementAlong(int level)
    {
        using var k = new HitchKit(level);
        Assert.True(k.BackIn());
        // Out across the grass beside the lane, then RESET back onto the nearest track.
        k.Drive(0.6f, 0.6f, 4f);
        k.Stop(2f);
        var before = k.Tractor.game_Object.transform.position;
        k.Gm.ResetMachine();
        k.Run(3f);
        var moved = Vector3.Distance(before, k.Tractor.game_Object.transform.position);
        // Without a real displacement the gap check below would pass even if the implement had not
        // been brought along.
        Assert.True(moved > 1f, $"the reset moved the tractor only {moved:0.00} m");
        Assert.True(k.Hitched);
        var gap = Vector3.Distance(k.TowPin, k.HitchPoint);
        Assert.True(gap < 0.05f, $"after a reset of {moved:0.0} m the hitch is {gap:0.00} m open");
        Assert.True(float.IsFinite(k.Implement.transform.position.X));
        var body = k.Implement.GetComponent<Rigidbody>();
        // The mounted cultivator of level 2 has no Rigidbody while hitched, so null passes; the
        // speed limit applies to the towed machines.
        Assert.True(body is null || body.velocity.Length() < 0.5f, $"the implement moves at {body?.velocity.Length():0.0} m/s");
    }
}
