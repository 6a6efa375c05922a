using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Suspension and tyre forces for the wheels of one body, solved together before the physics step. The
/// suspension is a spring-damper on top of each wheel's share of the weight. Tyre friction is solved as
/// sequential impulses that drive each contact's sideways and rolling velocity (including what gravity will
/// add this step) towards zero, each capped by what the tyre can grip: the slip curve at speed, its peak when
/// nearly still; rolling is resisted only by brakes and rolling resistance. Solving all wheels together is
/// what keeps a machine at rest from rocking or creeping.
/// </summary>
internal static class WheelSolver
{
    /// <summary>Below this ground speed (m/s) the tyre holds with its full static grip.</summary>
    private const float StaticSpeed = 0.3f;

    /// <summary>Above this speed (m/s) the slip curves alone set the grip.</summary>
    private const float DynamicSpeed = 1.5f;

    /// <summary>Speed floor (m/s) under the slip angle, so it stays finite at rest.</summary>
    private const float MinSlipSpeed = 1f;

    private const int Iterations = 8;

    /// <summary>Fraction of the drift from the rest point corrected per step while held.</summary>
    private const float AnchorBias = 0.1f;

    /// <summary>Drift (m) past which a held tyre is considered to have slipped to a new rest point.</summary>
    private const float AnchorSlack = 0.25f;

    private struct Contact
    {
        public Vector3 Point;
        public Vector3 Arm;
        public Vector3 Forward;
        public Vector3 Side;
        public Vector3 GroundVelocity;
        public Vector3 ArmCrossForward;
        public Vector3 ArmCrossSide;
        public float MassForward;
        public float MassSide;
        public float Suspension;
        public float Drive;
        public float ResistLimit;
        public float GripForward;
        public float GripSide;
        public float ImpulseForward;
        public float ImpulseSide;
        public float BiasForward;
        public float BiasSide;
        public float VLong;
        public float SlipAngle;
        public PhysicsHome? Ground;
        public Collider? Collider;
    }

    // Scratch of the world stepping on this thread: two games step their wheels at once on two threads.
    [ThreadStatic]
    private static Contact[]? _contacts;

    public static void Step(PhysicsWorld world, PhysicsHome home, float dt)
    {
        var wheels = home.Wheels;
        var body = home.Body;
        if (wheels is null || wheels.Count == 0 || body is null || !body.IsValid || home.Rb is not { } rb)
            return;
        if (!body.IsActive)
            return;
        var simulate = !rb.isKinematic && !rb.Parked;
        if (_contacts is null || _contacts.Length < wheels.Count)
            _contacts = new Contact[Math.Max(8, wheels.Count * 2)];
        var contacts = _contacts;

        var mass = rb.mass;
        var invMass = 1f / mass;
        var invI = Rigidbody.WorldInverseInertia(body);
        var com = body.Position.ToN();
        var v = body.Velocity.ToN();
        var w = body.AngularVelocity.ToN();
        var g = world.Settings.Gravity;
        var fallbackShare = mass / wheels.Count;

        // 1. Find the ground under each wheel and apply the suspension.
        for (var i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            ref var c = ref contacts[i];
            c = default;
            var t = wheel.transform;
            var up = t.up;
            var top = t.TransformPoint(wheel.center);
            var travel = wheel.suspensionDistance;
            var radius = wheel.radius;
            var mask = world.Settings.LayerCollisions[wheel.Layer & 31];
            if (!world.Raycast(top, -up, travel + radius, mask, false, home, out var hit))
            {
                wheel.Grounded = false;
                wheel.Hit = default;
                wheel.Extension = travel;
                wheel.AnchorSet = false;
                SpinInAir(wheel, dt);
                continue;
            }
            wheel.Grounded = true;
            wheel.Extension = Math.Clamp(hit.distance - radius, 0f, travel);
            var compression = travel - wheel.Extension;
            var p = hit.point;
            c.Ground = hit.collider?.Home;
            c.Collider = hit.collider;
            c.GroundVelocity = c.Ground?.PointVelocity(p) ?? Vector3.Zero;
            var vRel = v + Vector3.Cross(w, p - com) - c.GroundVelocity;
            var spring = wheel.suspensionSpring;
            var k = MathF.Max(0f, spring.spring);
            var damper = MathF.Max(0f, spring.damper);
            var share = wheel.SprungMassValue > 0f ? wheel.SprungMassValue : fallbackShare;
            var weight = share * MathF.Max(0f, -Vector3.Dot(g, up));
            var fs = weight + k * (compression - Math.Clamp(spring.targetPosition, 0f, 1f) * travel) - damper * Vector3.Dot(vRel, up);
            if (hit.distance < radius)
                fs += 10f * MathF.Max(k, weight / MathF.Max(travel, 0.05f)) * (radius - hit.distance);
            fs = MathF.Max(0f, fs);
            c.Suspension = fs;
            c.Point = p;

            var n = hit.normal;
            var steer = Quaternion.CreateFromAxisAngle(up, wheel.steerAngle * (MathF.PI / 180f));
            var fwd = Vector3.Transform(t.forward, steer);
            fwd -= n * Vector3.Dot(fwd, n);
            c.Forward = JitterConvert.NormalizeOr(fwd, Vector3.Normalize(Vector3.Cross(t.right, n)));
            c.Side = Vector3.Cross(n, c.Forward);

            if (simulate)
            {
                var js = up * (fs * dt);
                v += js * invMass;
                w += invI.Transform(Vector3.Cross(p - com, js));
            }

            var vLong = Vector3.Dot(vRel, c.Forward);
            var vLat = Vector3.Dot(vRel, c.Side);
            var planar = MathF.Sqrt(vLong * vLong + vLat * vLat);
            var still = 1f - Math.Clamp((planar - StaticSpeed) / (DynamicSpeed - StaticSpeed), 0f, 1f);
            c.VLong = vLong;
            c.SlipAngle = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), MinSlipSpeed));
            var side = wheel.sidewaysFriction;
            var sidePeak = side.extremumValue * side.stiffness;
            c.GripSide = fs * (side.Evaluate(c.SlipAngle) + (MathF.Max(0f, sidePeak) - side.Evaluate(c.SlipAngle)) * still);
            var forward = wheel.forwardFriction;
            c.GripForward = fs * MathF.Max(0f, forward.extremumValue * forward.stiffness);
            c.Drive = Math.Clamp(wheel.motorTorque / radius, -c.GripForward, c.GripForward);
            c.ResistLimit = MathF.Min(wheel.brakeTorque / radius + MathF.Max(0f, wheel.rollingResistance) * fs, c.GripForward);

            var forcePoint = p + up * wheel.forceAppPointDistance;
            c.Arm = forcePoint - com;
            c.ArmCrossForward = Vector3.Cross(c.Arm, c.Forward);
            c.ArmCrossSide = Vector3.Cross(c.Arm, c.Side);
            c.MassForward = 1f / (invMass + Vector3.Dot(c.ArmCrossForward, invI.Transform(c.ArmCrossForward)));
            c.MassSide = 1f / (invMass + Vector3.Dot(c.ArmCrossSide, invI.Transform(c.ArmCrossSide)));

            // Held almost still: remember where, and pull back any drift so nothing creeps.
            if (still >= 1f && simulate)
            {
                if (!wheel.AnchorSet || Vector3.Distance(wheel.Anchor, p) > AnchorSlack)
                {
                    wheel.AnchorSet = true;
                    wheel.Anchor = p;
                }
                var drift = p - wheel.Anchor;
                c.BiasForward = -AnchorBias * Vector3.Dot(drift, c.Forward) / dt;
                c.BiasSide = -AnchorBias * Vector3.Dot(drift, c.Side) / dt;
            }
            else
            {
                wheel.AnchorSet = false;
            }

            if (simulate && c.Drive != 0f)
            {
                var jd = c.Forward * (c.Drive * dt);
                v += jd * invMass;
                w += invI.Transform(Vector3.Cross(c.Arm, jd));
            }
        }

        if (simulate)
            SolveFriction(wheels, invMass, invI, ref v, ref w, g, dt);

        // 2. Apply the result and report what the tyres did.
        for (var i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (!wheel.Grounded)
                continue;
            ref var c = ref contacts[i];
            var totalLong = c.Drive * dt + c.ImpulseForward;
            var limLong = c.GripForward * dt;
            // The friction circle is the tyre's peak grip: the slip curve's value at a small slip angle
            // would otherwise count a tiny sideways impulse as the whole budget and cap braking at 1/sqrt(2).
            var sidePeakGrip = c.Suspension * MathF.Max(0f, wheel.sidewaysFriction.extremumValue * wheel.sidewaysFriction.stiffness);
            var limSide = MathF.Max(c.GripSide, sidePeakGrip) * dt;
            var use = Square(limLong > 0f ? totalLong / limLong : 0f) + Square(limSide > 0f ? c.ImpulseSide / limSide : 0f);
            var sliding = use > 1.0001f;
            if (sliding)
            {
                var s = 1f / MathF.Sqrt(use);
                totalLong *= s;
                c.ImpulseSide *= s;
                wheel.AnchorSet = false;
            }
            var up = wheel.transform.up;
            if (simulate)
            {
                var suspension = up * (c.Suspension * dt);
                var tyre = c.Forward * totalLong + c.Side * c.ImpulseSide;
                var pj = suspension.ToJ();
                var pp = c.Point.ToJ();
                body.ApplyImpulse(in pj, in pp, false);
                var tj = tyre.ToJ();
                var tp = (c.Arm + com).ToJ();
                body.ApplyImpulse(in tj, in tp, false);
                if (c.Ground is { Rb: { isKinematic: false, Parked: false }, Body: { IsValid: true } gb })
                {
                    var back = (-(suspension + tyre)).ToJ();
                    gb.ApplyImpulse(in back, in pp, true);
                }
            }
            Report(wheel, ref c, totalLong / dt, sliding, dt);
        }
    }

    private static void SolveFriction(List<WheelCollider> wheels, float invMass, Sym3 invI, ref Vector3 v, ref Vector3 w, Vector3 g, float dt)
    {
        for (var it = 0; it < Iterations; it++)
        {
            for (var i = 0; i < wheels.Count; i++)
            {
                if (!wheels[i].Grounded)
                    continue;
                ref var c = ref _contacts![i];
                var u = v + Vector3.Cross(w, c.Arm) - c.GroundVelocity + g * dt;

                var limSide = c.GripSide * dt;
                var uSide = Vector3.Dot(u, c.Side);
                var old = c.ImpulseSide;
                c.ImpulseSide = Math.Clamp(old - (uSide - c.BiasSide) * c.MassSide, -limSide, limSide);
                var d = c.ImpulseSide - old;
                if (d != 0f)
                {
                    v += c.Side * (d * invMass);
                    w += invI.Transform(c.ArmCrossSide * d);
                }

                u = v + Vector3.Cross(w, c.Arm) - c.GroundVelocity + g * dt;
                var limLong = c.ResistLimit * dt;
                var uLong = Vector3.Dot(u, c.Forward);
                old = c.ImpulseForward;
                c.ImpulseForward = Math.Clamp(old - (uLong - c.BiasForward) * c.MassForward, -limLong, limLong);
                d = c.ImpulseForward - old;
                if (d != 0f)
                {
                    v += c.Forward * (d * invMass);
                    w += invI.Transform(c.ArmCrossForward * d);
                }
            }
        }
    }

    private static void Report(WheelCollider wheel, ref Contact c, float longForce, bool sliding, float dt)
    {
        var forward = wheel.forwardFriction;
        var radius = wheel.radius;
        var demand = wheel.motorTorque / radius;
        var peak = c.GripForward;
        float slip;
        float omega;
        if (peak > 0f && MathF.Abs(demand) > peak)
        {
            // More drive than grip: the wheel spins up past the peak of the curve.
            slip = MathF.Sign(demand) * forward.extremumSlip * MathF.Min(MathF.Abs(demand) / peak, 4f);
            omega = (c.VLong + slip * MathF.Max(MathF.Abs(c.VLong), MinSlipSpeed)) / radius;
        }
        else if (peak > 0f && wheel.brakeTorque / radius > peak && MathF.Abs(c.VLong) > StaticSpeed)
        {
            // More brake than grip while moving: the wheel locks and the tyre skids.
            slip = -MathF.Sign(c.VLong);
            omega = 0f;
        }
        else
        {
            slip = peak > 0f ? longForce / peak * forward.extremumSlip : 0f;
            omega = c.VLong / radius;
        }
        if (sliding && MathF.Abs(c.SlipAngle) < wheel.sidewaysFriction.extremumSlip)
            c.SlipAngle = MathF.Sign(c.SlipAngle) * wheel.sidewaysFriction.extremumSlip;
        wheel.AngularVelocity = omega;
        wheel.SpinAngle = WrapAngle(wheel.SpinAngle + omega * dt);
        wheel.Hit = new WheelHit
        {
            point = c.Point,
            normal = Vector3.Cross(c.Forward, c.Side),
            forwardDir = c.Forward,
            sidewaysDir = c.Side,
            force = c.Suspension,
            forwardSlip = slip,
            sidewaysSlip = c.SlipAngle,
            collider = c.Collider,
        };
    }

    private static void SpinInAir(WheelCollider wheel, float dt)
    {
        var inertia = MathF.Max(0.5f * wheel.mass * wheel.radius * wheel.radius, 1e-6f);
        var omega = wheel.AngularVelocity;
        omega += (wheel.motorTorque - wheel.wheelDampingRate * omega) / inertia * dt;
        var brake = wheel.brakeTorque / inertia * dt;
        omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
        // A wheel cannot spin up without limit: cap it at about 3,000 rpm.
        omega = Math.Clamp(omega, -320f, 320f);
        wheel.AngularVelocity = omega;
        wheel.SpinAngle = WrapAngle(wheel.SpinAngle + omega * dt);
    }

    private static float WrapAngle(float a)
    {
        const float Tau = 2f * MathF.PI;
        a %= Tau;
        return a < 0f ? a + Tau : a;
    }

    private static float Square(float x) => x * x;
}
