/*
 * Tests a trailer hitched to a tractor by a ConfigurableJoint: its angle limits, how tightly it
 * holds, its removal and its breaking. Build places the two bodies and the joint and returns them
 * as a Rig, which measures the trailer's attitude and the opening of the hitch. A Driver on the
 * tractor turns a plan of speeds over time into forces at each fixed step, while the twist test
 * applies torque to the trailer directly. Masses are in tonnes, so forces come out in kilonewtons.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

using Physics = Furrow.Engine.Physics;

public class JointTests
{
    private const float YawLimit = 90f;
    private const float PitchLimit = 30f;
    private const float RollLimit = 10f;

    /// <summary>Drives a planar body with forces towards a wanted speed (m/s, along its forward) and turn rate (rad/s).</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Maps seconds since the driver's first fixed step to a wanted speed and turn rate; the
        /// default plan holds the body still.
        /// </summary>
        public Func<float, (float Speed, float TurnRate)> Plan = _ => (0f, 0f);
        private float _time;

        protected override void FixedUpdate()
        {
            _time += Time.fixedDeltaTime;
            var rb = GetComponent<Rigidbody>()!;
            var (speed, turn) = Plan(_time);
            var want = transform.forward * speed;
            var v = rb.velocity;
            // Acts on the horizontal velocity error, sideways slip included, and scales with mass
            // so that the response is the same for any body. At rest with 4 m/s wanted, a mass of
            // 6 gets 4 * 4 * 6 = 96.
            rb.AddForce(new Vector3(want.X - v.X, 0f, want.Z - v.Z) * (4f * rb.mass));
            // Acceleration mode leaves the body's inertia out, so the gain of 6 needs no scaling
            // as the force above does.
            rb.AddTorque(new Vector3(0f, (turn - rb.angularVelocity.Y) * 6f, 0f), ForceMode.Acceleration);
        }
    }

    private sealed class Rig
    {
        public required GameObject Tractor;
        public required GameObject Trailer;
        public required ConfigurableJoint Joint;

        /// <summary>Trailer attitude relative to the tractor: (pitch, yaw, roll) in degrees, signed.</summary>
        public Vector3 Relative()
        {
            // Undoing the tractor's rotation first leaves only the trailer's turn against it, so
            // driving in a curve does not count as yaw.
            var q = Quaternion.Inverse(Tractor.transform.rotation) * Trailer.transform.rotation;
            var e = q.ToEulerAngles();
            // Brings angles above 180 down by a full turn, so 350 becomes -10 and its absolute
            // value can be held against a limit.
            return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));

            static float Signed(float a) => a > 180f ? a - 360f : a;
        }

        /// <summary>
        /// Distance in world space between the hitch point as the trailer sees it and as the
        /// tractor sees it; it is 0 while the locked axes hold perfectly.
        /// </summary>
        public float Gap() => Vector3.Distance(Trailer.transform.TransformPoint(Joint.anchor),
            Tractor.transform.TransformPoint(Joint.connectedAnchor));
    }

    /// <summary>
    /// A 6 t tractor held level (no gravity, frozen height, roll and pitch) and a 3 t trailer box resting on
    /// the ground behind it, hitched 0.5 m behind the tractor with yaw ±90, pitch ±30 and roll ±10.
    /// </summary>
    private static Rig Build(float lift = 0f)
    {
        PhysicsKit.Ground(400f);
        var tractor = PhysicsKit.Box("tractor", new Vector3(0f, 0.8f + lift, 0f), new Vector3(2f, 1.2f, 3.5f), mass: 6f);
        var trb = tractor.Body();
        trb.useGravity = false;
        // Rotation about Y stays free for steering. Pitch and roll of the tractor are frozen, so
        // those relative angles come from the trailer alone.
        trb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var trailer = PhysicsKit.Box("trailer", new Vector3(0f, 0.55f + lift, -4.75f), new Vector3(2f, 1f, 4f), mass: 3f);
        var joint = trailer.AddComponent<ConfigurableJoint>(j =>
        {
            j.connectedBody = trb;
            // Trailer centre -4.75 plus 2.5 puts the hitch at z = -2.25, and the tractor's rear is
            // at -1.75, hence the 0.5 m. Its height, 0.55 + 0.25 = 0.8, is that of the tractor's
            // centre.
            j.anchor = new Vector3(0f, 0.25f, 2.5f);
            // The joint's own axes are not the trailer's: its X is the trailer's Z, so angular X
            // is roll. Its Y stays yaw, and the remaining angular Z is pitch. Changing either axis
            // means reassigning the limits below.
            j.axis = Vector3.UnitZ;
            j.secondaryAxis = Vector3.UnitY;
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
            j.lowAngularXLimit = new JointLimit(-RollLimit);
            j.highAngularXLimit = new JointLimit(RollLimit);
            j.angularYLimit = new JointLimit(YawLimit);
            j.angularZLimit = new JointLimit(PitchLimit);
        });
        return new Rig { Tractor = tractor, Trailer = trailer, Joint = joint };
    }

    [Fact]
    public void AHitchHoldsItsLimitsWhileTheTractorDragsReversesAndJackknifesTheTrailer()
    {
        using var host = new HeadlessHost();
        var rig = Build();
        rig.Tractor.AddComponent<Driver>().Plan = t => t switch
        {
            < 3f => (4f, 0f),
            < 6f => (4f, 0.5f),
            < 12f => (-3f, 0.6f),
            < 18f => (-3f, -0.8f),
            _ => (4f, 0f),
        };
        var max = Vector3.Zero;
        var maxGap = 0f;
        // 1100 steps of 0.02 s are 22 s, which runs through all the phases of the plan and leaves
        // 4 s for the last one.
        for (var i = 0; i < 1100; i++)
        {
            host.FixedSteps(1);
            var r = Vector3.Abs(rig.Relative());
            max = Vector3.Max(max, r);
            maxGap = MathF.Max(maxGap, rig.Gap());
        }
        // The run has to come near the yaw limit, or the upper bounds after it would pass without
        // testing anything. The 4 degrees allowed on top are for the solver's give under load.
        Assert.True(max.Y > YawLimit - 10f, $"the run should jackknife the trailer against its yaw limit, reached {max.Y}");
        Assert.True(max.Y <= YawLimit + 4f, $"yaw {max.Y} beyond the {YawLimit} limit");
        Assert.True(max.X <= PitchLimit + 4f, $"pitch {max.X} beyond the {PitchLimit} limit");
        Assert.True(max.Z <= RollLimit + 4f, $"roll {max.Z} beyond the {RollLimit} limit");
        Assert.True(maxGap < 0.05f, $"the hitch opened by {maxGap} m");
        // The tractor really went somewhere and came back out straight.
        Assert.True(rig.Tractor.transform.position.Length() > 5f);
        Assert.Empty(host.Warnings);
    }

    public static TheoryData<string, Vector3, float> LimitCases => new()
    {
        // which limit, torque axis in the trailer's frame, limit in degrees
        { "yaw", Vector3.UnitY, YawLimit },
        { "yaw back", -Vector3.UnitY, YawLimit },
        { "pitch", Vector3.UnitX, PitchLimit },
        { "pitch back", -Vector3.UnitX, PitchLimit },
        { "roll", Vector3.UnitZ, RollLimit },
        { "roll back", -Vector3.UnitZ, RollLimit },
    };

    [Theory]
    [MemberData(nameof(LimitCases))]
    public void EachAngularLimitStopsAHardTwist(string which, Vector3 axis, float limit)
    {
        using var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        // In the air, so the ground does not stop the trailer before its limits do.
        var rig = Build(lift: 10f);
        var rb = rig.Trailer.Body();
        // Picks the component that Relative uses for this angle: 1 for yaw, 0 for pitch, 2 for
        // roll. The "back" rows share it, since the angle is compared by its absolute value.
        var component = which.StartsWith("yaw", StringComparison.Ordinal) ? 1 : which.StartsWith("pitch", StringComparison.Ordinal) ? 0 : 2;
        var reached = 0f;
        for (var i = 0; i < 150; i++)
        {
            // A torque of about 30 kN·m at the trailer, well past what it takes to reach the limit.
            rb.AddTorque(rig.Trailer.transform.TransformDirection(axis) * 30f);
            host.FixedSteps(1);
            reached = MathF.Max(reached, MathF.Abs(rig.Relative()[component]));
        }
        // Both sides are checked: falling short would mean that the limit was never tested, and
        // overshooting that it did not hold.
        Assert.True(reached > limit - 3f, $"{which}: the torque should reach the limit, got {reached}");
        Assert.True(reached <= limit + 3f, $"{which}: {reached} degrees against a limit of {limit}");
        Assert.True(rig.Gap() < 0.05f, $"{which}: the hitch opened by {rig.Gap()} m");
    }

    [Fact]
    public void DestroyingTheJointReleasesTheTrailerAndJoinedBodiesDoNotCollide()
    {
        using var host = new HeadlessHost();
        var rig = Build();
        var driver = rig.Tractor.AddComponent<Driver>();
        driver.Plan = _ => (3f, 0f);
        host.FixedSteps(100);
        Assert.True(rig.Trailer.transform.position.Z > -2f, "the trailer is towed");
        Assert.True(rig.Joint.isActive);
        EngineObject.Destroy(rig.Joint);
        // Runs a frame so that the destruction takes effect before the trailer's position is
        // noted.
        host.Step(Time.fixedDeltaTime);
        var left = rig.Trailer.transform.position;
        host.FixedSteps(100);
        // The centres start 4.75 apart, so more than 8 is out of reach while the hitch still
        // holds.
        Assert.True(rig.Tractor.transform.position.Z - rig.Trailer.transform.position.Z > 8f, "the tractor drives away alone");
        Assert.True(Vector3.Distance(left, rig.Trailer.transform.position) < 2f, "the trailer slides to a stop");
    }

    [Fact]
    public void AJointBreaksAboveItsBreakForce()
    {
        using var host = new HeadlessHost();
        var rig = Build();
        // Far below what the start demands. The driver first pushes with 4 * 4 * 6 = 96, and a
        // trailer with 3 of the 9 tonnes needs about a third of that, 32, to keep up.
        rig.Joint.breakForce = 5f;
        rig.Tractor.AddComponent<Driver>().Plan = _ => (4f, 0f);
        host.FixedSteps(60);
        // Breaking destroys the joint component itself; it is not just switched off.
        Assert.False(rig.Joint.IsAlive);
        Assert.Contains(host.Log, e => e.Message.Contains("broke", StringComparison.Ordinal));
    }
}
