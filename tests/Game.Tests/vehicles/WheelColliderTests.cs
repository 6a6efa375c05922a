/*
 * Checks a wheel's suspension, spin and tyre friction by stepping a headless physics world and
 * reading wheel and body state back. Every test but the loose-wheel one builds a Cart, which
 * starts the fixture, lays the ground and mounts four wheels; the test then sets torques, curves
 * or positions, advances by fixed steps and asserts. Free carts show how wheel forces move the
 * body, while kinematic ones fix height or speed so that a single quantity can be compared with a
 * hand calculation. Masses are in tonnes, so forces come out in kilonewtons.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.vehicles;

/// <summary>
/// The game's wheel on a small cart: a 2 x 0.4 x 3 m box body on four wheels of the default model (radius
/// 0.5 m, travel 0.3 m, 45 kN/m, 3.5 kN·s/m), on a flat ground whose top is at y = 0.
/// </summary>
public class WheelColliderTests
{
    /// <summary>
    /// In m/s²; times a mass in tonnes it gives kN, the unit the default spring expects.
    /// </summary>
    private const float G = 9.81f;

    private sealed class Cart : IDisposable
    {
        /// <summary>
        /// As a field initializer this runs before the constructor body, so the game world exists
        /// when the ground and the cart are created in it.
        /// </summary>
        private readonly GameFixture _fixture = new();

        /// <summary>
        /// The wheels' anchors sit at the root's own height, so compression is radius plus travel
        /// less height. The default 0.75 m starts at 0.5 + 0.3 - 0.75 = 0.05 m, close to the 0.0545
        /// m at which four springs carry 1 t, so the cart barely drops. A height of 0.7 m gives 0.1
        /// m, and 5 m leaves the wheels hanging free.
        /// </summary>
        public Cart(float mass = 1f, bool kinematic = false, float height = 0.75f, bool axles = false, bool water = false)
        {
            FlatGround.Lay(400f);
            if (water)
            {
                // A water volume round the cart, 0.3 m deep.
                var pond = new GameObject("Water");
                pond.transform.position = new Vector3(0f, 0.15f, 0f);
                pond.AddComponent<BoxCollider>(b =>
                {
                    b.size = new Vector3(20f, 0.3f, 20f);
                    // A trigger pushes nothing, but a ray can still hit it: one that accepted
                    // triggers would take the water's top at y = 0.3 for the ground.
                    b.isTrigger = true;
                });
            }
            Root = new GameObject("Cart");
            Root.transform.position = new Vector3(0f, height, 0f);
            Root.AddComponent<BoxCollider>(b => b.size = new Vector3(2f, 0.4f, 3f));
            Body = Root.AddComponent<Rigidbody>(rb =>
            {
                rb.mass = mass;
                rb.isKinematic = kinematic;
            });
            foreach (var (name, x, z) in new[] { ("FL", -0.8f, 1.1f), ("FR", 0.8f, 1.1f), ("RL", -0.8f, -1.1f), ("RR", 0.8f, -1.1f) })
            {
                if (axles)
                {
                    // A beam of the cart's own right under the wheel's anchor.
                    var axle = new GameObject("Axle" + name);
                    axle.transform.SetParent(Root.transform, false);
                    // The beam spans 0.27 to 0.37 m below the anchor, well inside the wheel's 0.8
                    // m reach, so a ray that did not skip its own machine would stop there.
                    axle.transform.localPosition = new Vector3(x, -0.32f, z);
                    axle.AddComponent<BoxCollider>(b => b.size = new Vector3(0.3f, 0.1f, 0.2f));
                }
                var go = new GameObject("Wheel" + name);
                go.transform.SetParent(Root.transform, false);
                go.transform.localPosition = new Vector3(x, 0f, z);
                // Kept in the order of the array above, so Wheels[0] is the wheel at x = -0.8, z =
                // 1.1.
                Wheels.Add(go.AddComponent<vo_WheelCollider>());
            }
        }

        public HeadlessHost Host => _fixture.Host;

        public GameObject Root { get; }

        public Rigidbody Body { get; }

        public List<vo_WheelCollider> Wheels { get; } = new();

        public void Steps(int n) => Host.Step(n, Time.fixedDeltaTime);

        /// <summary>
        /// Rounds before the cast, because a quotient such as 24.999998 would otherwise be cut to
        /// 24 and lose a step.
        /// </summary>
        public void Seconds(float s) => Steps((int)MathF.Round(s / Time.fixedDeltaTime));

        /// <summary>
        /// Wakes the body before each step, since a sleeping body stands still and would hide a
        /// slow creep from the drift checks.
        /// </summary>
        public void SecondsAwake(float s)
        {
            for (var i = 0; i < (int)MathF.Round(s / Time.fixedDeltaTime); i++)
            {
                Body.WakeUp();
                Steps(1);
            }
        }

        /// <summary>
        /// Leaves the height out, so that settling on the springs does not count as drift.
        /// </summary>
        public Vector2 Flat => new(Root.transform.position.X, Root.transform.position.Z);

        public void Dispose() => _fixture.Dispose();
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.6f)]
    public void AtRestOnFlatGroundTheSpringsCarryTheLoadAndTheCartDoesNotCreep(float mass)
    {
        using var cart = new Cart(mass);
        cart.Seconds(3f);
        var start = cart.Flat;
        cart.SecondsAwake(10f);
        var drift = Vector2.Distance(start, cart.Flat);
        Assert.True(drift < 1e-3f, $"the cart crept {drift * 1000f:F2} mm in 10 s");
        // Each spring carries a quarter of the weight: for 0.8 t that is 0.8 * 9.81 / 4 = 1.962
        // kN, and over 45 kN/m it gives 0.0436 m.
        var expected = mass * G / 4f / vo_WheelCollider.DefaultSpring;
        foreach (var w in cart.Wheels)
        {
            Assert.True(w.IsGrounded, w.name);
            Assert.InRange(w.SuspensionCompression, expected * 0.97f, expected * 1.03f);
            Assert.InRange(MathF.Abs(w.RPM), 0f, 1f);
            // The visual pose: the wheel hangs its uncompressed travel below its anchor.
            Assert.Equal(w.m_dummyWheel.localPosition.Y - (w.SuspensionDistance - w.SuspensionCompression), w.transform.localPosition.Y, 4);
        }
        Assert.Empty(cart.Host.Warnings);
    }

    [Fact]
    public void TheDefaultsAreInTonnesAndKilonewtonsWhereNewtonFiguresThrowTheCartOff()
    {
        // Returns the highest body speed seen in 100 steps with the given spring and damper on all
        // four wheels; each call has a fresh cart, so a run that blows up cannot affect the other.
        float Worst(float spring, float damper)
        {
            using var cart = new Cart();
            foreach (var w in cart.Wheels)
                w.SuspensionSpring = new JointSpringSource { Spring = spring, Damper = damper };
            var worst = 0f;
            for (var i = 0; i < 100; i++)
            {
                cart.Steps(1);
                var v = cart.Body.velocity.Length();
                // A NaN speed would fail every comparison, including the "> 50" one below, so a
                // speed that is not finite counts as infinitely fast, and Max then keeps it to the
                // end.
                worst = float.IsFinite(v) ? MathF.Max(worst, v) : float.PositiveInfinity;
            }
            return worst;
        }

        Assert.InRange(Worst(vo_WheelCollider.DefaultSpring, vo_WheelCollider.DefaultDamper), 0f, 1f);
        // 45000 N/m and 3500 N·s/m copied onto a tonne body.
        Assert.True(Worst(45000f, 3500f) > 50f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TheRayStandsOnTheGroundThroughWaterAndThroughTheWheelsOwnMachine(bool axles, bool water)
    {
        // Gives the mean compression after settling; the plain cart is the baseline, and an
        // obstacle taken for ground would change the figure or the name of the collider hit.
        float Compression(bool a, bool w)
        {
            using var cart = new Cart(axles: a, water: w);
            cart.Seconds(3f);
            Assert.All(cart.Wheels, x => Assert.True(x.IsGrounded, x.name));
            Assert.All(cart.Wheels, x => Assert.Equal("Fields", x.GetGroundHit(out var hit) ? hit.Collider!.name : null));
            return cart.Wheels.Average(x => x.SuspensionCompression);
        }

        Assert.Equal(Compression(false, false), Compression(axles, water), 3);
    }

    [Fact]
    public void ACartPlacedSomewhereElseFeelsNoSpeedFromTheJump()
    {
        using var cart = new Cart();
        cart.Seconds(2f);
        // Writes the position directly, leaving the velocity alone. A wheel that derived its speed
        // from the change in position would see 15 m covered in one step and answer with a huge
        // slip force.
        cart.Body.position += new Vector3(15f, 0f, -12f);
        cart.Steps(1);
        Assert.All(cart.Wheels, w =>
        {
            Assert.True(w.IsGrounded, w.name);
            Assert.InRange(w.ForwardSlip, -0.05f, 0.05f);
            Assert.InRange(w.SidewaysSlip, -0.05f, 0.05f);
        });
        cart.Seconds(1f);
        Assert.InRange(new Vector2(cart.Body.velocity.X, cart.Body.velocity.Z).Length(), 0f, 0.01f);
    }

    [Fact]
    public void SpinFollowsMotorAndBrakeTorque()
    {
        // Lifted clear of the ground: the spin is the torque's alone.
        using var cart = new Cart(kinematic: true, height: 5f);
        var w = cart.Wheels[0];
        w.MotorTorque = 0.1f;
        // One step goes by before the first reading, so the difference below covers exactly ten
        // steps under torque.
        cart.Steps(1);
        var before = w.RPM;
        cart.Steps(10);
        Assert.False(w.IsGrounded);
        // 0.1 kN·m on a 0.02 t wheel of radius 0.5 m: 10 deg/s more every second.
        Assert.Equal(10 * 0.1f / 0.5f / 0.02f * Time.fixedDeltaTime, w.RPM - before, 3);
        Assert.True(w.RotationAngle > 0f);
        w.MotorTorque = 0f;
        w.BrakeTorque = 100f;
        cart.Steps(1);
        // Exactly zero: a brake far stronger than the spin must stop the wheel, not push it into
        // reverse.
        Assert.Equal(0f, w.RPM);
        var turned = w.RotationAngle;
        cart.Steps(5);
        Assert.Equal(0f, w.RPM);
        Assert.Equal(turned, w.RotationAngle, 3);
        // The wheel shows its spin: its own pitch is the accumulated angle.
        Assert.Equal(Rotation.Euler(w.RotationAngle, 0f, 0f), w.transform.localRotation);

        // On the ground a harder torque spins the wheels up faster and drives the cart on, with the wheel
        // never more than the tyre's peak slip ahead of the ground.
        float Drive(float torque)
        {
            using var c = new Cart();
            c.Seconds(1f);
            foreach (var x in c.Wheels)
                x.MotorTorque = torque;
            c.Seconds(2f);
            Assert.All(c.Wheels, x => Assert.InRange(x.ForwardSlip, 0f, x.ForwardFriction.ExtremumSlip + 1e-3f));
            Assert.True(Vector3.Dot(c.Body.velocity, c.Root.transform.forward) > 0.02f, $"the cart should roll on, at {c.Body.velocity}");
            return c.Wheels[0].RPM;
        }

        // Held still (a kinematic cart on the ground) a driven wheel spins up to its peak slip and no further.
        using (var held = new Cart(kinematic: true, height: 0.7f))
        {
            var x = held.Wheels[0];
            x.MotorTorque = 2f;
            held.Seconds(5f);
            Assert.True(x.IsGrounded);
            // Turns the peak slip in m/s into the unit RPM is held in, which is degrees per
            // second: a 3 m/s slip on a 0.5 m radius is 6 rad/s, or about 344.
            var peak = x.ForwardFriction.ExtremumSlip * 180f / (MathF.PI * x.WheelRadius);
            Assert.InRange(x.RPM, peak * 0.99f, peak * 1.01f);
        }

        var gentle = Drive(0.05f);
        var hard = Drive(0.2f);
        Assert.True(gentle > 0f && hard > gentle, $"spin {gentle} at 0.05 kN·m and {hard} at 0.2 kN·m");
    }

    /// <summary>
    /// On the default curve these speeds cover the rise (0.5 and 1.5), the fall between peak and
    /// asymptote (3.5) and the flat part beyond (6).
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(3.5f)]
    [InlineData(6f)]
    public void SlipsTurnIntoForcesAlongTheCurve(float speed)
    {
        // A kinematic cart carried sideways at a known speed with its wheels braked still, then forwards.
        using var cart = new Cart(kinematic: true, height: 0.7f);
        foreach (var w in cart.Wheels)
            w.BrakeTorque = 100f;
        var wheel = cart.Wheels[0];
        foreach (var direction in new[] { Vector3.UnitX, Vector3.UnitZ })
        {
            var at = cart.Body.position;
            for (var i = 0; i < 5; i++)
            {
                // Moving the target by speed times step makes the kinematic body travel at that
                // speed. Only the last of the five steps is read, after the change of direction
                // has passed.
                at += direction * (speed * Time.fixedDeltaTime);
                cart.Body.MovePosition(at);
                cart.Steps(1);
            }
            Assert.True(wheel.GetGroundHit(out var hit));
            var expected = wheel.SidewaysFriction.Evaluate(speed);
            if (direction == Vector3.UnitX)
            {
                Assert.Equal(speed, hit.SidewaysSlip, 2);
                Assert.Equal(-expected, Vector3.Dot(hit.Force, hit.SidewaysDir), 2);
            }
            else
            {
                // A locked wheel is slower than the ground, so forward slip is negative, while
                // sideways slip takes the sign of the motion. The force opposes the motion in both
                // cases: at 3.5 m/s it is 5.75 kN backwards.
                Assert.Equal(-speed, hit.ForwardSlip, 2);
                Assert.Equal(-wheel.ForwardFriction.Evaluate(speed), Vector3.Dot(hit.Force, hit.ForwardDir), 2);
            }
            // The spring's share is the compression times the spring (no damper term at a steady height).
            Assert.Equal(wheel.SuspensionCompression * vo_WheelCollider.DefaultSpring, Vector3.Dot(hit.Force, Vector3.UnitY), 1);
        }
    }

    [Theory]
    [InlineData(0f, 4f, 6f)]
    [InlineData(3f, 3f, 6f)]
    [InlineData(3f, 2f, 6f)]
    [InlineData(0.2f, 4f, 6f)]
    [InlineData(3f, 4f, float.NaN)]
    public void ABadCurveIsReportedAndReplacedAndNoNaNReachesTheBody(float extremumSlip, float asymptoteSlip, float extremumValue)
    {
        using var cart = new Cart();
        cart.Seconds(1f);
        var start = cart.Flat;
        var wheel = cart.Wheels[0];
        var bad = new WheelFrictionCurveSource { ExtremumSlip = extremumSlip, AsymptoteSlip = asymptoteSlip, ExtremumValue = extremumValue };
        wheel.ForwardFriction = bad;
        wheel.SidewaysFriction = new WheelFrictionCurveSource { ExtremumSlip = extremumSlip, AsymptoteSlip = asymptoteSlip, ExtremumValue = extremumValue };
        cart.SecondsAwake(5f);

        var warnings = cart.Host.Warnings.ToList();
        // One warning per direction over five seconds of steps, so a bad curve is reported once
        // and not at every step.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, m => Assert.StartsWith(wheel.name + ": ", m));
        Assert.Contains(warnings, m => m.Contains("forward"));
        Assert.Contains(warnings, m => m.Contains("sideways"));
        // The wheel swaps in another curve object; the caller's instance is not the one it goes on
        // using.
        Assert.NotSame(bad, wheel.ForwardFriction);
        Assert.True(wheel.ForwardFriction.IsValid && wheel.SidewaysFriction.IsValid);
        Assert.True(float.IsFinite(cart.Body.position.Y) && float.IsFinite(cart.Body.velocity.Length()));
        // A folded curve pushes at zero slip: the cart would drive off by itself.
        var drift = Vector2.Distance(start, cart.Flat);
        Assert.True(drift < 1e-3f, $"the cart moved {drift} m");
    }

    [Fact]
    public void AWheelWithoutABodyReportsItAndDoesNothing()
    {
        using var f = new GameFixture();
        var go = new GameObject("LooseWheel");
        go.transform.position = new Vector3(0f, 0.6f, 0f);
        var w = go.AddComponent<vo_WheelCollider>();
        f.Host.Step(5, Time.fixedDeltaTime);
        Assert.Contains("LooseWheel: WheelColliderSource: Unable to find associated Rigidbody.", f.Host.Errors);
        Assert.Null(w.attachedRigidbody);
        Assert.Equal("DummyWheel", w.m_dummyWheel.name);
    }
}
