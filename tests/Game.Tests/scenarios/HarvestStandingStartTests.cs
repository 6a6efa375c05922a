using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.scenarios;

/// <summary>
/// A player who stops in the crop, switches the header on and drives on: the crop already under the header
/// is cut, not left standing as a patch the machine can only reach by backing out and driving in again.
/// </summary>
public class HarvestStandingStartTests
{
    [Fact]
    public void CropUnderTheHeaderWhenWorkStartsIsCutOnceTheMachineMoves()
    {
        using var f = new GameplayFixture(1, adverts: false);
        f.Gm.OnClickOK();
        f.Host.RunFor(0.5f, Time.fixedDeltaTime);
        var machine = f.Gm.ActivePlayer!.game_Object;

        // Field 0 is 4 m tiles over x -20..20, z 40..80. Standing at (-4, 50) facing north, the 6 m header
        // (x -7..-1, cutting edge some 4.5 m ahead) lies over the tiles centred at x -6 and -2 on the row at z 54.
        var at = new Vector3(-4f, 0.1f, 50f);
        machine.transform.SetPositionAndRotation(at, Quaternion.Identity);
        var body = machine.GetComponent<Rigidbody>()!;
        body.position = at;
        body.rotation = Quaternion.Identity;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.WakeUp();
        f.Host.RunFor(1f, Time.fixedDeltaTime);
        var underHeader = EngineObject.FindObjectsOfType<MainTile>()
            .Where(t => t.ParentID == 0 && MathF.Abs(t.transform.position.Z - 54f) < 0.5f
                && (MathF.Abs(t.transform.position.X + 6f) < 0.5f || MathF.Abs(t.transform.position.X + 2f) < 0.5f))
            .ToList();
        Assert.Equal(2, underHeader.Count);
        Assert.All(underHeader, t => Assert.True(t.isRiped, $"{t.name} is not ripe before the header starts"));

        f.Gm.StartStopMachine();
        f.Host.PressKey(KeyCode.W);
        f.Host.RunFor(2f, Time.fixedDeltaTime);
        f.Host.ReleaseKey(KeyCode.W);
        f.Host.RunFor(0.5f, Time.fixedDeltaTime);

        Assert.True(machine.transform.position.Z > 51f, $"the machine did not move (z {machine.transform.position.Z:0.0})");
        Assert.All(underHeader, t => Assert.True(t.isHarvested, $"{t.name}, under the header when work started, still stands"));
    }
}
