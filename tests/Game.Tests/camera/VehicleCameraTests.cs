/*
 * Exercises the vehicle camera by stepping a simulated host and comparing the rig's pose with
 * hand-computed positions and angles. Most tests build a CameraRig, make a vehicle with or without
 * views, hand its transform to changeTarget, then change the vehicle and step the host. The target
 * has to be set before stepping, because that call picks the view and places the rig the follow
 * starts from. Cases cover view changes, reverse swing, yaw and height smoothing, orbiting, lost
 * targets and manual offsets. Tolerances allow for float rounding, so expected values can be
 * worked out by hand from distance, height and damping.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.camera;

public class VehicleCameraTests
{
    /// <summary>
    /// Frame time in seconds. A damping rate times this is the part of a gap closed in one step, so
    /// a rate of 1000 gives 20, which is limited to 1 and closes the gap at once.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>
    /// Works only with CameraRig.NumberedViews, where view i has distance 10 + i: a distance of 12
    /// gives index 2. Rounding absorbs float error.
    /// </summary>
    private static int ViewIndexFromDistance(vo_VehicleCamera rig) => (int)MathF.Round(rig.distance - 10f);

    // ---- views ----

    [Theory]
    [InlineData(3, true, "0 1 2 0 1")]
    [InlineData(3, false, "1 2 0 1")]
    [InlineData(2, false, "1 0 1")]
    [InlineData(1, false, "0 0 0")]
    [InlineData(1, true, "0 0")]
    public void TheCameraButtonWalksThroughEveryViewAndWrapsToTheFirst(int views, bool designerSet, string expected)
    {
        // The two ways in start at different views. A vehicle supplied through the rig's
        // constructor starts at view 0, while changeTarget starts at view 1 if there is one, which
        // is why three views read "0 1 2 0 1" in one case and "1 2 0 1" in the other.
        FakeVehicle? vehicle = null;
        using var rig = designerSet
            ? new CameraRig(() => vehicle = CameraRig.MakeVehicle(CameraRig.NumberedViews(views)))
            : new CameraRig();
        if (!designerSet)
        {
            vehicle = CameraRig.MakeVehicle(CameraRig.NumberedViews(views));
            rig.Rig.changeTarget(vehicle.transform);
        }

        var seen = new List<int> { ViewIndexFromDistance(rig.Rig) };
        // The first number is the view before any press, so "1 2 0 1" means three presses.
        var presses = expected.Split(' ').Length - 1;
        for (var i = 0; i < presses; i++)
        {
            rig.Rig.ChangeCameraView();
            seen.Add(ViewIndexFromDistance(rig.Rig));
            // Numbered views have height 3 + i, so this proves that distance and height were taken
            // from the same view.
            Assert.Equal(3f + seen[^1], rig.Rig.height);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void AViewChangePlacesTheRigAtOnceAlongItsCurrentYawAndTiltsAndParentsAsTheViewSays()
    {
        using var rig = new CameraRig();
        // Yaw 90 faces along +X, so a rig placed behind its own heading ends up on the -X side of
        // the vehicle, although the vehicle itself faces +Z.
        rig.Cam.rotation = Rotation.Euler(0f, 90f, 0f);
        // changeTarget starts at view 1 when there are two or more.
        var views = new[]
        {
            new CamConfig { distance = 8f, height = 3f, rotationDamping = 1f, heightDamping = 0.5f, isChild = false },
            new CamConfig { distance = 6f, height = 2f, rotationDamping = 4f, heightDamping = 5f, pivotRotation = new Vector3(-10f, 20f, 0f), isChild = true },
        };
        var vehicle = CameraRig.MakeVehicle(views);
        vehicle.transform.position = new Vector3(5f, 1f, 2f);
        rig.Rig.changeTarget(vehicle.transform);

        // No frame has been stepped yet, so the placement comes from changeTarget itself: 6 back
        // along X and 2 up from (5, 1, 2) gives (-1, 3, 2).
        AssertNear(new Vector3(5f - 6f, 1f + 2f, 2f), rig.Cam.position);
        AssertLooksAt(rig.Cam, vehicle.transform.position);
        Assert.Same(vehicle.transform, rig.Cam.parent);
        Assert.True(Rotation.Angle(Rotation.Euler(-10f, 20f, 0f), rig.Rig.pivot!.transform.localRotation) < 0.01f);
        Assert.Equal((6f, 2f, 4f, 5f), (rig.Rig.distance, rig.Rig.height, rig.Rig.rotationDamping, rig.Rig.heightDamping));

        var before = rig.Cam.position;
        rig.Rig.ChangeCameraView();
        Assert.Null(rig.Cam.parent);
        Assert.Equal((8f, 3f, 1f, 0.5f), (rig.Rig.distance, rig.Rig.height, rig.Rig.rotationDamping, rig.Rig.heightDamping));
        // Still along the yaw the rig had (it looked at the vehicle from the west).
        AssertNear(new Vector3(5f - 8f, 1f + 3f, 2f), rig.Cam.position);
        Assert.NotEqual(before, rig.Cam.position);
        // The first view sets no pivotRotation, so the tilt of the previous view has to be undone,
        // not left in place.
        Assert.True(Rotation.Angle(Quaternion.Identity, rig.Rig.pivot.transform.localRotation) < 0.01f);
    }

    [Fact]
    public void AChildViewRidesWithTheVehicleBetweenFrames()
    {
        using var rig = new CameraRig();
        var vehicle = CameraRig.MakeVehicle(new CamConfig { distance = 0.6f, height = 2.5f, rotationDamping = 10f, heightDamping = 10f, isChild = true });
        rig.Rig.changeTarget(vehicle.transform);
        // The offset is recorded once, before any movement, and is the reference for all 50
        // frames.
        var local = rig.RigInVehicleFrame(vehicle.transform);
        for (var i = 0; i < 50; i++)
        {
            // The vehicle moves 0.5 m and turns 7 degrees more each frame. Damping of 10 over 0.02
            // s would close only a fifth of a yaw gap, so a smoothed follow would show up as a
            // changed local offset; only riding as a child keeps it within a millimetre.
            vehicle.transform.SetPositionAndRotation(vehicle.transform.position + new Vector3(0.3f, 0f, 0.4f), Rotation.Euler(0f, i * 7f, 0f));
            rig.Host.Step(Frame);
            AssertNear(local, rig.RigInVehicleFrame(vehicle.transform), 1e-3f);
        }
    }

    [Fact]
    public void ATargetWithoutViewsKeepsTheRigsOwnSettingsAndIsStillFollowed()
    {
        using var rig = new CameraRig();
        // These values differ from those of the numbered views, so a view applied by mistake would
        // be noticed. The high rates let a single step reach the final pose.
        rig.Rig.distance = 7f;
        rig.Rig.height = 4f;
        rig.Rig.rotationDamping = 1000f;
        rig.Rig.heightDamping = 1000f;
        var vehicle = CameraRig.MakeVehicle();
        vehicle.transform.position = new Vector3(3f, 0f, 3f);
        rig.Rig.changeTarget(vehicle.transform);
        // With no CameraViews component there is nothing to walk through, so the press has to
        // leave distance and height alone.
        rig.Rig.ChangeCameraView();
        Assert.Null(vehicle.GetComponent<CameraViews>());
        Assert.Equal((7f, 4f), (rig.Rig.distance, rig.Rig.height));
        rig.Host.Step(Frame);
        // The vehicle at (3, 0, 3) faces +Z, so 7 behind and 4 up is (3, 4, -4).
        AssertNear(new Vector3(3f, 4f, 3f - 7f), rig.Cam.position);
    }

    // ---- reverse swing ----

    public static TheoryData<float[], string> SwingRuns => new()
    {
        // speed each frame -> B (behind) or F (in front) after that frame
        { new[] { -0.5f, -1f, -0.99f, 0f }, "B B B B" },
        { new[] { -1.2f, 0f, 0.9f, 1f, 1.01f }, "F F F F B" },
        { new[] { -1.01f, -3f, 1.5f, -0.9f, 0.5f, -1.1f }, "F F B B B F" },
    };

    /// <summary>
    /// The side changes to front only below -1 and back to behind only above 1; between these it
    /// keeps its last value. In the second run -1.2 moves it to the front, 0, 0.9 and exactly 1
    /// leave it there, and 1.01 brings it back.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwingRuns))]
    public void ReversingSwingsTheCameraToTheFrontWithAHysteresisBandOfOneMetrePerSecond(float[] speeds, string expected)
    {
        using var rig = new CameraRig();
        var vehicle = CameraRig.MakeVehicle(CameraRig.NumberedViews(1));
        // A turned vehicle makes sure that front and behind are judged along its own axis, not the
        // world's Z.
        vehicle.transform.rotation = Rotation.Euler(0f, 30f, 0f);
        rig.Rig.changeTarget(vehicle.transform);
        var sides = new List<string>();
        foreach (var speed in speeds)
        {
            vehicle.speed = speed;
            rig.Host.Step(Frame);
            var local = rig.RigInVehicleFrame(vehicle.transform);
            // Full distance and no sideways offset after each single step mean that the swing is
            // finished within the frame and not caught halfway round. Both are compared to two
            // decimals.
            Assert.Equal(10f, MathF.Abs(local.Z), 2);
            Assert.Equal(0f, local.X, 2);
            sides.Add(local.Z < 0f ? "B" : "F");
        }
        Assert.Equal(expected, string.Join(' ', sides));
    }

    [Fact]
    public void ATargetWithoutADrivableVehicleNeverSwingsEvenWhenThePreviousOneReverses()
    {
        using var rig = new CameraRig();
        var previous = CameraRig.MakeVehicle(CameraRig.NumberedViews(1));
        rig.Rig.changeTarget(previous.transform);
        rig.Host.Step(Frame);
        // The crate has views but no IVehicleInput, so it can be followed yet has no speed to
        // react to.
        var crate = new GameObject("Crate");
        crate.AddComponent<CameraViews>(v => v.CamViews = CameraRig.NumberedViews(1));
        rig.Rig.changeTarget(crate.transform);
        // The old vehicle starts reversing only after the target has changed, so a swing here
        // could come only from a reference kept to it.
        previous.speed = -5f;
        rig.Host.Step(5, Frame);
        Assert.True(rig.RigInVehicleFrame(crate.transform).Z < 0f, "the rig stays behind the crate");
        // Destroying the old vehicle as well shows that the follow no longer needs it: the side
        // holds and the host records no errors.
        EngineObject.Destroy(previous.gameObject);
        rig.Host.Step(5, Frame);
        Assert.True(rig.RigInVehicleFrame(crate.transform).Z < 0f);
        Assert.Empty(rig.Host.Errors);
    }

    // ---- yaw ----

    [Theory]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(300f, 30f, 0.5f, 345f)]
    [InlineData(170f, 190f, 0.25f, 175f)]
    [InlineData(10f, 350f, 2f, 350f)]
    [InlineData(0f, 90f, 0f, 0f)]
    public void YawMovesTheFractionDampingTimesFrameTimeAlongTheShorterArc(float rigYaw, float vehicleYaw, float fraction, float expectedYaw)
    {
        // The expected yaw is the start plus the shorter arc times the fraction. From 300 to 30
        // the arc is +90, so half of it gives 345; from 170 to 190 a quarter of +20 gives 175. A
        // fraction of 2 stops at the target, 350, instead of overshooting, and 0 does not turn at
        // all.
        using var rig = new CameraRig();
        rig.Cam.rotation = Rotation.Euler(0f, rigYaw, 0f);
        const float dt = 0.1f;
        // The rate is the fraction divided by dt, so rate times frame time gives the fraction
        // back: 0.5 / 0.1 = 5.
        var vehicle = CameraRig.MakeVehicle(new CamConfig { distance = 10f, height = 3f, rotationDamping = fraction / dt, heightDamping = 1000f });
        rig.Rig.changeTarget(vehicle.transform);
        // Taking a target keeps the rig's yaw. Without this the arc tested below would start from
        // another angle. DeltaAngle makes 0 and 360 count as equal.
        Assert.Equal(0f, Mathf.DeltaAngle(rigYaw, CameraRig.Yaw(rig.Cam)), 2);
        vehicle.transform.rotation = Rotation.Euler(0f, vehicleYaw, 0f);
        rig.Host.Step(dt);
        Assert.Equal(0f, Mathf.DeltaAngle(expectedYaw, CameraRig.Yaw(rig.Cam)), 2);
        // The rig sits on that yaw line, at the view's distance, looking at the vehicle.
        var offset = rig.Cam.position - vehicle.transform.position;
        Assert.Equal(10f, new Vector2(offset.X, offset.Z).Length(), 3);
        AssertLooksAt(rig.Cam, vehicle.transform.position);
    }

    [Theory]
    [InlineData(350f, 180f)]
    [InlineData(10f, -180f)]
    [InlineData(0f, 90f)]
    public void FollowingAVehicleThatTurnsThroughFullCirclesNeverSpinsTheLongWay(float startYaw, float degreesPerSecond)
    {
        using var rig = new CameraRig();
        // Rig and vehicle start on the same yaw, so the lag builds up from zero and the total turn
        // can be compared with exactly two circles.
        var vehicle = CameraRig.MakeVehicle(new CamConfig { distance = 10f, height = 4f, rotationDamping = 3f, heightDamping = 2f });
        vehicle.transform.rotation = Rotation.Euler(0f, startYaw, 0f);
        rig.Cam.rotation = Rotation.Euler(0f, startYaw, 0f);
        rig.Rig.changeTarget(vehicle.transform);

        var vehicleYaw = startYaw;
        var previous = CameraRig.Yaw(rig.Cam);
        var maxLag = 0f;
        var turned = 0f;
        // Two full turns: 720 / 180 / 0.02 is 200 frames, and at 90 degrees a second it is 400.
        var frames = (int)(720f / MathF.Abs(degreesPerSecond) / Frame);
        for (var i = 0; i < frames; i++)
        {
            vehicleYaw += degreesPerSecond * Frame;
            vehicle.transform.rotation = Rotation.Euler(0f, vehicleYaw, 0f);
            rig.Host.Step(Frame);
            var yaw = CameraRig.Yaw(rig.Cam);
            // Yaw wraps at a full circle, so the signed difference between neighbouring frames is
            // added up instead. That counts whole circles, and a jump the long way round would
            // show as a step of the wrong sign.
            var step = Mathf.DeltaAngle(previous, yaw);
            Assert.True(step * MathF.Sign(degreesPerSecond) >= -1e-3f, $"frame {i}: turned {step} against the vehicle");
            turned += step;
            previous = yaw;
            // Measured after the step, so this is the lag that remains once the camera has moved.
            maxLag = MathF.Max(maxLag, MathF.Abs(Mathf.DeltaAngle(yaw, vehicleYaw)));
        }
        // A first-order lag of rate 3/s trails a steady turn by about turn rate / 3.
        Assert.InRange(maxLag, 0f, MathF.Abs(degreesPerSecond) / 3f + 5f);

        // With the vehicle still, 250 frames each close 0.06 of the gap, which leaves practically
        // nothing of it.
        rig.Host.RunFor(5f, Frame);
        Assert.Equal(0f, Mathf.DeltaAngle(vehicleYaw, CameraRig.Yaw(rig.Cam)), 1);
        // Adds the catch-up from the settling time in one go. This works because the lag is below
        // 180 degrees, so the shorter arc is the one really travelled.
        turned += Mathf.DeltaAngle(previous, CameraRig.Yaw(rig.Cam));
        Assert.Equal(720f * MathF.Sign(degreesPerSecond), turned, 0);
    }

    // ---- follow ----

    [Fact]
    public void FollowSmoothingClosesThePartOfTheGapSetByTheRatesAndConvergesBehindTheVehicle()
    {
        using var rig = new CameraRig();
        var vehicle = CameraRig.MakeVehicle(new CamConfig { distance = 10f, height = 4f, rotationDamping = 2f, heightDamping = 1.5f });
        vehicle.transform.position = new Vector3(20f, 2f, -5f);
        rig.Rig.changeTarget(vehicle.transform);
        // Height is placed at once by changeTarget: the vehicle's 2 plus the view's 4.
        Assert.Equal(6f, rig.Cam.position.Y, 3);

        // The vehicle rises by 3 and turns by 90 without moving sideways, giving yaw and height
        // one gap each to close.
        vehicle.transform.SetPositionAndRotation(new Vector3(20f, 5f, -5f), Rotation.Euler(0f, 90f, 0f));
        rig.Host.Step(0.1f);
        // Rate 2 over 0.1 s closes 0.2 of 90 degrees, which is 18. Height closes 1.5 * 0.1 = 0.15
        // of its 3 m, from 6 to 6.45.
        Assert.Equal(18f, CameraRig.Yaw(rig.Cam), 2);
        Assert.Equal(6f + 0.15f * 3f, rig.Cam.position.Y, 3);

        var gap = float.MaxValue;
        for (var i = 0; i < 300; i++)
        {
            rig.Host.Step(Frame);
            // Degrees and metres are simply added: the sum serves only to show that the combined
            // gap does not grow from frame to frame.
            var now = MathF.Abs(Mathf.DeltaAngle(CameraRig.Yaw(rig.Cam), 90f)) + MathF.Abs(rig.Cam.position.Y - 9f);
            Assert.True(now <= gap + 1e-4f, $"frame {i}: the gap grew");
            gap = now;
        }
        // Facing +X at (20, 5, -5), the vehicle has its camera 10 back along X and 4 up, at (10,
        // 9, -5).
        AssertNear(new Vector3(20f - 10f, 9f, -5f), rig.Cam.position, 0.02f);
        AssertLooksAt(rig.Cam, vehicle.transform.position);
    }

    [Fact]
    public void TheCameraRunsAfterTheFrameUpdatesSoItNeverLagsTheVehicleByAFrame()
    {
        using var rig = new CameraRig();
        var vehicle = CameraRig.MakeVehicle(CameraRig.NumberedViews(1));
        // The vehicle moves itself in Update. If the camera ran before that, it would be 10.5 m
        // behind after a step, not 10.
        vehicle.stepPerFrame = 0.5f;
        rig.Rig.changeTarget(vehicle.transform);
        for (var i = 0; i < 10; i++)
        {
            rig.Host.Step(Frame);
            Assert.Equal(vehicle.transform.position.Z - 10f, rig.Cam.position.Z, 3);
        }
    }

    // ---- orbit ----

    [Fact]
    public void AfterRotateCamTheRigCirclesTheVehicleAtFiftyDegreesPerSecondKeepingDistanceAndHeight()
    {
        using var rig = new CameraRig();
        var vehicle = CameraRig.MakeVehicle(new CamConfig { distance = 8f, height = 4f, rotationDamping = 1000f, heightDamping = 1000f });
        vehicle.transform.SetPositionAndRotation(new Vector3(5f, 0.5f, 7f), Rotation.Euler(0f, 40f, 0f));
        rig.Rig.changeTarget(vehicle.transform);
        // One step with very high damping puts the rig exactly behind the turned vehicle, so the
        // orbit starts from the settled distance and height.
        rig.Host.Step(Frame);
        rig.Rig.RotateCam();
        Assert.True(rig.Rig.isRotate);

        // Neither reversing nor turning may pull the rig back into following.
        vehicle.speed = -4f;
        vehicle.transform.rotation = Rotation.Euler(0f, 130f, 0f);
        var centre = vehicle.transform.position;
        var previous = Flat(rig.Cam.position - centre);
        // Sum of unsigned angles between neighbouring frames, measured in the ground plane. It
        // proves the amount turned, not the direction.
        var swept = 0f;
        for (var i = 0; i < 360; i++)
        {
            rig.Host.Step(Frame);
            var offset = rig.Cam.position - centre;
            Assert.Equal(8f, Flat(offset).Length(), 3);
            // The vehicle's 0.5 plus the view's 4.
            Assert.Equal(4.5f, rig.Cam.position.Y, 3);
            AssertLooksAt(rig.Cam, centre);
            swept += MathF.Abs(Mathf.SignedAngle(new Vector3(previous.X, 0f, previous.Y), new Vector3(offset.X, 0f, offset.Z), Vector3.UnitY));
            previous = Flat(offset);
            // Index 49 is the fiftieth step, one second in, hence 50 degrees. All 360 steps last
            // 7.2 s and make one full circle.
            if (i == 49)
                Assert.Equal(50f, swept, 1);
        }
        Assert.Equal(360f, swept, 0);
        Assert.True(rig.Rig.isRotate);

        // A vehicle still rolling after completion stays in the middle of the picture.
        vehicle.transform.position += new Vector3(3f, 0f, -2f);
        rig.Host.Step(Frame);
        AssertLooksAt(rig.Cam, vehicle.transform.position);
    }

    // ---- missing target ----

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void WithoutALiveTargetFollowOrbitAndViewChangesDoNothing(bool hadTarget, bool orbit)
    {
        using var rig = new CameraRig();
        if (hadTarget)
        {
            var vehicle = CameraRig.MakeVehicle(CameraRig.NumberedViews(2));
            rig.Rig.changeTarget(vehicle.transform);
            rig.Host.Step(Frame);
            // A step follows the destruction, so the rig also meets a target that was valid
            // earlier and is now gone, which differs from never having had one.
            EngineObject.Destroy(vehicle.gameObject);
            rig.Host.Step(Frame);
        }
        // The pose is set by hand after all the preparation, so any change seen at the end comes
        // from the calls and frames that follow.
        rig.Cam.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotation.Euler(10f, 20f, 0f));
        var distance = rig.Rig.distance;
        if (orbit)
            rig.Rig.RotateCam();
        rig.Rig.ChangeCameraView();
        rig.Rig.changeTarget(null);
        rig.Host.Step(20, Frame);
        AssertNear(new Vector3(1f, 2f, 3f), rig.Cam.position);
        Assert.True(Rotation.Angle(Rotation.Euler(10f, 20f, 0f), rig.Cam.rotation) < 0.01f);
        Assert.Equal(distance, rig.Rig.distance);
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void ChangeTargetToNothingKeepsFollowingTheCurrentVehicle()
    {
        using var rig = new CameraRig();
        var vehicle = CameraRig.MakeVehicle(CameraRig.NumberedViews(3));
        rig.Rig.changeTarget(vehicle.transform);
        // Null is ignored: it neither drops the target nor advances the view, so the rig stays at
        // view 1 with distance 11.
        rig.Rig.changeTarget(null);
        Assert.Same(vehicle.transform, rig.Rig.target);
        Assert.Equal(11f, rig.Rig.distance);
        vehicle.transform.position = new Vector3(0f, 0f, 30f);
        rig.Host.Step(Frame);
        // Vehicle Z 30 minus distance 11 gives 19, and view 1 has height 4.
        AssertNear(new Vector3(0f, 4f, 19f), rig.Cam.position);
    }

    // ---- manual offsets ----

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.45f, true)]
    [InlineData(0.7f, false)]
    public void ResetPositionClearsTheManualOffsetsOnlyOnASecondPressWithinHalfASecond(float gap, bool resets)
    {
        using var rig = new CameraRig();
        rig.Host.Step(Frame);
        // Both values differ from the reset state of height 5 and rotation 0, so the outcome shows
        // clearly whether the second press counted.
        rig.Rig.tempheight = 9f;
        rig.Rig.tempRotation = 30f;
        rig.Rig.ResetPosition();
        rig.Host.RunFor(gap, 0.05f);
        rig.Rig.ResetPosition();
        Assert.Equal(resets ? (5f, 0f) : (9f, 30f), (rig.Rig.tempheight, rig.Rig.tempRotation));
    }

    [Fact]
    public void ManualOrbitTurnsAndLiftsFromTheLookAroundAxesWithinTheHeightLimits()
    {
        using var rig = new CameraRig();
        var vehicle = CameraRig.MakeVehicle();
        // The manual rotation is added to the vehicle's heading, so a vehicle at yaw 90 tells a
        // relative angle from an absolute one.
        vehicle.transform.rotation = Rotation.Euler(0f, 90f, 0f);
        rig.Rig.changeTarget(vehicle.transform);
        rig.Host.SetAxis("Horizontal1", 1f);
        rig.Host.SetAxis("Vertical1", 4f);
        rig.Rig.ManualOrbit();
        // One call adds 3 degrees for an axis value of 1, and the height rises from 5 by the axis
        // value 4.
        Assert.Equal((3f, 9f), (rig.Rig.tempRotation, rig.Rig.tempheight));
        rig.Rig.ManualOrbit();
        // 9 + 4 would be 13, so the height stops at the upper limit of 12 while the rotation goes
        // on.
        Assert.Equal((6f, 12f), (rig.Rig.tempRotation, rig.Rig.tempheight));
        // 90 from the vehicle plus 6 of manual turn. The rig sits 10 back along this heading.
        var heading = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, 96f, 0f));
        AssertNear(new Vector3(0f, 12f, 0f) - heading * 10f, rig.Cam.position);
        rig.Host.SetAxis("Horizontal1", 0f);
        rig.Host.SetAxis("Vertical1", -20f);
        rig.Rig.ManualOrbit();
        // 12 - 20 would be -8, so the lower limit of 5 holds; rotation keeps its value with a zero
        // axis.
        Assert.Equal((6f, 5f), (rig.Rig.tempRotation, rig.Rig.tempheight));
    }

    // ---- helpers ----

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Compares the straight-line distance, not each axis, with a default allowance of one
    /// millimetre.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares only the forward direction, within 0.05 degrees, so roll about that axis is not
    /// noticed.
    /// </summary>
    private static void AssertLooksAt(Transform t, Vector3 point)
    {
        var angle = Mathf.Angle(t.forward, point - t.position);
        Assert.True(angle < 0.05f, $"{t.name} looks {angle} degrees away from {point}");
    }
}
