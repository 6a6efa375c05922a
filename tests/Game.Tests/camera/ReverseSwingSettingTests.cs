/*
 * Checks the setting that lets the camera move to the front of a reversing vehicle, once as a
 * stored preference and once as a property changed mid-run. The side is read from Z in the
 * vehicle's frame: negative is behind, positive in front.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.camera;

public class ReverseSwingSettingTests
{
    [Theory]
    [InlineData(null, "F")] // no setting stored: the camera swings round, as designed
    [InlineData(1, "F")]
    [InlineData(0, "B")]
    public void TheStoredSettingDecidesWhetherTheCameraSwingsRoundWhileReversing(int? stored, string side)
    {
        using var rig = new CameraRig(prefs: p =>
        {
            // A null case writes no key at all, so it exercises the default rather than a stored
            // 1.
            if (stored is { } v)
                p.SetInt(PlaySettings.CameraReverseSwingKey, v);
        });
        var vehicle = CameraRig.MakeVehicle(CameraRig.NumberedViews(1));
        rig.Rig.changeTarget(vehicle.transform);
        vehicle.speed = -3f;
        rig.Host.Step(5, 0.02f);
        Assert.Equal(side, rig.RigInVehicleFrame(vehicle.transform).Z < 0f ? "B" : "F");
    }

    [Fact]
    public void TurningTheSwingOffWhileInFrontBringsTheCameraBackBehind()
    {
        using var rig = new CameraRig();
        var vehicle = CameraRig.MakeVehicle(CameraRig.NumberedViews(1));
        rig.Rig.changeTarget(vehicle.transform);
        vehicle.speed = -3f;
        rig.Host.Step(5, 0.02f);
        Assert.True(rig.RigInVehicleFrame(vehicle.transform).Z > 0f);
        // Speed stays at -3, so only the switch can cause the return.
        rig.Rig.reverseSwing = false;
        rig.Host.Step(5, 0.02f);
        Assert.True(rig.RigInVehicleFrame(vehicle.transform).Z < 0f);
    }
}
