using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.machines;

/// <summary>The reset of a stuck or tipped machine on the real farm: back on its wheels on the nearest track, never further.</summary>
public class ResetMachineTests
{
    private static Text Label(GameManager gm) => gm.Notificationpanel.transform.GetChild(0).GetChild(1).GetComponent<Text>()!;

    private static GameplayFixture Started()
    {
        var f = new GameplayFixture(1);
        f.Gm.OnClickOK();
        f.Host.RunFor(4f, 0.02f);
        return f;
    }

    /// <summary>
    /// Where the machine is left (x, z, heading, roll in degrees) and the straight track nearest to it: running
    /// north-south (along z) at x = <paramref name="line"/> or east-west at z = <paramref name="line"/>, and which
    /// way along it an upright machine should face. The middle of field 0 goes to the headland track on its east side,
    /// the north headland to the track across it, a spot beside the lane to the lane, one by the barn to the
    /// barn track.
    /// </summary>
    [Theory]
    [InlineData(5f, 60f, 20f, 95f, true, 24.5f, 1f)]
    [InlineData(-10f, 100f, 80f, 170f, false, 84.5f, 1f)]
    [InlineData(3f, 28f, 190f, 0f, true, 0f, -1f)]
    [InlineData(-50f, 25f, 350f, 60f, true, -46f, 1f)]
    public void ATippedOrStuckMachineIsPutUprightAtRestOnTheNearestTrackFacingAlongIt(
        float x, float z, float heading, float roll, bool alongZ, float line, float way)
    {
        using var f = Started();
        FenceSlideTests.Place(f, x, z, heading);
        var machine = f.Gm.ActivePlayer!.game_Object.transform;
        machine.rotation = Rotation.Euler(0f, heading, roll);
        machine.GetComponent<Rigidbody>()!.rotation = machine.rotation;
        f.Host.RunFor(3f, 0.02f);
        var left = new Vector2(machine.position.X, machine.position.Z);
        // The nearest point of the track: straight across from where the machine lies.
        var expected = alongZ ? new Vector2(line, left.Y) : new Vector2(left.X, line);
        // Facing along the track the way it was heading (for an upright machine, the way given).
        var facing = alongZ ? machine.forward.Z : machine.forward.X;
        if (roll == 0f)
            Assert.Equal(way, MathF.Sign(facing));
        var direction = alongZ ? new Vector2(0f, MathF.Sign(facing)) : new Vector2(MathF.Sign(facing), 0f);

        f.Gm.ResetMachine();

        var p = new Vector2(machine.position.X, machine.position.Z);
        Assert.InRange(Vector2.Distance(p, expected), 0f, 0.05f);
        Assert.True(Vector3.Dot(machine.up, Vector3.UnitY) > 0.999f);
        Assert.True(Vector2.Dot(new Vector2(machine.forward.X, machine.forward.Z), direction) > 0.999f);
        Assert.True(f.Gm.Notificationpanel.activeSelf);
        Assert.Equal(GameManager.ResetDoneMessage, Label(f.Gm).text);
        // Not a jump across the map: a few metres, straight to the track.
        Assert.True(Vector2.Distance(p, left) < 25f);

        // It settles on its wheels where it was put and stays there.
        f.Host.RunFor(3f, 0.02f);
        var body = machine.GetComponent<Rigidbody>()!;
        Assert.True(body.velocity.Length() < 0.1f, $"still moving at {body.velocity}");
        Assert.True(Vector3.Dot(machine.up, Vector3.UnitY) > 0.995f);
        Assert.InRange(Vector2.Distance(new Vector2(machine.position.X, machine.position.Z), expected), 0f, 0.3f);
        Assert.InRange(machine.position.Y, -0.3f, 0.3f);
        Assert.All(f.Gm.ActivePlayer!.game_Object.GetComponent<vo_VehicleController>()!.wheels, w => Assert.True(w.collider!.isGrounded));
    }

    [Fact]
    public void AMachineDrivingAlongOnItsWheelsIsNotResetAndTheNoticeSaysWhy()
    {
        using var f = Started();
        FenceSlideTests.Place(f, 5f, 50f, 0f);
        f.Host.RunFor(1f, 0.02f);
        f.Host.PressKey(KeyCode.W);
        f.Host.RunFor(2f, 0.02f);
        var machine = f.Gm.ActivePlayer!.game_Object.transform;
        var before = machine.position;
        Assert.True(f.Gm.ActivePlayer.speed > 2f);

        f.Gm.ResetMachine();

        Assert.True(Vector3.Distance(machine.position, before) < 0.5f);
        Assert.Equal(GameManager.ResetRefusedMessage, Label(f.Gm).text);
        f.Host.ReleaseKey(KeyCode.W);
    }

    [Fact]
    public void AMachineStuckAgainstAHedgeWithItsWheelsTurningIsReset()
    {
        using var f = Started();
        // Nose into the west hedge, pedal down.
        FenceSlideTests.Place(f, -24f, 60f, 270f);
        f.Host.PressKey(KeyCode.W);
        f.Host.RunFor(4f, 0.02f);
        Assert.True(MathF.Abs(f.Gm.ActivePlayer!.speed) < 0.5f, "not stuck");

        f.Gm.ResetMachine();

        var p = f.Gm.ActivePlayer.game_Object.transform.position;
        Assert.InRange(p.X, -24.8f, -24.2f);
        Assert.Equal(GameManager.ResetDoneMessage, Label(f.Gm).text);
        f.Host.ReleaseKey(KeyCode.W);
    }
}
