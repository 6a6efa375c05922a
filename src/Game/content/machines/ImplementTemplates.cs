using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The soil and crop implements: the mounted cultivator, seeder and sprayer (carried on the tractor's
/// three-point hitch) and the towed disk harrow (on its own transport wheels). Each root sits on the
/// ground with +z towards the tractor: the hitch is at the front, so a tractor facing the same way backs in.
/// Masses in tonnes.
/// </summary>
internal static class ImplementTemplates
{
    public const float CultivatorMass = 0.8f;
    public const float SeederMass = 1.2f;
    public const float SprayerMass = 1.4f;
    public const float HarrowMass = 1.8f;

    /// <summary>Mount point of the mounted implements, root space: at the hitch's height with it down.</summary>
    public static readonly Vector3 Mount = new(0f, HitchParts.MountHeight, 0.35f);

    /// <summary>Drawbar eye of the disk harrow, root space.</summary>
    public static readonly Vector3 HarrowEye = new(0f, HitchParts.TowPin.Y, 2.5f);

    /// <summary>The harrow's centre of mass sits a little ahead of its transport axle, so the drawbar carries some weight.</summary>
    private static readonly Vector3 HarrowCentreOfMass = new(0f, 0.55f, 0.25f);

    private const float HarrowAxleZ = 0.05f;

    private static readonly Vector3 TriggerSize = new(1.2f, 1f, 0.9f);

    public static Prefab Cultivator() => new("Cultivator", root =>
    {
        var paint = MachineParts.Paint("Body", new Color(0.85f, 0.6f, 0.1f));
        var c = Mounted<vo_Cultivator>(root, CultivatorMass,
            new Vector3(0f, 0.85f, -0.55f), new Vector3(ImplementWorkParts.CultivatorWidth - 0.2f, 0.3f, 1.3f), footHeight: 0.7f, footZ: -0.55f);
        var k = new ModelKit();
        HitchParts.MountFrame(k, Mount, null);
        // Two bars across the working width, nine and eight spring tines in staggered rows; the tines sink
        // into the soil while working.
        const float span = ImplementWorkParts.CultivatorWidth - 0.3f;
        k.Box(new Vector3(0f, 0.8f, -0.15f), new Vector3(span, 0.12f, 0.12f));
        k.Box(new Vector3(0f, 0.8f, -0.95f), new Vector3(span, 0.12f, 0.12f));
        foreach (var side in new[] { -1f, 0f, 1f })
            k.Box(new Vector3(side * 1.2f, 0.8f, -0.55f), new Vector3(0.1f, 0.1f, 1f));
        var tines = new ModelKit();
        for (var i = 0; i < 17; i++)
        {
            var front = i % 2 == 0;
            var x = -span / 2f + 0.1f + i * ((span - 0.2f) / 16f);
            var z = front ? -0.15f : -0.95f;
            tines.Box(new Vector3(x, 0.45f, z - 0.08f), new Vector3(0.05f, 0.66f, 0.07f), MachineParts.Steel, new Vector3(-14f, 0f, 0f));
            tines.Box(new Vector3(x, 0.08f, z - 0.2f), new Vector3(0.08f, 0.04f, 0.22f), MachineParts.Chrome, new Vector3(20f, 0f, 0f));
        }
        var tineRows = new GameObject("Tines");
        tineRows.transform.SetParent(root.transform, false);
        tines.Build("Model", paint, tineRows.transform);
        var anim = root.AddComponent<Animator>();
        tineRows.AddComponent<AnimatedPose>(p =>
        {
            p.animator = anim;
            p.parameter = "isTask";
            p.activePosition = new Vector3(0f, -0.12f, 0f);
            p.duration = 0.6f;
        });
        c.skider = ImplementWorkParts.Painters(root, "Painters", ImplementWorkParts.CultivatorWidth, -1.2f, vo_Painter2.ColorSelection.Red);
        c.skider2 = ImplementWorkParts.Effect(root, "Soil", new Vector3(0f, 0.1f, -1.2f), true,
            e => ImplementWorkParts.Soil(e, ImplementWorkParts.CultivatorWidth, dust: false));
        c.ploughingSound = ImplementWorkParts.Sound(root);
        c.AnimationAction = new EngineEvent();
        c.AnimationAction.AddPersistentListener(c, nameof(vo_Cultivator.AnimationPlay));
        ImplementWorkParts.Volume(root, ImplementWorkParts.CultivatorWidth, -0.55f);
        // Depth wheels at both ends.
        foreach (var side in new[] { -1f, 1f })
        {
            k.Box(new Vector3(side * (span / 2f - 0.1f), 0.55f, -1.2f), new Vector3(0.08f, 0.5f, 0.08f), MachineParts.Steel);
            k.CylinderX(new Vector3(side * (span / 2f - 0.1f), 0.22f, -1.35f), 0.22f, 0.16f, MachineParts.Tyre, 14);
        }
        k.Build("Model", paint, root.transform);
    });

    public static Prefab Seeder() => new("Seeder", root =>
    {
        var paint = MachineParts.Paint("Body", new Color(0.7f, 0.7f, 0.72f));
        var seeder = Mounted<vo_Seeder>(root, SeederMass,
            new Vector3(0f, 1.3f, -0.65f), new Vector3(3.1f, 1.3f, 1.5f), footHeight: 0.65f, footZ: -0.65f);
        // The coulters cover the working width; the markers' discs at the ends show where the next pass starts.
        seeder.SkidmakePrefab = ImplementWorkParts.Painters(root, "Painters", ImplementWorkParts.SeederWidth, -1.5f, vo_Painter2.ColorSelection.Green);
        seeder.SkidmakePrefab2 = ImplementWorkParts.Effect(root, "SeedFall", new Vector3(0f, 0.75f, -0.5f), false,
            e => ImplementWorkParts.Seed(e, ImplementWorkParts.SeederWidth - 0.4f));
        seeder.SeedingSound = ImplementWorkParts.Sound(root);
        ImplementWorkParts.Volume(root, ImplementWorkParts.SeederWidth, -0.6f);
        var k = new ModelKit();
        HitchParts.MountFrame(k, Mount, new Color(0.12f, 0.35f, 0.7f));
        // Frame, the seed hopper with its lid, the coulter discs and the packer roller behind.
        k.Box(new Vector3(0f, 0.72f, -0.55f), new Vector3(3.1f, 0.14f, 1.2f), new Color(0.12f, 0.35f, 0.7f));
        k.Box(new Vector3(0f, 1.4f, -0.6f), new Vector3(3f, 1f, 1.1f));
        k.Box(new Vector3(0f, 1.93f, -0.6f), new Vector3(3.06f, 0.06f, 1.16f), new Color(0.12f, 0.35f, 0.7f));
        // Coulter bar out to the working width.
        k.Box(new Vector3(0f, 0.62f, -0.45f), new Vector3(ImplementWorkParts.SeederWidth - 0.2f, 0.08f, 0.08f), new Color(0.12f, 0.35f, 0.7f));
        for (var i = 0; i < 16; i++)
        {
            var x = -1.875f + i * 0.25f;
            k.Box(new Vector3(x, 0.48f, -0.45f), new Vector3(0.04f, 0.4f, 0.06f), MachineParts.Steel, new Vector3(-20f, 0f, 0f));
            k.CylinderX(new Vector3(x, 0.2f, -0.55f), 0.18f, 0.03f, MachineParts.Chrome, 14);
        }
        k.CylinderX(new Vector3(0f, 0.22f, -1.35f), 0.22f, ImplementWorkParts.SeederWidth - 0.2f, MachineParts.Steel, 16);
        foreach (var side in new[] { -1f, 1f })
            k.Box(new Vector3(side * 1.5f, 0.5f, -1.05f), new Vector3(0.06f, 0.5f, 0.7f), new Color(0.12f, 0.35f, 0.7f), new Vector3(-30f, 0f, 0f));
        k.Build("Model", paint, root.transform);
    });

    public static Prefab Sprayer() => new("Sprayer", root =>
    {
        var paint = MachineParts.Paint("Body", new Color(0.9f, 0.85f, 0.2f));
        var sprayer = Mounted<vo_SprayMachine>(root, SprayerMass,
            new Vector3(0f, 1.4f, -0.7f), new Vector3(2.2f, 1.5f, 1.6f), footHeight: 0.65f, footZ: -0.7f);
        var anim = root.AddComponent<Animator>();
        var k = new ModelKit();
        HitchParts.MountFrame(k, Mount, MachineParts.Steel);
        // Frame, the tank on cradles, its filler cap; the booms fold forward along the tank's sides.
        k.Box(new Vector3(0f, 0.7f, -0.7f), new Vector3(2f, 0.12f, 1.4f), MachineParts.Steel);
        k.CylinderX(new Vector3(0f, 1.42f, -0.7f), 0.66f, 1.9f, null, 20);
        k.Cylinder(new Vector3(0f, 2.12f, -0.7f), 0.16f, 0.1f, new Color(0.15f, 0.15f, 0.15f), null, 10);
        k.Box(new Vector3(0f, 1.1f, -1.45f), new Vector3(1.8f, 0.1f, 0.1f), MachineParts.Steel);
        k.Build("Model", paint, root.transform);
        foreach (var side in new[] { -1f, 1f })
        {
            var pivot = new GameObject(side < 0 ? "BoomLeft" : "BoomRight");
            pivot.transform.SetParent(root.transform, false);
            var at = new Vector3(side * 0.95f, 1.1f, -1.5f);
            pivot.transform.localPosition = at;
            // Folded forward along the tank and out past the tractor's rear wheels, as a sprayer drives on the road.
            var folded = new Vector3(0f, -side * 75f, 0f);
            pivot.transform.localEulerAngles = folded;
            pivot.AddComponent<AnimatedPose>(p =>
            {
                p.animator = anim;
                p.parameter = "BoomsOut";
                p.restPosition = at;
                p.activePosition = at;
                p.restEuler = folded;
                p.activeEuler = Vector3.Zero;
                p.duration = 1.5f;
            });
            var boom = new ModelKit();
            // A truss: two chords and nozzles every half metre, reaching 5 m out from the pivot.
            boom.Box(new Vector3(side * 2.5f, 0f, 0f), new Vector3(5f, 0.07f, 0.07f), MachineParts.Steel);
            boom.Box(new Vector3(side * 2.2f, 0.35f, 0f), new Vector3(4.4f, 0.05f, 0.05f), MachineParts.Steel);
            for (var i = 0; i < 9; i++)
            {
                var x = side * (0.5f + i * 0.55f);
                boom.Box(new Vector3(x, 0.17f, 0f), new Vector3(0.04f, 0.35f, 0.04f), MachineParts.Steel, new Vector3(0f, 0f, side * 30f));
                boom.Cone(new Vector3(x, -0.08f, 0f), 0.03f, 0.08f, new Color(0.9f, 0.2f, 0.1f), new Vector3(180f, 0f, 0f), 6);
            }
            boom.Build("Boom", MachineParts.Paint("Boom", Color.white), pivot.transform);
        }
        sprayer.skider = ImplementWorkParts.Painters(root, "Painters", ImplementWorkParts.SprayerWidth, -1.6f, vo_Painter2.ColorSelection.Blue);
        var mist = ImplementWorkParts.Effect(root, "Mist", new Vector3(0f, 1f, -1.5f), false,
            e => ImplementWorkParts.Mist(e, ImplementWorkParts.SprayerWidth - 1f), hidden: false);
        sprayer.Effects = mist.GetComponent<ParticleEmitter>();
        sprayer.SparyAudio = ImplementWorkParts.Sound(root);
        ImplementWorkParts.Volume(root, ImplementWorkParts.SprayerWidth, -1.5f);
    });

    public static Prefab DiskHarrow() => new("DiskHarrow", root =>
    {
        var paint = MachineParts.Paint("Body", new Color(0.2f, 0.35f, 0.7f));
        root.AddComponent<Rigidbody>(rb =>
        {
            rb.mass = HarrowMass;
            rb.centerOfMass = HarrowCentreOfMass;
            rb.angularDrag = 0.5f;
        });
        MachineParts.Solid(root.transform, "ColliderFrame", new Vector3(0f, 0.85f, 0f), new Vector3(3.2f, 0.3f, 0.6f));
        MachineParts.Solid(root.transform, "ColliderGangs", new Vector3(0f, 0.62f, -0.15f), new Vector3(3f, 0.3f, 1.7f));
        var com = HitchParts.Marker(root, "COM", HarrowCentreOfMass);
        var wheels = new[]
        {
            HitchParts.ChassisWheel(root.transform, "WheelL", -1.3f, HarrowAxleZ, 0.4f, 0.26f, 0.25f),
            HitchParts.ChassisWheel(root.transform, "WheelR", 1.3f, HarrowAxleZ, 0.4f, 0.26f, 0.25f),
        };
        var harrow = root.AddComponent<DiskCultivator>(d =>
        {
            d.Speed = 4f;
            d.wheels = wheels;
            d.COM = com;
        });
        harrow.AdjustWheelColliders();
        harrow.attachmentPoint = HitchParts.Marker(root, "DrawbarEye", HarrowEye);
        harrow._Hukcolider = HitchParts.Trigger(root, HarrowEye, TriggerSize, harrow, nameof(IJointAble.Receiver));
        harrow.AttachShound = GameAudio.Source(root, "Hitch", SynthSounds.Click, GameAudio.SoundGroup, loop: false);
        harrow.Stand = Stand(root, new Vector3(0f, 0f, 2.05f), HitchParts.TowPin.Y);

        var k = new ModelKit();
        // Drawbar: two beams from the frame's ends to the eye, and the eye itself.
        foreach (var side in new[] { -1f, 1f })
        {
            var from = new Vector3(side * 1f, 0.8f, 0.2f);
            var to = HarrowEye + new Vector3(side * 0.06f, 0f, -0.15f);
            Beam(k, from, to, 0.1f, null);
        }
        k.Box(HarrowEye + new Vector3(0f, 0f, -0.05f), new Vector3(0.2f, 0.06f, 0.24f), MachineParts.Steel);
        // Frame and the transport axle.
        k.Box(new Vector3(0f, 0.85f, 0.3f), new Vector3(3.9f, 0.14f, 0.14f));
        k.Box(new Vector3(0f, 0.85f, -0.6f), new Vector3(3.9f, 0.14f, 0.14f));
        foreach (var side in new[] { -1f, 1f })
        {
            k.Box(new Vector3(side * 1.9f, 0.85f, -0.15f), new Vector3(0.14f, 0.14f, 1.05f));
            k.Box(new Vector3(side * 1.3f, 0.62f, 0.05f), new Vector3(0.08f, 0.36f, 0.1f), MachineParts.Steel);
        }
        k.Build("Model", paint, root.transform);
        // Two gangs of discs set at opposite angles, each spinning on its own axle as the harrow rolls.
        var gangs = new List<Transform>();
        foreach (var (z, yaw) in new[] { (0.3f, 12f), (-0.6f, -12f) })
        {
            var gang = new GameObject(z > 0 ? "GangFront" : "GangRear");
            gang.transform.SetParent(root.transform, false);
            gang.transform.localPosition = new Vector3(0f, 0.3f, z);
            gang.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
            var spin = new GameObject("Discs");
            spin.transform.SetParent(gang.transform, false);
            var d = new ModelKit();
            // Thirteen discs across the 4 m working width.
            d.CylinderX(Vector3.Zero, 0.04f, 3.7f, MachineParts.Steel, 8);
            for (var i = 0; i < 13; i++)
            {
                var x = -1.8f + i * 0.3f;
                d.CylinderX(new Vector3(x, 0f, 0f), 0.28f, 0.02f, MachineParts.Chrome, 16);
                d.CylinderX(new Vector3(x, 0f, 0f), 0.08f, 0.06f, MachineParts.Steel, 8);
            }
            // A marker on each disc shows the spin.
            for (var i = 0; i < 13; i++)
                d.Box(new Vector3(-1.8f + i * 0.3f, 0.2f, 0f), new Vector3(0.03f, 0.06f, 0.06f), new Color(0.25f, 0.25f, 0.25f));
            d.Build("Model", MachineParts.Paint("Discs", Color.white), spin.transform);
            gangs.Add(spin.transform);
        }
        harrow.discs = gangs.ToArray();
        var anim = root.AddComponent<Animator>();
        foreach (var g in gangs)
        {
            var gang = g.parent!;
            var rest = gang.localPosition;
            var yaw = gang.localEulerAngles.Y > 180f ? gang.localEulerAngles.Y - 360f : gang.localEulerAngles.Y;
            // Working, the gangs sink into the soil and set to a sharper angle.
            gang.gameObject.AddComponent<AnimatedPose>(p =>
            {
                p.animator = anim;
                p.parameter = "isTask";
                p.restPosition = rest;
                p.restEuler = new Vector3(0f, yaw, 0f);
                p.activePosition = rest + new Vector3(0f, -0.08f, 0f);
                p.activeEuler = new Vector3(0f, yaw * 1.5f, 0f);
                p.duration = 0.8f;
            });
        }
        harrow.Skiders = new[]
        {
            ImplementWorkParts.Painters(root, "Painters", ImplementWorkParts.HarrowWidth, -1.1f, vo_Painter2.ColorSelection.Red),
            ImplementWorkParts.Effect(root, "Dust", new Vector3(0f, 0.2f, -1.1f), true,
                e => ImplementWorkParts.Soil(e, ImplementWorkParts.HarrowWidth, dust: true)),
        };
        harrow.workSound = ImplementWorkParts.Sound(root);
        harrow.AnimationAction = new EngineEvent();
        harrow.AnimationAction.AddPersistentListener(harrow, nameof(DiskCultivator.AnimationPlay));
        ImplementWorkParts.Volume(root, ImplementWorkParts.HarrowWidth, -0.4f, harrow, nameof(DiskCultivator.Receiver2), nameof(DiskCultivator.ReceiverExit));
    });

    /// <summary>A parking jack under a drawbar: a foot, a leg up to the drawbar and a crank; it carries a collider.</summary>
    public static GameObject Stand(GameObject root, Vector3 foot, float height)
    {
        var stand = new GameObject("Stand");
        stand.transform.SetParent(root.transform, false);
        stand.transform.localPosition = foot;
        var box = stand.AddComponent<BoxCollider>();
        box.size = new Vector3(0.3f, height - 0.05f, 0.3f);
        box.center = new Vector3(0f, (height - 0.05f) / 2f, 0f);
        new ModelKit()
            .Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.04f, 0.3f), MachineParts.Steel)
            .Box(new Vector3(0f, height / 2f, 0f), new Vector3(0.09f, height, 0.09f), MachineParts.Steel)
            .Box(new Vector3(0.12f, height - 0.05f, 0f), new Vector3(0.18f, 0.03f, 0.03f), MachineParts.Chrome)
            .Build("Model", MachineParts.Paint("Stand", Color.white), stand.transform);
        return stand;
    }

    /// <summary>A box beam from <paramref name="from"/> to <paramref name="to"/> (same space), <paramref name="thick"/> square.</summary>
    public static void Beam(ModelKit k, Vector3 from, Vector3 to, float thick, Color? colour)
    {
        var d = to - from;
        var length = d.Length();
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(d.Y / length) * 180f / MathF.PI;
        k.Box((from + to) / 2f, new Vector3(thick, thick, length), colour, new Vector3(pitch, yaw, 0f));
    }

    /// <summary>
    /// The parts every mounted implement shares: a parked body (frozen, so it stays where it is put), the
    /// frame's collider clear of the ground, two parking feet, the mount point and its hitch trigger.
    /// </summary>
    private static T Mounted<T>(GameObject root, float mass, Vector3 frameCentre, Vector3 frameSize, float footHeight, float footZ)
        where T : FixedAttach, new()
    {
        root.AddComponent<Rigidbody>(rb =>
        {
            rb.mass = mass;
            rb.constraints = RigidbodyConstraints.FreezeAll;
        });
        MachineParts.Solid(root.transform, "ColliderFrame", frameCentre, frameSize);
        var feet = new List<Collider>();
        foreach (var side in new[] { -1f, 1f })
        {
            var foot = MachineParts.Solid(root.transform, side < 0 ? "FootLeft" : "FootRight",
                new Vector3(side * (frameSize.X / 2f - 0.2f), footHeight / 2f, footZ), new Vector3(0.12f, footHeight, 0.12f));
            feet.Add(foot);
        }
        var implement = root.AddComponent<T>(i => i.mass = mass);
        implement.attachmentPoint = HitchParts.Marker(root, "MountPoint", Mount);
        implement._collider = HitchParts.Trigger(root, Mount, TriggerSize, implement, nameof(FixedAttach.FixedReciver));
        implement.parkingFeet = feet.ToArray();
        implement.AttachSound = GameAudio.Source(root, "Hitch", SynthSounds.Click, GameAudio.SoundGroup, loop: false);
        // The parking feet, drawn.
        var k = new ModelKit();
        foreach (var side in new[] { -1f, 1f })
            k.Box(new Vector3(side * (frameSize.X / 2f - 0.2f), footHeight / 2f, footZ), new Vector3(0.08f, footHeight, 0.08f), MachineParts.Steel);
        k.Build("Feet", MachineParts.Paint("Feet", Color.white), root.transform);
        return implement;
    }
}
