using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Bodies sliding over and along static shapes: they stay on top, keep level and do not catch.</summary>
public class SlidingContactTests
{
    [Fact]
    public void ABoxSlidingOverTheGroundStaysOnTopAndLevel()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var box = PhysicsKit.Box("box", new Vector3(0f, 0.2f, 0f), new Vector3(1f, 0.4f, 1f), mass: 1f);
        host.FixedSteps(10);
        var rb = box.Body();
        rb.velocity = new Vector3(6f, 0f, 0f);
        var lowest = float.MaxValue;
        var maxTilt = 0f;
        for (var i = 0; i < 40; i++)
        {
            host.FixedSteps(1);
            lowest = MathF.Min(lowest, box.transform.position.Y);
            maxTilt = MathF.Max(maxTilt, Rotation.Angle(Quaternion.Identity, box.transform.rotation));
        }
        Assert.True(lowest > 0.19f, $"the box sank into the ground while sliding: its centre went down to {lowest} m (0.2 m at rest)");
        Assert.True(maxTilt < 1f, $"the box rocked while sliding on flat ground, up to {maxTilt} degrees");
    }
}
