using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.machines;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.scenarios;

/// <summary>The real tractor towing the real trailer and disk harrow out of the yard, through turns and back.</summary>
public class TowingScenarioTests
{
    private readonly ITestOutputHelper _out;

    public TowingScenarioTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    public void ATowedMachineFollowsThroughAFigureOfEightAndAReverseWithoutSeparating(int level)
    {
        using var k = new HitchKit(level);
        Assert.True(k.BackIn());
        var tractor = k.Tractor.game_Object.transform;
        var towed = k.Implement.transform;
        var body = k.Implement.GetComponent<Rigidbody>()!;
        var joint = k.Towed!.Joint!;
        Assert.False(joint.enableCollision);
        var maxGap = 0f;
        var maxYaw = 0f;
        var finite = true;
        var travelled = 0f;
        var last = tractor.position;
        bool Watch()
        {
            maxGap = MathF.Max(maxGap, Vector3.Distance(k.TowPin, k.HitchPoint));
            var yaw = MathF.Abs(MathF.IEEERemainder(towed.eulerAngles.Y - tractor.eulerAngles.Y, 360f));
            maxYaw = MathF.Max(maxYaw, yaw);
            finite &= float.IsFinite(body.velocity.X + body.velocity.Y + body.velocity.Z + towed.position.X + towed.position.Y + towed.position.Z);
            travelled += Vector3.Distance(last, tractor.position);
            last = tractor.position;
            return false;
        }
        void Log(string what) => _out.WriteLine(FormattableString.Invariant(
            $"{what}: tractor ({tractor.position.X:0.0}, {tractor.position.Z:0.0}) yaw {tractor.eulerAngles.Y:0} towed yaw {towed.eulerAngles.Y:0} speed {k.Tractor.speed:0.0} gap {maxGap * 100:0.00} cm yaw {maxYaw:0}"));
        // Out of the yard through the gate to the open ground by the field, then a loop each way.
        k.Drive(0.8f, 0f, 10f, Watch);
        Log("out");
        var turned = 0f;
        var heading = tractor.eulerAngles.Y;
        bool Loop(float sign)
        {
            Watch();
            var now = tractor.eulerAngles.Y;
            turned += MathF.IEEERemainder(now - heading, 360f) * sign;
            heading = now;
            return turned >= 360f;
        }
        Assert.True(k.DriveAt(2.5f, 1f, 60f, () => Loop(1f)), "the right loop did not close");
        Log("right loop");
        turned = 0f;
        Assert.True(k.DriveAt(2.5f, -1f, 60f, () => Loop(-1f)), "the left loop did not close");
        Log("left loop");
        k.DriveAt(2.5f, 0f, 3f, Watch);
        Log("straight");
        k.Stop();
        // Backing up straight: the towed machine swings out, within its limits, and stays on the pin.
        k.Drive(-0.4f, 0f, 5f, Watch);
        Log("reverse");
        // Backing up on full lock folds it to its yaw limit: the two bodies meet beside the hitch.
        k.Stop();
        k.DriveAt(-1.5f, 1f, 8f, Watch);
        Log("jack-knife");
        Assert.True(finite);
        Assert.True(travelled > 60f, $"the tractor only covered {travelled:0} m");
        Assert.True(maxGap < 0.04f, $"the hitch opened {maxGap * 100:0.0} cm");
        Assert.True(maxYaw < IJointAble.YawLimit + 5f, $"yaw {maxYaw:0}");
        Assert.True(k.Hitched);
    }
}
