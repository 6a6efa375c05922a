using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Where a cab's driver sits and what he reaches for, in the machine root's space (metres, +z forward):
/// the hip joint above the seat cushion, the steering wheel's hub and its tilt back towards the driver
/// (degrees), and the heels of the two pedals on the cab floor (the brake under the left foot, the throttle
/// under the right).
/// </summary>
internal sealed record CabLayout(Vector3 Hip, Vector3 WheelHub, float WheelTilt, float FloorY, float PedalHeelZ);

/// <summary>
/// The driver figure in a cab, with the steering wheel and pedals it works. The figure is a jointed doll of
/// capsules and boxes: a torso leaning a little forward, arms of shoulder-elbow-wrist and legs of
/// hip-knee-ankle joints that its animator pins to marker points (hands on the wheel's rim at ten to two,
/// feet on the pedals) by inverse kinematics every frame. Left and right limbs share their meshes and one
/// material, so each pair is one instanced draw.
/// </summary>
internal static class DriverFigure
{
    /// <summary>The tractor's cab: the seat cushion's top at 1.72 m over the rear axle, the floor at 1.43 m.</summary>
    public static readonly CabLayout TractorCab = new(
        Hip: new Vector3(0f, 1.82f, -1.1f), WheelHub: new Vector3(0f, 2.13f, -0.56f), WheelTilt: 35f, FloorY: 1.43f, PedalHeelZ: -0.42f);

    /// <summary>The harvester's cab over the feeder: the seat's top at 2.75 m, the floor at 2.28 m.</summary>
    public static readonly CabLayout HarvesterCab = new(
        Hip: new Vector3(0f, 2.85f, 1.62f), WheelHub: new Vector3(0f, 3.07f, 2.12f), WheelTilt: 35f, FloorY: 2.28f, PedalHeelZ: 2.22f);

    /// <summary>The wheel's turn at full steering input, degrees: two thirds of a quarter turn, so
    /// the hands never cross and stay within reach.</summary>
    public const float SteerAngle = 60f;

    public const float WheelRadius = 0.19f;

    // Body sizes, metres.
    private const float UpperArmLength = 0.32f;
    private const float ForearmLength = 0.31f;
    private const float ThighLength = 0.45f;
    private const float ShinLength = 0.45f;
    private const float ShoulderHalfWidth = 0.2f;
    private const float HipHalfWidth = 0.1f;
    private const float TorsoLength = 0.5f;
    private const float TorsoLean = 15f;

    /// <summary>Where on the rim the hands hold, degrees above the wheel's horizontal diameter.</summary>
    private const float GripAngle = 20f;

    private static readonly Color Skin = new(0.86f, 0.66f, 0.52f);
    private static readonly Color Overalls = new(0.16f, 0.27f, 0.52f);
    private static readonly Color Shirt = new(0.72f, 0.18f, 0.12f);
    private static readonly Color Boots = new(0.2f, 0.14f, 0.09f);
    private static readonly Color Cap = new(0.85f, 0.75f, 0.2f);
    private static readonly Color Rubber = new(0.08f, 0.08f, 0.08f);

    /// <summary>The steering wheel, the pedals and the driver in the cab of the machine at <paramref name="root"/>.</summary>
    public static DriverController Fit(GameObject root, CabLayout cab)
    {
        var t = root.transform;
        var paint = MachineParts.Paint("Driver", Color.white);
        var parts = new Parts();

        // The column, tilted back towards the driver; the wheel turns about the column's axis (its local y).
        var column = new GameObject("SteeringColumn");
        column.transform.SetParent(t, false);
        column.transform.localPosition = cab.WheelHub;
        column.transform.localRotation = Rotation.Euler(-cab.WheelTilt, 0f, 0f);
        new ModelKit().Cylinder(new Vector3(0f, -0.32f, 0f), 0.035f, 0.6f, MachineParts.Steel, null, 8)
            .Build("ColumnModel", paint, column.transform);
        var wheel = new GameObject("SteeringWheel");
        wheel.transform.SetParent(column.transform, false);
        Attach(wheel.transform, "WheelModel", parts.Wheel, paint);
        var grip = GripAngle * Mathf.Deg2Rad;
        var leftHand = Marker(wheel.transform, "LeftHandPoint", new Vector3(-MathF.Cos(grip), 0f, MathF.Sin(grip)) * WheelRadius);
        var rightHand = Marker(wheel.transform, "RightHandPoint", new Vector3(MathF.Cos(grip), 0f, MathF.Sin(grip)) * WheelRadius);

        var brake = Pedal(t, "BrakePedal", new Vector3(-0.15f, cab.FloorY, cab.PedalHeelZ), PedalPress.Kind.Brake, parts, paint);
        var throttle = Pedal(t, "ThrottlePedal", new Vector3(0.15f, cab.FloorY, cab.PedalHeelZ), PedalPress.Kind.Throttle, parts, paint);

        var driver = new GameObject("Driver");
        driver.transform.SetParent(t, false);
        driver.transform.localPosition = cab.Hip;
        var animator = driver.AddComponent<Animator>(a => a.ikPass = true);
        Attach(driver.transform, "Pelvis", parts.Pelvis, paint);
        var spine = Joint(driver.transform, "Spine", new Vector3(0f, 0.05f, 0f));
        spine.localRotation = Rotation.Euler(TorsoLean, 0f, 0f);
        Attach(spine, "Torso", parts.Torso, paint);
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0f ? "Left" : "Right";
            var shoulder = Joint(spine, name + "Shoulder", new Vector3(side * ShoulderHalfWidth, TorsoLength - 0.05f, 0f));
            var elbow = Limb(shoulder, name + "Elbow", UpperArmLength, parts.UpperArm, paint);
            var wrist = Limb(elbow, name + "Wrist", ForearmLength, parts.Forearm, paint);
            Attach(wrist, "Hand", parts.Hand, paint);
            animator.limbs[(int)(side < 0f ? AvatarIKGoal.LeftHand : AvatarIKGoal.RightHand)] = new AnimatorLimb
            {
                upper = shoulder, lower = elbow, end = wrist,
                // Elbows drop and point a little outwards.
                bendHint = new Vector3(side * 0.5f, -1f, -0.2f),
            };

            var hip = Joint(driver.transform, name + "Hip", new Vector3(side * HipHalfWidth, 0f, 0.02f));
            var knee = Limb(hip, name + "Knee", ThighLength, parts.Thigh, paint);
            var ankle = Limb(knee, name + "Ankle", ShinLength, parts.Shin, paint);
            Attach(ankle, "Boot", parts.Boot, paint);
            animator.limbs[(int)(side < 0f ? AvatarIKGoal.LeftFoot : AvatarIKGoal.RightFoot)] = new AnimatorLimb
            {
                upper = hip, lower = knee, end = ankle,
                // Knees come up and a little apart, clear of the wheel.
                bendHint = new Vector3(side * 0.25f, 1f, 0.3f),
            };
        }

        return driver.AddComponent<DriverController>(d =>
        {
            d.IKPoints = new DriverController.IKPointsClass
            {
                leftHand = leftHand,
                rightHand = rightHand,
                leftFoot = brake,
                rightFoot = throttle,
            };
            d.steer = wheel;
            d.steerAngle = SteerAngle;
            d.ikActive = true;
        });
    }

    /// <summary>
    /// A pedal hinged at its heel on the cab floor, its plate rising forward at 35 degrees; returns the marker
    /// where the ankle goes (the boot then lies along the plate).
    /// </summary>
    private static Transform Pedal(Transform root, string name, Vector3 heel, PedalPress.Kind input, Parts parts, Material paint)
    {
        var pedal = new GameObject(name);
        pedal.transform.SetParent(root, false);
        pedal.transform.localPosition = heel;
        pedal.transform.localRotation = Rotation.Euler(-35f, 0f, 0f);
        Attach(pedal.transform, "PedalModel", parts.Pedal, paint);
        pedal.AddComponent<PedalPress>(p => p.input = input);
        return Marker(pedal.transform, "FootPoint", new Vector3(0f, 0.085f, 0.07f));
    }

    private static Transform Marker(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    private static Transform Joint(Transform parent, string name, Vector3 at) => Marker(parent, name, at);

    /// <summary>A bone hanging from <paramref name="joint"/> along its local −y, and the next joint at its end.</summary>
    private static Transform Limb(Transform joint, string nextName, float length, Mesh bone, Material paint)
    {
        Attach(joint, "Bone", bone, paint);
        return Joint(joint, nextName, new Vector3(0f, -length, 0f));
    }

    private static void Attach(Transform parent, string name, Mesh mesh, Material paint) =>
        Primitives.CreateObject(name, mesh, paint, parent);

    /// <summary>The figure's meshes, each shared by both sides.</summary>
    private sealed class Parts
    {
        public readonly Mesh Pelvis = Kit(k => k.Box(new Vector3(0f, 0f, -0.03f), new Vector3(0.36f, 0.17f, 0.28f), Overalls));

        public readonly Mesh Torso = Kit(k => k
            .Add(Primitives.CreateCapsule(0.17f, TorsoLength, 10, 3), new Vector3(0f, TorsoLength * 0.5f, 0f), null, Shirt)
            .Box(new Vector3(0f, 0.2f, 0.1f), new Vector3(0.3f, 0.36f, 0.06f), Overalls)
            .Cylinder(new Vector3(0f, TorsoLength - 0.02f, 0.01f), 0.05f, 0.1f, Skin, null, 8)
            .Add(Primitives.CreateSphere(0.11f, 12, 8), new Vector3(0f, TorsoLength + 0.12f, 0.01f), null, Skin)
            .Cylinder(new Vector3(0f, TorsoLength + 0.19f, 0f), 0.115f, 0.07f, Cap, null, 12)
            .Box(new Vector3(0f, TorsoLength + 0.165f, 0.12f), new Vector3(0.17f, 0.02f, 0.12f), Cap));

        public readonly Mesh UpperArm = Bone(0.055f, UpperArmLength, Shirt);
        public readonly Mesh Forearm = Bone(0.045f, ForearmLength, Shirt);
        public readonly Mesh Thigh = Bone(0.075f, ThighLength, Overalls);
        public readonly Mesh Shin = Bone(0.06f, ShinLength, Overalls);

        /// <summary>A fist round the rim, centred on the wrist joint.</summary>
        public readonly Mesh Hand = Kit(k => k.Box(Vector3.Zero, new Vector3(0.07f, 0.09f, 0.09f), Skin));

        /// <summary>A boot lying along the pedal plate (the ankle's local +z) from the heel to the toe.</summary>
        public readonly Mesh Boot = Kit(k => k.Box(new Vector3(0f, -0.05f, 0.04f), new Vector3(0.1f, 0.09f, 0.27f), Boots));

        public readonly Mesh Pedal = Kit(k => k.Box(new Vector3(0f, 0.01f, 0.12f), new Vector3(0.11f, 0.025f, 0.24f), Rubber));

        /// <summary>The wheel in the column's frame: a rim of 16 segments round the y axis, three spokes and a hub.</summary>
        public readonly Mesh Wheel = Kit(k =>
        {
            const int Segments = 16;
            var chord = 2f * WheelRadius * MathF.Sin(MathF.PI / Segments) * 1.1f;
            for (var i = 0; i < Segments; i++)
            {
                var a = i * 360f / Segments;
                var at = Vector3.Transform(new Vector3(0f, 0f, WheelRadius), Rotation.Euler(0f, a, 0f));
                k.Box(at, new Vector3(chord, 0.028f, 0.028f), Rubber, new Vector3(0f, a, 0f));
            }
            foreach (var a in new[] { 90f, 270f, 180f })
            {
                var at = Vector3.Transform(new Vector3(0f, 0f, WheelRadius * 0.5f), Rotation.Euler(0f, a, 0f));
                k.Box(at, new Vector3(0.02f, 0.012f, WheelRadius), MachineParts.Steel, new Vector3(0f, a, 0f));
            }
            k.Cylinder(Vector3.Zero, 0.045f, 0.04f, Rubber, null, 10);
        });

        private static Mesh Bone(float radius, float length, Color color) =>
            Kit(k => k.Add(Primitives.CreateCapsule(radius, length + radius, 8, 2), new Vector3(0f, -length * 0.5f, 0f), null, color));

        private static Mesh Kit(Action<ModelKit> build)
        {
            var kit = new ModelKit();
            build(kit);
            return kit.Mesh("Driver part");
        }
    }
}
