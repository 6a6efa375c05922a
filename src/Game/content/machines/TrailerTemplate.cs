using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The tipping trailer: a 2.5 t tandem-axle chassis with a tipping bed (floor, sides, front wall and
/// tailgate), an A-frame drawbar at the front whose eye meets a tractor's hook, and four wheels of the
/// game's own wheel model. The root sits on the ground, +z forward (towards the drawbar); the tandem is
/// centred under the centre of mass, so the trailer stands level on its wheels alone when unhitched.
/// </summary>
internal static class TrailerTemplate
{
    // ---- designer values ----
    public const string Name = "TippingTrailer";
    public const float Mass = 2.5f;
    /// <summary>Towing limit, m/s (29 km/h): fast enough that a driver who whips round a bend or brakes
    /// hard loses pieces off the bed, while a careful run at half of it keeps every one.</summary>
    public const float TowSpeed = 8f;
    public static readonly Vector3 CentreOfMass = new(0f, 0.95f, 0f);
    public static readonly Color BodyColour = new(0.16f, 0.42f, 0.2f);
    public static readonly Color TrimColour = new(0.92f, 0.9f, 0.82f);

    private const float WheelRadius = 0.45f;
    private const float WheelWidth = 0.34f;
    private const float WheelX = 1.0f;
    private const float AxleZ = 0.62f;

    /// <summary>Suspension travel of each wheel, metres; the springs are the wheel model's own (45 kN/m).</summary>
    public const float Travel = 0.3f;

    /// <summary>Wheel mass for its spin, tonnes.</summary>
    public const float WheelMass = 0.02f;

    /// <summary>The drawbar eye, where a tractor's hitch point is met: at the tractor's hitch height, 1.5 m ahead of the bed.</summary>
    public static readonly Vector3 HitchEye = new(0f, 0.62f, 3.6f);

    /// <summary>Radius of the small trigger round the eye that a tractor's hook touches, metres.</summary>
    public const float HitchTriggerRadius = 0.3f;

    /// <summary>Wheels in chassis order: front left, front right, rear left, rear right (left and right pair for the anti-roll bars).</summary>
    public static readonly (string Name, float X, float Z)[] Wheels =
    {
        ("FL", -WheelX, AxleZ),
        ("FR", WheelX, AxleZ),
        ("RL", -WheelX, -AxleZ),
        ("RR", WheelX, -AxleZ),
    };

    // The bed, in the root's space: floor top at 1.06 m, walls 0.7 m high.
    private const float FloorY = 1.0f;
    private const float BedFront = 2.1f;
    private const float BedRear = -2.5f;
    private const float BedHalfWidth = 1.15f;
    private const float WallHeight = 0.7f;

    public static Prefab Create() => Create<vo_Trailler>();

    /// <summary>The trailer on a chassis of type <typeparamref name="TChassis"/> (a towed machine derives from the chassis).</summary>
    public static Prefab Create<TChassis>() where TChassis : vo_Trailler, new() => new(Name, root => Build<TChassis>(root));

    private static void Build<TChassis>(GameObject root) where TChassis : vo_Trailler, new()
    {
        var t = root.transform;
        var body = MachineParts.Paint("Body", BodyColour);
        var trim = MachineParts.Paint("Trim", TrimColour);
        MachineParts.Body(root, Mass, CentreOfMass);

        // The chassis frame, then the bed on a pivot at its rear edge so that it can tip.
        MachineParts.Solid(t, "ColliderFrame", new Vector3(0f, 0.76f, -0.2f), new Vector3(1.1f, 0.22f, 4.2f));
        var bed = new GameObject("Bed");
        bed.transform.SetParent(t, false);
        var pivot = new Vector3(0f, FloorY - 0.06f, BedRear);
        bed.transform.localPosition = pivot;
        var length = BedFront - BedRear;
        var midZ = (BedFront + BedRear) * 0.5f;
        var floor = MachineParts.Solid(bed.transform, "Trailler", new Vector3(0f, FloorY, midZ) - pivot,
            new Vector3(BedHalfWidth * 2f, 0.12f, length));
        floor.gameObject.tag = "matCarrier";
        var wallY = FloorY + 0.06f + WallHeight * 0.5f;
        // The walls hold the load as the floor does: pieces touching them have not fallen off.
        foreach (var side in new[] { -1f, 1f })
            MachineParts.Solid(bed.transform, side < 0f ? "WallLeft" : "WallRight",
                new Vector3(side * (BedHalfWidth - 0.03f), wallY, midZ) - pivot, new Vector3(0.06f, WallHeight, length)).gameObject.tag = "matCarrier";
        MachineParts.Solid(bed.transform, "WallFront", new Vector3(0f, wallY + 0.1f, BedFront - 0.03f) - pivot,
            new Vector3(BedHalfWidth * 2f, WallHeight + 0.2f, 0.06f)).gameObject.tag = "matCarrier";
        MachineParts.Solid(bed.transform, "Tailgate", new Vector3(0f, wallY, BedRear + 0.03f) - pivot,
            new Vector3(BedHalfWidth * 2f, WallHeight, 0.06f)).gameObject.tag = "matCarrier";
        BedKit(pivot).Build("BedModel", body, bed.transform);
        BedTrimKit(pivot).Build("BedTrim", trim, bed.transform);

        var model = new GameObject("Model");
        model.transform.SetParent(t, false);
        ChassisKit().Build("Chassis", MachineParts.Paint("Chassis", Color.white), model.transform);
        var stand = new GameObject("Stand");
        stand.transform.SetParent(t, false);
        StandKit().Build("StandModel", MachineParts.Paint("Stand", Color.white), stand.transform);

        // The drawbar eye and the trigger round it where the tractor's hook meets the trailer.
        var eye = new GameObject("HitchEye");
        eye.transform.SetParent(t, false);
        eye.transform.localPosition = HitchEye;
        var trigger = new GameObject("HitchTrigger");
        trigger.transform.SetParent(eye.transform, false);
        trigger.AddComponent<SphereCollider>(s =>
        {
            s.radius = HitchTriggerRadius;
            s.isTrigger = true;
        });

        var com = new GameObject("COM");
        com.transform.SetParent(t, false);
        com.transform.localPosition = CentreOfMass;

        var wheels = new vo_Trailler.Wheel[Wheels.Length];
        for (var i = 0; i < Wheels.Length; i++)
            wheels[i] = Wheel(t, Wheels[i].Name, Wheels[i].X, Wheels[i].Z, trim);

        var chassis = root.AddComponent<TChassis>();
        chassis.wheels = wheels;
        chassis.COM = com.transform;
        chassis.Speed = TowSpeed;
        // Fit the colliders to the visual wheels now, while the template is built and before the wheels wake.
        chassis.AdjustWheelColliders();
        var kipper = root.GetComponent<vo_Kipper>() ?? root.AddComponent<vo_Kipper>();
        TrailerLoads.Build(bed.transform, kipper);
        StationVolume(root, kipper);
        HitchParts.WireTowed(root);
    }

    /// <summary>Size of the volume round the bed that finds load and drop stations, metres.</summary>
    public static readonly Vector3 StationVolumeSize = new(2.2f, 1.6f, 4.4f);

    /// <summary>The volume round the bed whose contacts with stations fill and empty the load.</summary>
    private static void StationVolume(GameObject root, vo_Kipper kipper)
    {
        var go = new GameObject("StationVolume");
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(0f, FloorY + 0.5f, (BedFront + BedRear) * 0.5f);
        go.layer = LayerMask.IgnoreRaycastLayer;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = StationVolumeSize;
        var relay = go.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddPersistentListener(kipper, nameof(vo_Kipper.TriggerEnter));
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddPersistentListener(kipper, nameof(vo_Kipper.TriggerExit));
    }

    /// <summary>A visual wheel at its centre on flat ground and a wheel collider beside it (both children of the root).</summary>
    private static vo_Trailler.Wheel Wheel(Transform root, string side, float x, float z, Material rim)
    {
        var visual = new GameObject("Wheel" + side);
        visual.transform.SetParent(root, false);
        visual.transform.localPosition = new Vector3(x, WheelRadius + MachineParts.SpawnDrop, z);
        var outward = x >= 0f ? 1f : -1f;
        new ModelKit().CylinderX(Vector3.Zero, WheelRadius, WheelWidth, MachineParts.Tyre, 24)
            .Build("Tyre", MachineParts.Paint("Tyre", Color.white), visual.transform);
        RimKit(outward).Build("Rim", rim, visual.transform);

        var go = new GameObject("WheelCollider" + side);
        go.transform.SetParent(root, false);
        var collider = go.AddComponent<vo_WheelCollider>();
        collider.SuspensionDistance = Travel;
        collider.Mass = WheelMass;
        return new vo_Trailler.Wheel { wheelCollider = collider, wheelTransform = visual.transform };
    }

    /// <summary>The rim: a dished disc towards the outer side, a hub and studs (which show the wheel turning).</summary>
    private static ModelKit RimKit(float outward)
    {
        var k = new ModelKit();
        var r = WheelRadius * 0.6f;
        k.CylinderX(new Vector3(outward * WheelWidth * 0.1f, 0f, 0f), r, WheelWidth * 0.84f + 0.02f, null, 16);
        k.CylinderX(new Vector3(outward * (WheelWidth * 0.5f + 0.02f), 0f, 0f), WheelRadius * 0.22f, 0.06f, MachineParts.Steel, 10);
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f * MathF.PI / 180f;
            var at = new Vector3(outward * (WheelWidth * 0.5f + 0.015f), MathF.Cos(a) * r * 0.72f, MathF.Sin(a) * r * 0.72f);
            k.Box(at, new Vector3(0.03f, 0.05f, 0.05f), MachineParts.Steel);
        }
        return k;
    }

    /// <summary>Floor, sides with their stiffening ribs, front wall and tailgate, in the bed pivot's space.</summary>
    private static ModelKit BedKit(Vector3 pivot)
    {
        var k = new ModelKit();
        var length = BedFront - BedRear;
        var midZ = (BedFront + BedRear) * 0.5f;
        var wallY = FloorY + 0.06f + WallHeight * 0.5f;
        k.Box(new Vector3(0f, FloorY, midZ) - pivot, new Vector3(BedHalfWidth * 2f, 0.12f, length));
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (BedHalfWidth - 0.03f);
            k.Box(new Vector3(x, wallY, midZ) - pivot, new Vector3(0.06f, WallHeight, length));
            // Ribs on the outside of each side, every 0.75 m.
            for (var z = BedRear + 0.35f; z < BedFront - 0.2f; z += 0.75f)
                k.Box(new Vector3(x + side * 0.04f, wallY, z) - pivot, new Vector3(0.03f, WallHeight, 0.07f));
        }
        k.Box(new Vector3(0f, wallY + 0.1f, BedFront - 0.03f) - pivot, new Vector3(BedHalfWidth * 2f, WallHeight + 0.2f, 0.06f));
        k.Box(new Vector3(0f, wallY, BedRear + 0.03f) - pivot, new Vector3(BedHalfWidth * 2f, WallHeight, 0.06f));
        return k;
    }

    /// <summary>Top rails along the walls, the tailgate's hinge bar and lamps on the rear.</summary>
    private static ModelKit BedTrimKit(Vector3 pivot)
    {
        var k = new ModelKit();
        var length = BedFront - BedRear;
        var midZ = (BedFront + BedRear) * 0.5f;
        var top = FloorY + 0.06f + WallHeight;
        foreach (var side in new[] { -1f, 1f })
            k.Box(new Vector3(side * (BedHalfWidth - 0.01f), top, midZ) - pivot, new Vector3(0.1f, 0.06f, length + 0.02f));
        k.Box(new Vector3(0f, top + 0.2f, BedFront - 0.02f) - pivot, new Vector3(BedHalfWidth * 2f + 0.02f, 0.06f, 0.1f));
        k.Box(new Vector3(0f, top, BedRear + 0.01f) - pivot, new Vector3(BedHalfWidth * 2f + 0.02f, 0.06f, 0.1f));
        foreach (var side in new[] { -1f, 1f })
        {
            k.Box(new Vector3(side * 0.85f, FloorY - 0.02f, BedRear - 0.03f) - pivot, new Vector3(0.22f, 0.1f, 0.04f), new Color(0.8f, 0.05f, 0.05f));
            k.Box(new Vector3(side * 0.6f, FloorY - 0.02f, BedRear - 0.03f) - pivot, new Vector3(0.1f, 0.1f, 0.04f), MachineParts.Amber);
        }
        return k;
    }

    /// <summary>Frame beams, the tandem's axles and spring hangers, mudguards, the A-frame drawbar and its eye.</summary>
    private static ModelKit ChassisKit()
    {
        var steel = MachineParts.Steel;
        var k = new ModelKit();
        foreach (var side in new[] { -1f, 1f })
        {
            k.Box(new Vector3(side * 0.48f, 0.76f, -0.2f), new Vector3(0.14f, 0.22f, 4.2f), steel);
            // A drawbar arm from the frame's front to the eye.
            var from = new Vector3(side * 0.48f, 0.76f, 1.85f);
            var to = HitchEye + new Vector3(side * 0.06f, 0f, -0.22f);
            var along = to - from;
            var yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
            var pitch = -MathF.Asin(along.Y / along.Length()) * 180f / MathF.PI;
            k.Box((from + to) * 0.5f, new Vector3(0.1f, 0.12f, along.Length()), steel, new Vector3(pitch, yaw, 0f));
            // The walking beam of the tandem between its two axles, and the mudguard over both wheels.
            k.Box(new Vector3(side * 0.75f, WheelRadius + 0.08f, 0f), new Vector3(0.1f, 0.14f, AxleZ * 2f + 0.3f), steel);
            k.Box(new Vector3(side * 0.75f, 0.72f, 0f), new Vector3(0.12f, 0.22f, 0.2f), steel);
            k.Box(new Vector3(side * WheelX, WheelRadius * 2f + 0.1f, 0f), new Vector3(WheelWidth + 0.1f, 0.04f, AxleZ * 2f + WheelRadius * 2f + 0.1f),
                new Color(0.1f, 0.1f, 0.1f));
        }
        foreach (var z in new[] { -AxleZ, AxleZ })
            k.CylinderX(new Vector3(0f, WheelRadius + MachineParts.SpawnDrop, z), 0.06f, WheelX * 2f - 0.1f, steel, 8);
        k.Box(new Vector3(0f, 0.76f, 1.85f), new Vector3(1.1f, 0.16f, 0.14f), steel);
        // The eye: a ring standing across the drawbar's end.
        k.Box(HitchEye + new Vector3(0f, 0f, -0.12f), new Vector3(0.16f, 0.1f, 0.24f), steel);
        k.Cylinder(HitchEye, 0.09f, 0.07f, new Color(0.12f, 0.12f, 0.12f), null, 12);
        return k;
    }

    /// <summary>The parking stand under the drawbar (shown while the trailer is parked), stopping just above the ground.</summary>
    private static ModelKit StandKit()
    {
        var k = new ModelKit();
        var at = new Vector3(0f, 0f, HitchEye.Z - 0.55f);
        k.Cylinder(at + new Vector3(0f, 0.42f, 0f), 0.05f, 0.5f, MachineParts.Steel, null, 8);
        k.Box(at + new Vector3(0f, 0.1f, 0f), new Vector3(0.2f, 0.04f, 0.2f), MachineParts.Steel);
        k.Cylinder(at + new Vector3(0f, 0.68f, 0f), 0.02f, 0.12f, MachineParts.Amber, new Vector3(0f, 0f, 90f), 6);
        return k;
    }
}
